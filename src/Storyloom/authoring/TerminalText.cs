/*
 * Turns tagged story text into styled, wrapped lines in one pass. Format cuts the text at each tag
 * found by the regex, Words splits the stretch between tags into words, and Word places each one,
 * wrapping when needed. These local functions share the captured column, style depths, open-line
 * flag and pending space, so what one stretch leaves behind carries into the next. Every line
 * written ends with a line feed, the last included, which callers trim when they want to continue
 * on the same line.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Storyloom.Authoring;

/// <summary>
/// Story text for the terminal: the rich-text tags the screen knows become terminal styles (bold,
/// italic) or nothing, a line break tag a new line, and the words are wrapped to the width.
/// </summary>
internal static partial class TerminalText
{
    public const string Bold = "\u001b[1m";
    public const string Dim = "\u001b[2m";
    public const string Italic = "\u001b[3m";
    public const string Reset = "\u001b[0m";
    public const string Honey = "\u001b[33m";
    public const string Cyan = "\u001b[36m";

    /// <summary>
    /// <paramref name="rich"/> as terminal lines, each starting with <paramref name="indent"/> (counted
    /// in the width), in <paramref name="baseStyle"/> where no tag says otherwise.
    /// </summary>
    public static string Format(string rich, TerminalStyle style, string indent = "", string baseStyle = "")
    {
        var output = new StringBuilder(rich.Length + 16);
        var column = 0;
        // Depths rather than flags, so in "<b>a<b>b</b>c</b>" the c is still bold.
        var bold = 0;
        var italic = 0;
        var lineStarted = false;

        void StartLine()
        {
            output.Append(indent);
            column = indent.Length;
            lineStarted = true;
            ApplyStyle();
        }

        // Rebuilds the style from a reset, since closing one tag must leave the base style and the
        // other tag in force. The codes take no columns, so column is left alone.
        void ApplyStyle()
        {
            if (!style.Colour)
            {
                return;
            }

            output.Append(Reset).Append(baseStyle);
            if (bold > 0)
            {
                output.Append(Bold);
            }

            if (italic > 0)
            {
                output.Append(Italic);
            }
        }

        void EndLine()
        {
            if (style.Colour)
            {
                output.Append(Reset);
            }

            output.Append('\n');
            lineStarted = false;
        }

        void Word(string word, bool spaceBefore)
        {
            if (!lineStarted)
            {
                StartLine();
                spaceBefore = false;
            }

            var needed = word.Length + (spaceBefore ? 1 : 0);
            // With width 10 and column 7, a three-letter word and its space need 4 and go to a new
            // line; at column 6 they just fit. The last test keeps a word longer than the width
            // from leaving an empty line before it: it overruns instead.
            if (style.Width is { } width && column + needed > width && column > indent.Length)
            {
                EndLine();
                StartLine();
                spaceBefore = false;
            }

            if (spaceBefore)
            {
                output.Append(' ');
                column++;
            }

            output.Append(word);
            column += word.Length;
        }

        // Lives across calls to Words, so "a <b>b</b>" keeps its space and "a<b>b</b>" gains none.
        // A run of whitespace becomes one space, and none is written at a line's start.
        var pendingSpace = false;
        var position = 0;
        foreach (Match tag in Tag().Matches(rich))
        {
            Words(rich[position..tag.Index]);
            position = tag.Index + tag.Length;
            var closing = tag.Groups[1].Value == "/";
            switch (tag.Groups[2].Value.ToLowerInvariant())
            {
                case "b":
                    // Clamped at zero, so a stray closing tag cannot cancel a later opening one.
                    bold = Math.Max(0, bold + (closing ? -1 : 1));
                    break;
                case "i":
                    italic = Math.Max(0, italic + (closing ? -1 : 1));
                    break;
                case "br":
                    // A break with no open line must still yield one, so "a<br><br>b" gives a
                    // blank line between a and b.
                    if (!lineStarted)
                    {
                        StartLine();
                    }

                    EndLine();
                    pendingSpace = false;
                    continue;
                default:
                    // Colours and sizes belong to the screen's own design.
                    continue;
            }

            // With no line open nothing is written here; StartLine applies the new depths when the
            // next word comes.
            if (lineStarted)
            {
                ApplyStyle();
            }
        }

        Words(rich[position..]);
        if (lineStarted)
        {
            EndLine();
        }

        return output.ToString();

        void Words(string text)
        {
            var lines = text.Split('\n');
            for (var l = 0; l < lines.Length; l++)
            {
                // A line feed in the text acts like a br tag; the first piece carries on the line
                // already open.
                if (l > 0)
                {
                    if (!lineStarted)
                    {
                        StartLine();
                    }

                    EndLine();
                    pendingSpace = false;
                }

                var line = lines[l];
                var start = 0;
                // Runs one step past the end so that the last word, which no whitespace follows,
                // is written too.
                for (var i = 0; i <= line.Length; i++)
                {
                    if (i < line.Length && !char.IsWhiteSpace(line[i]))
                    {
                        continue;
                    }

                    if (i > start)
                    {
                        Word(line[start..i], pendingSpace);
                        pendingSpace = false;
                    }

                    if (i < line.Length)
                    {
                        pendingSpace = true;
                    }

                    start = i + 1;
                }
            }
        }
    }

    /// <summary>
    /// Group 1 holds the closing slash and group 2 the name. Tags with other names do not match and
    /// stay in the text as written.
    /// </summary>
    [GeneratedRegex(@"<(/?)(b|i|color|size|br)(?:\s*/?|=[^>]*)>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tag();
}
