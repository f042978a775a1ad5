namespace Storyloom.Engine.Text;

/// <summary>
/// Breaks styled characters into lines and places their glyphs. Lines break at ordinary spaces (never at
/// the no-break spaces U+00A0 and U+202F) and at line breaks; a word wider than the box is cut between
/// characters. Spaces at the end of a line take no room.
/// </summary>
/// <remarks>
/// Advances and kerning are read from the faces' caches each time they are needed rather than kept per
/// character: a long passage then costs no more than its characters and its placed glyphs.
/// </remarks>
internal static class TextLayouter
{
    /// <summary>The most a justified line widens each of its spaces, in ems of the text's size: a line that would need more is left as it is.</summary>
    internal const float MaxJustifyStretch = 0.4f;

    [ThreadStatic]
    private static List<Line>? _lines;

    /// <summary>Lays <paramref name="text"/> out into <paramref name="into"/>; without <paramref name="place"/> only the sizes are computed (a measurement).</summary>
    public static void Layout(StyledText text, FontFamily family, float baseSize, float maxWidth, bool wrap,
        float lineSpacing, HorizontalAlignment alignment, TextLayout into, bool place = true)
    {
        into.GlyphList.Clear();
        into.LineList.Clear();
        into.Source = place ? text : StyledText.Empty;
        into.Family = family;
        var lines = _lines ??= [];
        lines.Clear();
        var count = text.Count;
        if (count == 0)
        {
            into.Width = 0;
            into.Height = 0;
            into.LineCount = 0;
            into.BoxWidth = float.IsFinite(maxWidth) ? maxWidth : 0;
            return;
        }

        BreakLines(text, family, wrap && float.IsFinite(maxWidth) ? MathF.Max(0, maxWidth) : float.PositiveInfinity, lines);

        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        if (place)
        {
            into.GlyphList.EnsureCapacity(count);
            into.LineList.EnsureCapacity(lines.Count);
        }

        var box = float.IsFinite(maxWidth) ? maxWidth : widest;
        var top = 0f;
        var height = 0f;
        foreach (var line in lines)
        {
            var (ascent, descent, gap) = Metrics(text, family, baseSize, line);
            var baseline = top - ascent;
            var lineHeight = (ascent + descent + gap) * lineSpacing;
            if (place)
            {
                into.LineList.Add(new LayoutLine(into.GlyphList.Count, baseline, top, top - lineHeight));
                Place(text, family, line, box, alignment, baseSize, into);
            }

            top -= lineHeight;
            height += lineHeight;
        }

        // A long text's lines are the only per-line state kept between layouts; a short one's list stays small.
        if (lines.Capacity > 1024)
        {
            _lines = null;
        }

        into.Width = widest;
        into.Height = height;
        into.LineCount = lines.Count;
        into.BoxWidth = box;
    }

    private static float Advance(StyledText text, FontFamily family, int i)
    {
        if (text.IsBreak(i))
        {
            return 0;
        }

        ref readonly var style = ref text.Style(i);
        return family.Resolve(style.Style).Face.Advance(text.Codepoint(i)) * style.Size;
    }

    /// <summary>The kerning between character i and the one before it: only within one face and size, never across a break.</summary>
    private static float Kern(StyledText text, FontFamily family, int i)
    {
        if (i == 0 || text.IsBreak(i) || text.IsBreak(i - 1))
        {
            return 0;
        }

        var previous = text.Style(i - 1);
        var current = text.Style(i);
        if (previous.Size != current.Size)
        {
            return 0;
        }

        var face = family.Resolve(current.Style).Face;
        return ReferenceEquals(face, family.Resolve(previous.Style).Face)
            ? face.Kerning(text.Codepoint(i - 1), text.Codepoint(i)) * current.Size
            : 0;
    }

    /// <summary>The room character i takes on a line that starts at <paramref name="start"/>.</summary>
    private static float Step(StyledText text, FontFamily family, int i, int start) =>
        Advance(text, family, i) + (i > start ? Kern(text, family, i) : 0);

