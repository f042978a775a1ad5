/*
 * Tracks the furthest position at which the grammar failed and builds the parse exceptions. Rules
 * call Fail as they backtrack; going back moves the reading position but leaves this record alone,
 * so the error points at the furthest failure. Expression throws SyntaxError once the reading has
 * failed as a whole, while ThrowTooDeep ends it at once from inside a bracket.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    // What a reading records of its failures, and the parse errors made from them.
    private ref partial struct Grammar
    {
        private void Fail(int position, Expected flag)
        {
            // A further failure replaces the set, one at the same position adds to it, and an
            // earlier one is ignored. The position starts at -1, so a failure at 0 counts as
            // further.
            if (position > _failPos)
            {
                _failPos = position;
                _failExpected = flag;
            }
            else if (position == _failPos)
            {
                _failExpected |= flag;
            }
        }

        [DoesNotReturn]
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void ThrowTooDeep(int position) => throw TooDeep(position);

        private JsParseException TooDeep(int position)
        {
            var (line, column) = LineAndColumn(position);
            var consumed = Consumed(position);
            return new JsParseException(
                $"Expression nested too deeply at line {line}, column {column}: more than {MaxDepth} levels of "
                + $"brackets or parentheses inside one another, after \"{consumed}\".",
                line,
                column,
                $"at most {MaxDepth} levels of nesting",
                consumed);
        }

        private JsParseException SyntaxError()
        {
            // The position is still -1 if nothing was recorded; the text helpers need at least 0.
            var position = Math.Max(_failPos, 0);
            var (line, column) = LineAndColumn(position);
            var expected = DescribeExpected(_failExpected);
            // Upcoming takes at least one character, so it must not be called at the end of the
            // text.
            var found = position >= _text.Length ? "the end of the text" : $"\"{Upcoming(position)}\"";
            var consumed = Consumed(position);
            var after = consumed.Length > 0 ? $", after \"{consumed}\"" : " at the start of the text";
            return new JsParseException(
                $"Syntax error at line {line}, column {column}: expected {expected}, but found {found}{after}.",
                line,
                column,
                expected,
                consumed);
        }

        private (int Line, int Column) LineAndColumn(int position)
        {
            var line = 1;
            var lineStart = 0;
            for (var i = 0; i < position && i < _text.Length; i++)
            {
                var c = _text[i];
                // A "\r\n" pair counts once, at its "\n"; a "\r" alone also ends a line.
                if (c == '\n' || (c == '\r' && (i + 1 >= _text.Length || _text[i + 1] != '\n')))
                {
                    line++;
                    lineStart = i + 1;
                }
            }

            return (line, position - lineStart + 1);
        }

        /// <summary>The text read before <paramref name="position"/>, its last characters only when long, on one line.</summary>
        private string Consumed(int position)
        {
            const int Shown = 24;
            var before = _text.AsSpan(0, Math.Min(position, _text.Length)).TrimEnd();
            var text = before.Length <= Shown ? before.ToString() : string.Concat("…", before[^Shown..]);
            return OneLine(text);
        }

        /// <summary>The characters at <paramref name="position"/> up to the next white space, a few at most.</summary>
        private string Upcoming(int position)
        {
            const int Shown = 12;
            var end = position;
            while (end < _text.Length && end - position < Shown && !char.IsWhiteSpace(_text[end]))
            {
                end++;
            }

            // When the position is on white space the loop takes nothing, and the minimum of 1
            // keeps the quoted text from being empty.
            var text = _text.Substring(position, Math.Max(end - position, 1));
            // The ellipsis appears only when the limit cut a word: 13 characters without white
            // space show 12 and the mark.
            return OneLine(end < _text.Length && !char.IsWhiteSpace(_text[end]) ? text + "…" : text);
        }

        /// <summary>
        /// The pair is replaced first, or it would become two spaces.
        /// </summary>
        private static string OneLine(string text) => text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
    }
}
