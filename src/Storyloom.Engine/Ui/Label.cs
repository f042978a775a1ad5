using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;

namespace Storyloom.Engine.Ui;

/// <summary>
/// A rich-text label: font size, alignment (top, middle, bottom; left, centred, right, justified), word wrap
/// and the tags &lt;b&gt; &lt;i&gt; &lt;color=#rrggbb[aa]&gt; &lt;size=N&gt; &lt;br&gt;. Text is laid out with the
/// font's own metrics, identically with or without a window.
/// </summary>
public sealed class Label : Graphic
{
    private StyledText _chars = StyledText.Empty;
    private FontStyle _fontStyle;
    private string _text = "";
    private float _fontSize = 36;
    private bool _richText = true;
    private bool _parsed;
    private TextLayout _layout = new();
    private LayoutKey _layoutKey;
    private TextLayout _measure = new();
    private LayoutKey _measureKey;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value != _text)
            {
                _text = value;
                _parsed = false;
            }
        }
    }

    /// <summary>Em size in layout units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value != _fontSize)
            {
                _fontSize = value;
                _parsed = false;
            }
        }
    }

    /// <summary>Whether tags are read; off, they show as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value != _richText)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    /// <summary>A style applied to the whole text, on top of its tags.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set
        {
            if (value != _fontStyle)
            {
                _fontStyle = value;
                _parsed = false;
            }
        }
    }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>The family to draw with; the world's default when null.</summary>
    public FontFamily? Font { get; set; }

    /// <summary>The size the text takes at a given width (unbounded height): the widest line and the lines' total height.</summary>
    public Vector2 GetPreferredSize(float width)
    {
        var layout = Measure(width);
        return new Vector2(layout.Width, layout.Height);
    }

    public float GetPreferredHeight(float width) => Measure(width).Height;

    /// <summary>The width of the text on one line (no wrapping).</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).Width;

    /// <summary>The height of the text at the label's current width.</summary>
    public float PreferredHeight => Measure(Rect.Width).Height;

    /// <summary>The layout as drawn in the label's current rectangle.</summary>
    public TextLayout Layout => Current(Rect.LocalRect.Width);

    protected override void OnCloned(Component source, CloneMap map)
    {
        // The copy needs buffers of its own.
        _chars = StyledText.Empty;
        _layout = new TextLayout();
        _measure = new TextLayout();
        _layoutKey = default;
        _measureKey = default;
        _parsed = false;
    }

    internal override void Draw(DrawList list, in Matrix3x2 matrix, Rect rect, float alpha, int clip)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var layout = Current(rect.Width);
        var baseColor = Color * Tint;
        var baseAlpha = Color.A * Tint.A * alpha;
        if (baseAlpha <= 0)
        {
            return;
        }

        var top = VerticalAlignment switch
        {
            VerticalAlignment.Middle => rect.YMax - (rect.Height - layout.Height) / 2,
            VerticalAlignment.Bottom => rect.YMin + layout.Height,
            _ => rect.YMax,
        };
        var left = rect.XMin;

        // Glyphs are rasterised at the size they appear on screen, so text stays sharp at any canvas scale.
        var screenScale = MathF.Sqrt(MathF.Abs(matrix.M11 * matrix.M22 - matrix.M12 * matrix.M21));
        var visible = clip >= 0 ? list.Clips[clip] : new Rect(0, 0, Node.World?.ScreenSize.X ?? float.MaxValue, Node.World?.ScreenSize.Y ?? float.MaxValue);
        var source = layout.Source;
        var family = layout.Family!;
        var glyphs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layout.GlyphList);
        var lines = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layout.LineList);
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var end = l + 1 < lines.Length ? lines[l + 1].FirstGlyph : glyphs.Length;
            if (end == line.FirstGlyph || !LineVisible(matrix, rect, top, line, visible))
            {
                continue;
            }

            for (var g = line.FirstGlyph; g < end; g++)
            {
                DrawGlyph(list, matrix, glyphs[g], source, family, left, top + line.Baseline, screenScale, baseColor, baseAlpha, clip);
            }
        }
    }

    /// <summary>Whether a line can show inside the visible rectangle (in screen pixels): a long text draws only its lines on screen.</summary>
    private static bool LineVisible(in Matrix3x2 matrix, Rect rect, float top, LayoutLine line, Rect visible)
    {
        // Glyphs may reach past the line box (accents, italics, tall size tags): a line's height of slack each way.
        var slack = line.Top - line.Bottom;
        var x0 = rect.XMin - slack;
        var x1 = rect.XMax + slack;
        var y0 = top + line.Bottom - slack;
        var y1 = top + line.Top + slack;
        var a = Vector2.Transform(new Vector2(x0, y0), matrix);
        var b = Vector2.Transform(new Vector2(x1, y0), matrix);
        var c = Vector2.Transform(new Vector2(x1, y1), matrix);
        var d = Vector2.Transform(new Vector2(x0, y1), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= visible.XMin && min.X <= visible.XMax && max.Y >= visible.YMin && min.Y <= visible.YMax;
    }

    private void DrawGlyph(DrawList list, in Matrix3x2 matrix, LayoutGlyph placed, StyledText source, FontFamily family, float left, float baseline,
        float screenScale, Color baseColor, float baseAlpha, int clip)
    {
        ref readonly var style = ref source.Style(placed.Char);
        if (style.Size <= 0)
        {
            return;
        }

        var (face, synthetic) = family.Resolve(style.Style);
        var pixelSize = GlyphAtlas.Quantize(style.Size * screenScale);
        var atlasGlyph = World.Fonts.Atlas(face, pixelSize).Get(source.Codepoint(placed.Char));
        if (atlasGlyph.Page is null)
        {
            return;
        }

        var color = style.Color is { } tag
            ? (tag * Tint).WithAlpha(tag.A * Tint.A * baseAlpha).ToRgba32()
            : baseColor.WithAlpha(baseAlpha).ToRgba32();
        var unitsPerPixel = style.Size / pixelSize;
        var x0 = left + placed.X + atlasGlyph.OffsetX * unitsPerPixel;
        var y1 = baseline - atlasGlyph.OffsetY * unitsPerPixel;
        var x1 = x0 + atlasGlyph.Width * unitsPerPixel;
        var y0 = y1 - atlasGlyph.Height * unitsPerPixel;
        if ((synthetic & FontStyle.Italic) != 0)
        {
            AddSlanted(list, matrix, x0, y0, x1, y1, baseline, atlasGlyph, color, clip);
        }
        else
        {
            list.AddRect(matrix, x0, y0, x1, y1, atlasGlyph.Page, atlasGlyph.U0, atlasGlyph.V0, atlasGlyph.U1, atlasGlyph.V1, color, clip);
        }

        if ((synthetic & FontStyle.Bold) != 0)
        {
            var shift = style.Size * 0.04f;
            list.AddRect(matrix, x0 + shift, y0, x1 + shift, y1, atlasGlyph.Page, atlasGlyph.U0, atlasGlyph.V0, atlasGlyph.U1, atlasGlyph.V1, color, clip);
        }
    }

    private static void AddSlanted(DrawList list, in Matrix3x2 matrix, float x0, float y0, float x1, float y1, float baseline, AtlasGlyph glyph, uint color, int clip)
    {
        const float slant = 0.2f;
        var quad = new DrawQuad
        {
            Texture = glyph.Page,
            BottomLeft = Vector2.Transform(new Vector2(x0 + (y0 - baseline) * slant, y0), matrix),
            BottomRight = Vector2.Transform(new Vector2(x1 + (y0 - baseline) * slant, y0), matrix),
            TopRight = Vector2.Transform(new Vector2(x1 + (y1 - baseline) * slant, y1), matrix),
            TopLeft = Vector2.Transform(new Vector2(x0 + (y1 - baseline) * slant, y1), matrix),
            U0 = glyph.U0,
            V0 = glyph.V0,
            U1 = glyph.U1,
            V1 = glyph.V1,
            Color = color,
            Clip = clip,
        };
        list.Add(quad);
    }

    private TextLayout Current(float width) => LayoutInto(ref _layout, ref _layoutKey, width, place: true);

    // A measurement needs only the lines' sizes, so it keeps no glyphs.
    private TextLayout Measure(float width) => LayoutInto(ref _measure, ref _measureKey, width, place: false);

    private TextLayout LayoutInto(ref TextLayout layout, ref LayoutKey key, float width, bool place)
    {
        // A label not yet placed in a scene (a template being measured) uses the system's family.
        var family = Font ?? Node.World?.Fonts.Default ?? FontLibrary.Get(null);
        if (!_parsed)
        {
            _chars = RichTextParser.Parse(_text, _fontSize, _richText, FontStyle);
            _parsed = true;
            _layoutKey = default;
            _measureKey = default;
        }

        var wanted = new LayoutKey(true, width, WordWrap, LineSpacing, HorizontalAlignment, family, FontStyle);
        if (key != wanted)
        {
            TextLayouter.Layout(_chars, family, _fontSize, width, WordWrap, LineSpacing, HorizontalAlignment, layout, place);
            key = wanted;
        }

        return layout;
    }

    private readonly record struct LayoutKey(bool Valid, float Width, bool Wrap, float LineSpacing, HorizontalAlignment Alignment, FontFamily? Family, FontStyle Style);
}