    private static void BreakLines(StyledText text, FontFamily family, float maxWidth, List<Line> lines)
    {
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Count; i++)
        {
            if (text.IsBreak(i))
            {
                lines.Add(MakeLine(text, family, start, i, paragraphEnd: true));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            var codepoint = text.Codepoint(i);
            var step = Step(text, family, i, start);
            if (width + step > maxWidth + 0.001f && i > start && codepoint != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add(MakeLine(text, family, start, lastSpace, paragraphEnd: false));
                    start = lastSpace + 1;
                }
                else
                {
                    lines.Add(MakeLine(text, family, start, i, paragraphEnd: false));
                    start = i;
                }

                lastSpace = -1;
                width = 0;
                for (var j = start; j < i; j++)
                {
                    width += Step(text, family, j, start);
                }

                step = Step(text, family, i, start);
            }

            width += step;
            if (codepoint == ' ')
            {
                lastSpace = i;
            }
        }

        lines.Add(MakeLine(text, family, start, text.Count, paragraphEnd: true));
    }

    private static Line MakeLine(StyledText text, FontFamily family, int start, int end, bool paragraphEnd)
    {
        // Trailing spaces neither count in the width nor take justification.
        var visibleEnd = end;
        while (visibleEnd > start && text.Codepoint(visibleEnd - 1) == ' ')
        {
            visibleEnd--;
        }

        var width = 0f;
        var spaces = 0;
        for (var i = start; i < visibleEnd; i++)
        {
            width += Step(text, family, i, start);
            if (text.Codepoint(i) == ' ')
            {
                spaces++;
            }
        }

        return new Line(start, end, visibleEnd, width, spaces, paragraphEnd);
    }

    private static (float Ascent, float Descent, float Gap) Metrics(StyledText text, FontFamily family, float baseSize, Line line)
    {
        float ascent = 0, descent = 0, gap = 0;
        var any = false;
        for (var i = line.Start; i < line.End; i++)
        {
            if (text.IsBreak(i))
            {
                continue;
            }

            ref readonly var style = ref text.Style(i);
            var face = family.Resolve(style.Style).Face;
            ascent = MathF.Max(ascent, face.Ascent * style.Size);
            descent = MathF.Max(descent, face.Descent * style.Size);
            gap = MathF.Max(gap, face.LineGap * style.Size);
            any = true;
        }

        if (!any)
        {
            // An empty line (two breaks in a row) is as tall as a line of the break's size.
            var size = line.End < text.Count ? text.Style(line.End).Size : baseSize;
            var face = family.Regular;
            return (face.Ascent * size, face.Descent * size, face.LineGap * size);
        }

        return (ascent, descent, gap);
    }

    private static void Place(StyledText text, FontFamily family, Line line, float box, HorizontalAlignment alignment, float baseSize, TextLayout into)
    {
        var free = box - line.Width;
        var x = alignment switch
        {
            HorizontalAlignment.Center => free / 2,
            HorizontalAlignment.Right => free,
            _ => 0f,
        };
        // The last line of a paragraph, and a short line whose gaps would gape, keep their natural spacing.
        var stretch = alignment == HorizontalAlignment.Justified && !line.ParagraphEnd && line.Spaces > 0 && free > 0
            ? free / line.Spaces
            : 0f;
        if (stretch > MaxJustifyStretch * baseSize)
        {
            stretch = 0;
        }
        for (var i = line.Start; i < line.VisibleEnd; i++)
        {
            var codepoint = text.Codepoint(i);
            if (i > line.Start)
            {
                x += Kern(text, family, i);
            }

            if (codepoint != ' ' && codepoint != 0xA0 && codepoint != 0x202F)
            {
                into.GlyphList.Add(new LayoutGlyph(i, x));
            }

            x += Advance(text, family, i);
            if (codepoint == ' ')
            {
                x += stretch;
            }
        }
    }

    private readonly record struct Line(int Start, int End, int VisibleEnd, float Width, int Spaces, bool ParagraphEnd);
}
