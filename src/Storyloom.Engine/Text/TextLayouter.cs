namespace Storyloom.Engine.Text;

/// <summary>
/// Breaks styled characters into lines and places their glyphs. Lines break at ordinary spaces (never at
/// the no-break spaces U+00A0 and U+202F) and at line breaks; a word wider than the box is cut between
/// characters. Spaces at the end of a line take no room.
/// </summary>
internal static class TextLayouter
{
    [ThreadStatic]
    private static float[]? _advance;

    [ThreadStatic]
    private static float[]? _kern;

    [ThreadStatic]
    private static List<Line>? _lines;

    public static void Layout(List<StyledChar> chars, FontFamily family, float baseSize, float maxWidth, bool wrap,
        float lineSpacing, HorizontalAlignment alignment, TextLayout into)
    {
        into.GlyphList.Clear();
        var lines = _lines ??= [];
        lines.Clear();
        var count = chars.Count;
        if (count == 0)
        {
            into.Width = 0;
            into.Height = 0;
            into.LineCount = 0;
            into.BoxWidth = float.IsFinite(maxWidth) ? maxWidth : 0;
            return;
        }

        if (_advance is null || _advance.Length < count)
        {
            _advance = new float[Math.Max(count, 256)];
            _kern = new float[_advance.Length];
        }

        var advance = _advance;
        var kern = _kern!;
        Measure(chars, family, advance, kern);
        BreakLines(chars, advance, kern, wrap && float.IsFinite(maxWidth) ? MathF.Max(0, maxWidth) : float.PositiveInfinity, lines);

        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        var box = float.IsFinite(maxWidth) ? maxWidth : widest;
        var top = 0f;
        var height = 0f;
        foreach (var line in lines)
        {
            var (ascent, descent, gap) = Metrics(chars, family, baseSize, line);
            var baseline = top - ascent;
            Place(chars, family, advance, kern, line, box, alignment, baseline, into);
            var lineHeight = (ascent + descent + gap) * lineSpacing;
            top -= lineHeight;
            height += lineHeight;
        }

        into.Width = widest;
        into.Height = height;
        into.LineCount = lines.Count;
        into.BoxWidth = box;
    }

    private static void Measure(List<StyledChar> chars, FontFamily family, float[] advance, float[] kern)
    {
        FontFace? previousFace = null;
        var previousSize = 0f;
        var previous = 0;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Break)
            {
                advance[i] = 0;
                kern[i] = 0;
                previousFace = null;
                continue;
            }

            var face = family.Resolve(c.Style).Face;
            advance[i] = face.Advance(c.Codepoint) * c.Size;
            kern[i] = ReferenceEquals(face, previousFace) && previousSize == c.Size ? face.Kerning(previous, c.Codepoint) * c.Size : 0;
            previousFace = face;
            previousSize = c.Size;
            previous = c.Codepoint;
        }
    }

    private static void BreakLines(List<StyledChar> chars, float[] advance, float[] kern, float maxWidth, List<Line> lines)
    {
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Break)
            {
                lines.Add(MakeLine(chars, advance, kern, start, i, paragraphEnd: true));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            var step = advance[i] + (i > start ? kern[i] : 0);
            if (width + step > maxWidth + 0.001f && i > start && c.Codepoint != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add(MakeLine(chars, advance, kern, start, lastSpace, paragraphEnd: false));
                    start = lastSpace + 1;
                }
                else
                {
                    lines.Add(MakeLine(chars, advance, kern, start, i, paragraphEnd: false));
                    start = i;
                }

                lastSpace = -1;
                width = 0;
                for (var j = start; j < i; j++)
                {
                    width += advance[j] + (j > start ? kern[j] : 0);
                }

                step = advance[i] + (i > start ? kern[i] : 0);
            }

            width += step;
            if (c.Codepoint == ' ')
            {
                lastSpace = i;
            }
        }

        lines.Add(MakeLine(chars, advance, kern, start, chars.Count, paragraphEnd: true));
    }

    private static Line MakeLine(List<StyledChar> chars, float[] advance, float[] kern, int start, int end, bool paragraphEnd)
    {
        // Trailing spaces neither count in the width nor take justification.
        var visibleEnd = end;
        while (visibleEnd > start && chars[visibleEnd - 1].Codepoint == ' ')
        {
            visibleEnd--;
        }

        var width = 0f;
        var spaces = 0;
        for (var i = start; i < visibleEnd; i++)
        {
            width += advance[i] + (i > start ? kern[i] : 0);
            if (chars[i].Codepoint == ' ')
            {
                spaces++;
            }
        }

        return new Line(start, end, visibleEnd, width, spaces, paragraphEnd);
    }

    private static (float Ascent, float Descent, float Gap) Metrics(List<StyledChar> chars, FontFamily family, float baseSize, Line line)
    {
        float ascent = 0, descent = 0, gap = 0;
        var any = false;
        for (var i = line.Start; i < line.End; i++)
        {
            var c = chars[i];
            if (c.Break)
            {
                continue;
            }

            var face = family.Resolve(c.Style).Face;
            ascent = MathF.Max(ascent, face.Ascent * c.Size);
            descent = MathF.Max(descent, face.Descent * c.Size);
            gap = MathF.Max(gap, face.LineGap * c.Size);
            any = true;
        }

        if (!any)
        {
            // An empty line (two breaks in a row) is as tall as a line of the break's size.
            var size = line.End < chars.Count ? chars[line.End].Size : baseSize;
            var face = family.Regular;
            return (face.Ascent * size, face.Descent * size, face.LineGap * size);
        }

        return (ascent, descent, gap);
    }

    private static void Place(List<StyledChar> chars, FontFamily family, float[] advance, float[] kern, Line line, float box,
        HorizontalAlignment alignment, float baseline, TextLayout into)
    {
        var free = box - line.Width;
        var x = alignment switch
        {
            HorizontalAlignment.Center => free / 2,
            HorizontalAlignment.Right => free,
            _ => 0f,
        };
        var stretch = alignment == HorizontalAlignment.Justified && !line.ParagraphEnd && line.Spaces > 0 && free > 0
            ? free / line.Spaces
            : 0f;
        for (var i = line.Start; i < line.VisibleEnd; i++)
        {
            var c = chars[i];
            if (i > line.Start)
            {
                x += kern[i];
            }

            if (c.Codepoint != ' ' && c.Codepoint != 0xA0 && c.Codepoint != 0x202F)
            {
                var (face, synthetic) = family.Resolve(c.Style);
                into.GlyphList.Add(new PlacedGlyph(c.Codepoint, face, synthetic, c.Size, x, baseline, c.Color));
            }

            x += advance[i];
            if (c.Codepoint == ' ')
            {
                x += stretch;
            }
        }
    }

    private readonly record struct Line(int Start, int End, int VisibleEnd, float Width, int Spaces, bool ParagraphEnd);
}
