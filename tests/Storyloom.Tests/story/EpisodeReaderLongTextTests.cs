/*
 * Checks that texts and attribute values of tens of thousands of characters and more come back
 * complete and unmixed. Texts pairs what is written in the file with what the reader must return,
 * and Repeat builds the pieces to an exact length. A second test reads long and short values in a
 * row, so that leftovers of one would show up in the next.
 */
using System.Text;
using static Storyloom.Tests.Story.EpisodeXmlFixture;

namespace Storyloom.Tests.Story;

[Collection(AppStateCollection.Name)]
public class EpisodeReaderLongTextTests
{
    /// <summary>A long text as written in the file, and as the reader must give it back.</summary>
    public static TheoryData<string, string> Texts()
    {
        var prose = Repeat("The lantern glowed over the quay. ", 200_000);
        // The piece has 12 characters, and 60,000 / 12 = 5,000 whole pieces, so the cut does not
        // fall inside an entity such as &amp;.
        var marks = Repeat("a&lt;b&amp;c", 60_000);
        // "x" and the surrogate pair make 3 characters, and 50,001 / 3 = 16,667, so no pair is cut
        // in half.
        var wide = Repeat("x\U0001F600", 50_001);
        return new()
        {
            { prose, prose },
            { marks, marks.Replace("&lt;", "<").Replace("&amp;", "&") },
            { wide, wide },
            { "<![CDATA[" + prose + "]]><!-- a note -->" + wide, prose + wide },
            { Repeat("y", EpisodeXmlCursor.MaxTextLength), Repeat("y", EpisodeXmlCursor.MaxTextLength) },
        };
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_far_longer_than_the_read_buffer_reads_back_whole(string written, string expected)
    {
        var episode = Read($"<passage id=\"t\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/><textes>{TextBlock(written)}</textes></passage>");

        var text = Assert.Single(episode.D_Passage["t"].L_Textes).text;
        // Comparing lengths first gives a short failure when characters are lost.
        Assert.Equal(expected.Length, text.Length);
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Long_attribute_values_and_texts_read_one_after_another_keep_their_own_characters()
    {
        var target = Repeat("next", 30_000);
        var assignment = "score = " + Repeat("1 + ", 40_000) + "1";
        // The short "b = 2" follows a set of 40,000 characters and more, so anything left over
        // from the long one would be seen.
        var episode = Read(
            $"<passage id=\"t\" type=\"variable\"><next transition=\"{Repeat("none", 20_000)}\">{target}</next><variables><set>{assignment}</set><set>b = 2</set></variables></passage>");

        var passage = episode.D_Passage["t"];
        Assert.Equal(target, passage.idNext);
        Assert.Equal([assignment, "b = 2"], passage.L_SetVariable);
    }

    /// <summary>
    /// Appends whole pieces until the length is reached and then cuts to it, so the last piece may
    /// be partial.
    /// </summary>
    private static string Repeat(string piece, int length)
    {
        var text = new StringBuilder(length + piece.Length);
        while (text.Length < length)
        {
            text.Append(piece);
        }

        return text.ToString(0, length);
    }
}
