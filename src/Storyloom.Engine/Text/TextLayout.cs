namespace Storyloom.Engine.Text;

/// <summary>
/// The result of laying a text out: its lines, the pen position of each drawn character, and its size.
/// A glyph is kept as its character's index and its pen position; its codepoint, face, size and colour
/// are read from the styled text when asked for. Reused between layouts so steady text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    internal readonly List<LayoutGlyph> GlyphList = [];
    internal readonly List<LayoutLine> LineList = [];
    private GlyphView? _glyphs;

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs ??= new GlyphView(this);

    /// <summary>Widest line, trailing spaces excluded.</summary>
    public float Width { get; internal set; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; internal set; }

    public int LineCount { get; internal set; }

    /// <summary>The width the lines were aligned in (the wrap width, or the widest line when unbounded).</summary>
    public float BoxWidth { get; internal set; }

    /// <summary>The text the glyphs index into (set when glyphs were placed).</summary>
    internal StyledText Source { get; set; } = StyledText.Empty;

    internal FontFamily? Family { get; set; }

    internal PlacedGlyph Glyph(int index)
    {
        var glyph = GlyphList[index];
        var line = LineList[LineOf(index)];
        ref readonly var style = ref Source.Style(glyph.Char);
        var (face, synthetic) = Family!.Resolve(style.Style);
        return new PlacedGlyph(Source.Codepoint(glyph.Char), face, synthetic, style.Size, glyph.X, line.Baseline, style.Color);
    }

    private int LineOf(int glyph)
    {
        var low = 0;
        var high = LineList.Count - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (LineList[middle].FirstGlyph <= glyph)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    private sealed class GlyphView(TextLayout layout) : IReadOnlyList<PlacedGlyph>
    {
        public int Count => layout.GlyphList.Count;

        public PlacedGlyph this[int index] => (uint)index < (uint)Count ? layout.Glyph(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<PlacedGlyph> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return layout.Glyph(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
