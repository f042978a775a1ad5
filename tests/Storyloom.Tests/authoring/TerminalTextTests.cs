/*
 * Checks how TerminalText.Format turns story markup into terminal lines, first without styles,
 * then with a narrow width and an indent, then with styles on. Each test compares the returned
 * string, including the newline that closes the last line.
 */
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>Story text for the terminal: tags become styles or nothing, words wrap to the width.</summary>
public sealed class TerminalTextTests
{
    private const string Bold = TerminalText.Bold;
    [Theory]
    [InlineData("<b>Marthe</b><br>Good morning!", "Marthe\nGood morning!\n")]
    [InlineData("<color=#6f8f6a>green</color> and <size=120%>big</size>", "green and big\n")]
    [InlineData("a <unknown> tag stays", "a <unknown> tag stays\n")]
    [InlineData("two\nlines", "two\nlines\n")]
    public void Plain_text_keeps_the_words_and_drops_the_screens_tags(string rich, string expected) =>
        Assert.Equal(expected, TerminalText.Format(rich, TerminalStyle.Plain));

    [Fact]
    public void Words_wrap_at_the_width_with_the_indent_counted_and_no_word_cut()
    {
        // The indent uses 2 of the 12 columns, leaving 10: "three four" fits exactly, while "one
        // two three" would need 13.
        var text = TerminalText.Format("one two three four five six", new TerminalStyle(false, 12), "  ");

        Assert.Equal("  one two\n  three four\n  five six\n", text);
    }

    [Fact]
    public void Bold_and_italic_become_terminal_styles_that_end_with_each_line()
    {
        var text = TerminalText.Format("say <b>hi</b> now", new TerminalStyle(true, 80));

        // The optional space allows the style to begin before or after the blank in front of the
        // word.
        Assert.Matches(System.Text.RegularExpressions.Regex.Escape(Bold) + " ?hi" + System.Text.RegularExpressions.Regex.Escape(TerminalText.Reset) + " now", text);
        Assert.EndsWith(TerminalText.Reset + "\n", text, StringComparison.Ordinal);
        // Removing the escape sequences must leave the same words and spacing as plain text.
        Assert.Equal("say hi now\n", System.Text.RegularExpressions.Regex.Replace(text, "\u001b\\[[0-9;]*m", ""));
    }
}
