/*
 * Feeds faulty episode XML to EpisodeReader and checks that reading stops with an
 * EpisodeReadException which names the reason, the passage and the place. The Faults table covers
 * missing elements and attributes, bad numbers, stray content and repeated variables; the later
 * tests cover the length limit, text that is not one document, document type declarations and
 * unknown entities. Most inputs go through the fixture's Document or Read helpers, while tests
 * about the document as a whole pass their text to the reader directly. One test checks that a
 * failure leaves the given Episode untouched.
 */
using System.Numerics;
using Storyloom.Logic;
using static Storyloom.Tests.Story.EpisodeXmlFixture;

namespace Storyloom.Tests.Story;

[Collection(AppStateCollection.Name)]
public class EpisodeReaderErrorTests
{
    /// <summary>
    /// The four zero attributes of a margin, ending in a space so that "/&gt;" can follow. It gives
    /// the choice rows a valid margin, so that the one element they leave out is the only fault.
    /// </summary>
    private const string Sides = """top="0" bottom="0" left="0" right="0" """;

    /// <summary>A body, the passage the error names (null when none), the line of the fault in the document, and a part of the reason.</summary>
    public static TheoryData<string, string?, int, string> Faults() => new()
    {
        { """<passage type="end"/>""", null, 2, "<passage> has no \"id\" attribute" },
        { """<passage id="p1"/>""", "p1", 2, "<passage> has no \"type\" attribute" },
        { """<passage id="p1" type="narration"><next>p2</next><background/><textes/></passage>""", "p1", 2, "a \"narration\" passage needs a <format> element" },
        { """<passage id="p1" type="dialog"><format height="1"/><background/><textes/></passage>""", "p1", 2, "needs a <next> element" },
        { """<passage id="p1" type="info"><format height="1"/><next>p2</next><textes/></passage>""", "p1", 2, "needs a <background> element" },
        { """<passage id="p1" type="deadend"><format height="1"/><background/></passage>""", "p1", 2, "needs a <textes> element" },
        { """<passage id="p1" type="choice"><format height="1"/></passage>""", "p1", 2, "needs a <choices> element" },
        { """<passage id="p1" type="condition"/>""", "p1", 2, "needs a <conditions> element" },
        { """<passage id="p1" type="variable"><next>p2</next></passage>""", "p1", 2, "needs a <variables> element" },
        { """<passage id="p1" type="jump"/>""", "p1", 2, "needs a <next> element" },
        { """<passage id="p1" type="achievement"/>""", "p1", 2, "needs a <next> element" },
        { "<passage id=\"p1\" type=\"choice\">\n<format height=\"12.5\"/><choices/></passage>", "p1", 3, "\"height\" of <format> is \"12.5\", not an integer" },
        { "<passage id=\"p1\" type=\"choice\">\n<format/><choices/></passage>", "p1", 3, "<format> has no \"height\" attribute" },
        { $"<passage id=\"p1\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/>\n<textes><t><text>x</text>{MarginXml}</t></textes></passage>", "p1", 3, "<t> needs a <padding> element" },
        { $"<passage id=\"p1\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/>\n<textes><t>{MarginXml}{PaddingXml}</t></textes></passage>", "p1", 3, "<t> needs a <text> element" },
        { $"<passage id=\"p1\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/>\n<textes><t><text>x</text>{PaddingXml}</t></textes></passage>", "p1", 3, "<t> needs a <margin> element" },
        { $"<passage id=\"p1\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/><textes><t><text>x</text>{PaddingXml}\n<margin top=\"0\" bottom=\"0\" right=\"0\"/></t></textes></passage>", "p1", 3, "<margin> has no \"left\" attribute" },
        { $"<passage id=\"p1\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/><textes><t><text>x</text>{PaddingXml}\n<margin top=\"1,5\" bottom=\"0\" left=\"0\" right=\"0\"/></t></textes></passage>", "p1", 3, "\"top\" of <margin> is \"1,5\", not a number" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices>\n<choice><entities/><background/><margin " + Sides + "/><text>a</text><target>b</target></choice></choices></passage>", "c", 3, "<choice> needs a <format> element" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices>\n<choice><format height=\"1\"/><background/><margin " + Sides + "/><text>a</text><target>b</target></choice></choices></passage>", "c", 3, "<choice> needs a <entities> element" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices>\n<choice><format height=\"1\"/><entities/><margin " + Sides + "/><text>a</text><target>b</target></choice></choices></passage>", "c", 3, "<choice> needs a <background> element" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices>\n<choice><format height=\"1\"/><entities/><background/><text>a</text><target>b</target></choice></choices></passage>", "c", 3, "<choice> needs a <margin> element" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices>\n<choice><format height=\"1\"/><entities/><background/><margin " + Sides + "/><target>b</target></choice></choices></passage>", "c", 3, "<choice> needs a <text> element" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices>\n<choice><format height=\"1\"/><entities/><background/><margin " + Sides + "/><text>a</text></choice></choices></passage>", "c", 3, "<choice> needs a <target> element" },
        { "<passage id=\"c\" type=\"choice\"><format height=\"1\"/><choices><choice><format height=\"1\"/><entities/><background/><margin " + Sides + "/><text>a</text><target>b</target><conditions>\n<lock><target>x</target></lock></conditions></choice></choices></passage>", "c", 3, "<lock> needs a <expression> element" },
        { "<passage id=\"c\" type=\"condition\"><conditions>\n<if><expression>x</expression></if></conditions></passage>", "c", 3, "<if> needs a <target> element" },
        { "<passage id=\"a\" type=\"end\"><animations>\n<a path=\"p\" value=\"1\" ease=\"e\" easeTime=\"1\"/></animations></passage>", "a", 3, "<a> has no \"insert\" attribute" },
        { "<passage id=\"a\" type=\"end\"><animations>\n<a insert=\"\" path=\"p\" ease=\"e\" easeTime=\"1\"/></animations></passage>", "a", 3, "<a> has no \"value\" attribute" },
        { "<passage id=\"a\" type=\"end\"><animations>\n<a insert=\"\" value=\"1\" ease=\"e\" easeTime=\"1\"/></animations></passage>", "a", 3, "<a> has no \"path\" attribute" },
        { "<passage id=\"a\" type=\"end\"><animations>\n<a insert=\"\" value=\"1\" path=\"p\" easeTime=\"1\"/></animations></passage>", "a", 3, "<a> has no \"ease\" attribute" },
        { "<passage id=\"a\" type=\"end\"><animations>\n<a insert=\"\" value=\"red\" path=\"p\" ease=\"e\"/></animations></passage>", "a", 3, "<a> has no \"easeTime\" attribute" },
        { "<passage id=\"a\" type=\"end\"><animations><a insert=\"\" value=\"1\" path=\"p\" ease=\"e\"\n easeTime=\"fast\"/></animations></passage>", "a", 3, "\"easeTime\" of <a> is \"fast\", not a number" },
        { "<passage id=\"a\" type=\"end\"><animations><a value=\"1\" path=\"p\" ease=\"e\" easeTime=\"1\"\n insert=\"soon\"/></animations></passage>", "a", 3, "\"insert\" of <a> is \"soon\", not a number" },
        { "<passage id=\"a\" type=\"end\"><animations><a insert=\"\" value=\"1\" path=\"p\" ease=\"e\" easeTime=\"1\"\n easeLoops=\"2.5\"/></animations></passage>", "a", 3, "\"easeLoops\" of <a> is \"2.5\", not an integer" },
        { "<passage id=\"e\" type=\"end\"><entities><e>\n<opacity>half</opacity></e></entities></passage>", "e", 3, "<opacity> is \"half\", not a number" },
        { "<passage id=\"e\" type=\"end\"><entities><e><position\n x=\"1\" y=\"Infinity\"/></e></entities></passage>", "e", 3, "\"y\" of <position> is \"Infinity\", not a number" },
        { "<passage id=\"e\" type=\"end\"><entities><e><rotation z=\"1e39\"/></e>\n<e><tint r=\"x\"/></e></entities></passage>", "e", 2, "\"z\" of <rotation> is \"1e39\", not a number" },
        { "<passage id=\"a\" type=\"end\"><animations>\n<!-- off --></animations></passage>", "a", 3, "<animations> may hold only elements, but holds a comment" },
        { "<passage id=\"e\" type=\"end\"><entities>\nhero</entities></passage>", "e", 2, "<entities> may hold only elements, but holds the text \"\nhero\"" },
        { $"<passage id=\"t\" type=\"info\"><format height=\"1\"/><next>p2</next><background/><textes>{TextBlock()}\n<?note?></textes></passage>", "t", 3, "<textes> may hold only elements, but holds a processing instruction" },
        { "<global><v type=\"integer\" name=\"score\"/>\n<v type=\"boolean\" name=\"score\"/></global>", null, 3, "the variable \"score\" is declared twice in <global>" },
        { "<local>\n<v type=\"integer\"/></local>", null, 3, "<v> has no \"name\" attribute" },
        { "<local>\n<v name=\"x\"/></local>", null, 3, "<v> has no \"type\" attribute" },
        { "<global>\n<!-- none yet --></global>", null, 3, "<global> may hold only elements, but holds a comment" },
        { "<passage id=\"p1\" type=\"end\">\n<next></passage>", "p1", 3, "not well-formed XML" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_stops_the_reading_with_one_error_that_says_where_and_what(string body, string? passageId, int line, string reason)
    {
        // The last argument names the source, and it comes back at the start of the message.
        var failure = Assert.Throws<EpisodeReadException>(() => new EpisodeReader(new StoryLogic()).ReadEpisode(Document(body), new Episode(), "E3-zov.xml"));

        Assert.Contains(reason, failure.Reason);
        // Null is expected for faults outside a passage, such as those in <global>, and for a
        // passage that has no id to report.
        Assert.Equal(passageId, failure.PassageId);
        Assert.Equal(line, failure.Line);
        // The column is only required to be positive; the message check below then takes it from
        // the exception, so the table need not list columns.
        Assert.True(failure.Column > 0);
        Assert.StartsWith($"E3-zov.xml, line {line}, column {failure.Column}" + (passageId is null ? ": " : $", passage \"{passageId}\": "), failure.Message);
    }

    /// <summary>
    /// Tests both sides of the limit: 0 gives a text of exactly 1,048,576 characters, which is
    /// read, and 1 gives 1,048,577, which is refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_text_longer_than_the_limit_of_one_text_is_refused_and_one_at_the_limit_is_read(int over)
    {
        var text = new string('x', EpisodeXmlCursor.MaxTextLength + over);
        var body = $"<passage id=\"t\" type=\"narration\"><format height=\"1\"/><next>p2</next><background/><textes>{TextBlock(text)}</textes></passage>";

        if (over == 0)
        {
            // At the limit the text must come back whole, not merely without an error.
            Assert.Equal(text, Assert.Single(Read(body).D_Passage["t"].L_Textes).text);
            return;
        }

        var failure = Assert.Throws<EpisodeReadException>(() => Read(body));
        // The passage is named here as well, so an author can find the text that is too long.
        Assert.Equal("t", failure.PassageId);
        Assert.Contains("longer than 1,048,576 characters", failure.Reason);
    }

    /// <summary>
    /// This is the counterpart of the Faults row that declares "score" twice with known types. A
    /// declaration whose type is unknown is dropped before its name is taken, so the integer "x"
    /// after it is the first one that counts.
    /// </summary>
    [Fact]
    public void A_declaration_of_an_unknown_type_does_not_clash_with_a_later_one_of_the_same_name()
    {
        var result = new EpisodeReader(new StoryLogic()).ReadEpisode("""<e><global><v type="decimal" name="x"/><v type="integer" name="x"/></global></e>""", new Episode());

        // The outer Single picks the one <global> block, the inner one its only declaration.
        Assert.Equal(new VariableDeclaration("x", Variables.VariableType.Int), Assert.Single(Assert.Single(result.Globals)));
    }

    /// <summary>
    /// The rows are an empty text, a text without an element, a root left open, and two roots side
    /// by side.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<episode><passage id=\"p\" type=\"end\"/>")]
    [InlineData("<a/><b/>")]
    public void A_text_that_is_not_one_well_formed_document_is_refused(string text)
    {
        // The text goes in without the fixture's wrapping, which would otherwise supply a root and
        // hide the fault.
        var failure = Assert.Throws<EpisodeReadException>(() => new EpisodeReader(new StoryLogic()).ReadEpisode(text, new Episode()));

        Assert.StartsWith("not well-formed XML: ", failure.Reason);
    }

    /// <summary>
    /// Reading is all or nothing: passages read before the fault must not reach the episode that
    /// was passed in.
    /// </summary>
    [Fact]
    public void A_failed_reading_leaves_the_episode_as_it_was()
    {
        var episode = new Episode { idFirstPassage = "old" };
        // The saved values, next "p0" and height 7, differ from what the file brings, so a partial
        // update would show.
        var saved = new Passage(Variables.PassageType.Info, "p0", [], new Background(), [], [], [], [], Vector3.Zero, Vector3.Zero, 7, [], Variables.TransitionType.None);
        episode.D_Passage["p1"] = saved;

        // The fault comes last on purpose. p1 would change the saved passage and p2 would add a
        // new one, and only then does p3 fail for lack of its <format>; a reader that applied
        // passages as it went would leave both changes behind.
        Assert.Throws<EpisodeReadException>(() => Read(Slot("p1", next: "changed") + Slot("p2") + """<passage id="p3" type="narration"/>""", episode));

        // These checks cover the three ways the episode could have changed: a new first passage,
        // an added or replaced entry, and new values written into the same Passage object.
        Assert.Equal("old", episode.idFirstPassage);
        Assert.Same(saved, Assert.Single(episode.D_Passage).Value);
        Assert.Equal(("p0", 7), (saved.idNext, saved.slotHeight));
    }

    /// <summary>
    /// The rows are an entity that points to a file, an entity made of ten copies of another
    /// ten-character one, which would expand to 100 characters, and a declaration that points to an
    /// outside document.
    /// </summary>
    [Theory]
    [InlineData("""<!DOCTYPE episode [<!ENTITY secret SYSTEM "file:///etc/hostname">]><episode><passage id="p" type="jump"><next>&secret;</next></passage></episode>""")]
    [InlineData("""<!DOCTYPE episode [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]><episode><passage id="&b;" type="end"/></episode>""")]
    [InlineData("""<!DOCTYPE episode SYSTEM "http://127.0.0.1:9/episode.dtd"><episode/>""")]
    public void A_document_type_declaration_is_refused_so_no_entity_is_ever_expanded_or_fetched(string text)
    {
        var failure = Assert.Throws<EpisodeReadException>(() => new EpisodeReader(new StoryLogic()).ReadEpisode(text, new Episode()));

        // The reason has to speak of the declaration itself. An error about an entity or an
        // unreachable address would mean that the reader had gone past the declaration before
        // stopping.
        Assert.Contains("document type declaration", failure.Reason);
    }

    [Fact]
    public void An_entity_that_no_declaration_defines_is_refused()
    {
        // There is no declaration here, so the refusal comes from the reference itself. The
        // passage has been opened by then, which is why its id is known.
        var failure = Assert.Throws<EpisodeReadException>(() => Read("""<passage id="p" type="jump"><next>&secret;</next></passage>"""));

        Assert.Contains("secret", failure.Reason);
        Assert.Equal("p", failure.PassageId);
    }
}
