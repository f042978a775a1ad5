/*
 * Checks that styled text is indexed by codepoint and not by UTF-16 unit, whether RichTextParser
 * or direct Add calls filled it. The cases mix narrow characters with ones beyond sixteen bits,
 * placed first, late or next to a tag, and read everything back by index.
 */
using Storyloom.Engine.Text;

namespace Storyloom.Engine.Tests;

public class StyledTextTests
{
    /// <summary>
    /// Pairs a marked-up text with the codepoints expected from it. U+1F600 takes two chars in the
    /// string but one entry here, a br tag becomes '\n', and the b tags add no entry.
    /// </summary>
    public static TheoryData<string, int[]> Texts => new()
    {
        { "plain words", "plain words".Select(c => (int)c).ToArray() },
        { "é\u00A0«»\uFFFD", [0xE9, 0xA0, 0xAB, 0xBB, 0xFFFD] },
        { "\U0001F600 first", [0x1F600, ' ', 'f', 'i', 'r', 's', 't'] },
        { "a long run before the wide one \U0001F3A9 and after", "a long run before the wide one ".Select(c => (int)c).Append(0x1F3A9).Concat(" and after".Select(c => (int)c)).ToArray() },
        { "<b>bold</b><br>\U00010348\U00010348", ['b', 'o', 'l', 'd', '\n', 0x10348, 0x10348] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_character_reads_back_as_its_codepoint_whether_or_not_a_wide_one_came_first(string text, int[] codepoints)
    {
        var styled = RichTextParser.Parse(text, 40, richText: true);

        Assert.Equal(codepoints, Enumerable.Range(0, styled.Count).Select(styled.Codepoint).ToArray());
        Assert.Equal(codepoints.Select(c => c == '\n').ToArray(), Enumerable.Range(0, styled.Count).Select(styled.IsBreak).ToArray());
    }

    [Fact]
    public void A_text_widened_past_its_first_growth_keeps_every_character_and_style()
    {
        var styled = new StyledText(0);
        var bold = new CharStyle(FontStyle.Bold, 40, null);
        var regular = new CharStyle(FontStyle.Regular, 40, null);
        for (var i = 0; i < 100; i++)
        {
            // Seventy narrow characters precede the wide one, and the style changes at 50, so the
            // two changes are tested apart. The neighbours read back below are 'r' (69 % 26 = 17)
            // and 'v' (99 % 26 = 21).
            styled.Add(i == 70 ? 0x1F600 : 'a' + (i % 26), i < 50 ? regular : bold);
        }

        styled.TrimExcess();

        Assert.Equal(100, styled.Count);
        Assert.Equal(0x1F600, styled.Codepoint(70));
        Assert.Equal('a' + 69 % 26, styled.Codepoint(69));
        Assert.Equal('a' + 99 % 26, styled.Codepoint(99));
        Assert.Equal(FontStyle.Regular, styled.Style(49).Style);
        Assert.Equal(FontStyle.Bold, styled.Style(70).Style);
    }

    [Fact]
    public void A_lone_surrogate_is_kept_as_it_was_written()
    {
        // Built here: the test runner's own handling of theory data would replace it.
        var text = "lone " + (char)0xD800 + " \U0001F600";
        var styled = RichTextParser.Parse(text, 40, richText: true);

        // Nine chars give eight entries: the unpaired surrogate stays one entry by itself, while
        // the valid pair at the end joins into one.
        Assert.Equal(['l', 'o', 'n', 'e', ' ', 0xD800, ' ', 0x1F600], Enumerable.Range(0, styled.Count).Select(styled.Codepoint).ToArray());
    }

    [Fact]
    public void The_plain_text_of_a_rich_text_keeps_characters_beyond_sixteen_bits()
    {
        Assert.Equal("Ana \U0001F600 dit oui", RichTextParser.PlainText("<i>Ana</i> \U0001F600 dit <b>oui</b>"));
    }
}
