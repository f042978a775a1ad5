namespace Storyloom.Engine.Text;

/// <summary>The result of laying a text out: its glyphs and its size. Reused between layouts so steady text allocates nothing.</summary>
public sealed class TextLayout
{
    internal readonly List<PlacedGlyph> GlyphList = [];

    public IReadOnlyList<PlacedGlyph> Glyphs => GlyphList;

    /// <summary>Widest line, trailing spaces excluded.</summary>
    public float Width { get; internal set; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; internal set; }

    public int LineCount { get; internal set; }

    /// <summary>The width the lines were aligned in (the wrap width, or the widest line when unbounded).</summary>
    public float BoxWidth { get; internal set; }
}
