/*
 * Turns marked-up text into a StyledText in one left-to-right pass. Parse hands the text between a
 * '<' and the next '>' to TryTag, which either updates the open-tag state, so the tag is
 * swallowed, or refuses it, so the '<' stays an ordinary character. That state lives in Parse's
 * locals, passed by ref: counters for bold and italic, small stacks for colours and sizes. Style
 * folds it into one CharStyle for each character added. PlainText runs the same pass and keeps
 * only the codepoints.
 */
using System.Globalization;
using System.Text;
using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Text;

/// <summary>
/// Reads the tags of a rich text: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; (or a colour name),
/// &lt;size=N&gt; (also N%, +N, -N), their closing tags, and &lt;br&gt;. Anything else that looks like a tag is
/// shown as written.
/// </summary>
internal static class RichTextParser
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.FromBytes(255, 0, 0),
        ["green"] = Color.FromBytes(0, 255, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["orange"] = Color.FromBytes(255, 128, 0),
        ["purple"] = Color.FromBytes(160, 32, 240),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
    };

    /// <summary>Reads <paramref name="text"/>; <paramref name="style"/> is added to every character on top of its tags.</summary>
    public static StyledText Parse(string text, float baseSize, bool richText, FontStyle style = FontStyle.Regular)
    {
        if (text.Length == 0)
        {
            return StyledText.Empty;
        }

        // The length in UTF-16 units is an upper bound on the characters stored, since tags,
        // carriage returns and surrogate pairs only shrink it, so Add never has to grow the store.
        var into = new StyledText(text.Length);
        // Counts rather than flags, so closing an inner bold tag leaves an outer one in force.
        var bold = 0;
        var italic = 0;
        Span<Color> colors = stackalloc Color[16];
        var colorDepth = 0;
        Span<float> sizes = stackalloc float[16];
        var sizeDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (richText && c == '<')
            {
                // A refused tag gives up only its '<': in "1 < 2 > 0" the span " 2 " is no tag, so
                // the '<' is stored and reading resumes right after it, where a real tag may still
                // begin.
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref bold, ref italic, colors, ref colorDepth, sizes, ref sizeDepth, baseSize, out var isBreak))
                {
                    if (isBreak)
                    {
                        // Only the size of a break is ever read (an empty line is as tall as it); giving it the
                        // current style keeps the run unbroken.
                        into.Add('\n', Style(bold, italic, colors, colorDepth, sizes, sizeDepth, baseSize));
                    }

                    i = close + 1;
                    continue;
                }
            }

            // Dropping carriage returns makes a CR LF pair a single break, carried by the line
            // feed.
            if (c == '\r')
            {
                i++;
                continue;
            }

            int codepoint;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else
            {
                codepoint = c;
                i++;
            }

            into.Add(codepoint, Style(bold, italic, colors, colorDepth, sizes, sizeDepth, baseSize));
        }

        // Comes after the last Add because it rewrites the stored styles in place, which leaves
        // Add's lookup by style out of date; TrimExcess then empties that lookup.
        if (style != FontStyle.Regular)
        {
            into.AddStyle(style);
        }

        into.TrimExcess();
        return into;
    }

    /// <summary>The text without its tags, as a reader sees it.</summary>
    public static string PlainText(string text)
    {
        // The base size has no effect here, as only codepoints are read back.
        var chars = Parse(text, 1, richText: true);
        var builder = new StringBuilder(chars.Count);
        for (var i = 0; i < chars.Count; i++)
        {
            // A lone surrogate is kept as it was written rather than refused.
            var codepoint = chars.Codepoint(i);
            if (codepoint < 0x10000)
            {
                builder.Append((char)codepoint);
            }
            else
            {
                builder.Append(char.ConvertFromUtf32(codepoint));
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// The innermost open colour and size win; with none open, the colour is null and the size is
    /// baseSize.
    /// </summary>
    private static CharStyle Style(int bold, int italic, Span<Color> colors, int colorDepth, Span<float> sizes, int sizeDepth, float baseSize) =>
        new((bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0), Current(sizes, sizeDepth, baseSize),
            colorDepth > 0 ? colors[colorDepth - 1] : null);

    private static float Current(Span<float> sizes, int depth, float baseSize) => depth > 0 ? sizes[depth - 1] : baseSize;

    /// <summary>
    /// Returns false before changing any counter or stack, so a refused tag leaves no trace in the
    /// styles that follow.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, Span<Color> colors, ref int colorDepth,
        Span<float> sizes, ref int sizeDepth, float baseSize, out bool isBreak)
    {
        isBreak = false;
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stops at zero so that a stray closing tag is swallowed without cancelling a later
            // opening one.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase) || tag.Equals("br /", StringComparison.OrdinalIgnoreCase))
        {
            isBreak = true;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            colorDepth = Math.Max(0, colorDepth - 1);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            sizeDepth = Math.Max(0, sizeDepth - 1);
            return true;
        }

        if (StartsWithAttribute(tag, "color", out var colorValue))
        {
            if (!Color.TryParseHex(colorValue, out var color) && !Named.TryGetValue(colorValue.ToString(), out color))
            {
                return false;
            }

            // Beyond 16 open colours the tag is still swallowed, but the colour in force stays.
            if (colorDepth < colors.Length)
            {
                colors[colorDepth++] = color;
            }

            return true;
        }

        if (StartsWithAttribute(tag, "size", out var sizeValue))
        {
            var current = Current(sizes, sizeDepth, baseSize);
            float size;
            // A percentage is of baseSize, a signed number is added to the size in force: with
            // base 20 inside a size of 40, 50% gives 10 and +5 gives 45. A leading minus thus
            // means a smaller size, not a negative one.
            if (sizeValue.EndsWith("%") && float.TryParse(sizeValue[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent))
            {
                size = baseSize * percent / 100f;
            }
            else if ((sizeValue.StartsWith("+") || sizeValue.StartsWith("-")) && float.TryParse(sizeValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var delta))
            {
                size = current + delta;
            }
            else if (float.TryParse(sizeValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var absolute))
            {
                size = absolute;
            }
            else
            {
                return false;
            }

            if (sizeDepth < sizes.Length)
            {
                // A large negative step stops at zero: 20 with -30 gives 0.
                sizes[sizeDepth++] = MathF.Max(0, size);
            }

            return true;
        }

        return false;
    }

    private static bool StartsWithAttribute(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test demands at least one character after the '=' and keeps the index that
        // follows in range. The '=' must touch the name.
        if (tag.Length <= name.Length + 1 || !tag[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }

        // Spaces go first, then quotes, so "red" in either kind of quotes reads as red; a value of
        // nothing but quotes is refused.
        value = tag[(name.Length + 1)..].Trim().Trim('"').Trim('\'');
        return value.Length > 0;
    }
}
