/*
 * Reads small passages built as XML text and checks the records that come out: list items in
 * order, margins and paddings separate for each text, and backgrounds shared only between exact
 * equals. The fixture's helpers wrap the markup and run the reader, ReadOne for a single passage
 * and Read for a whole episode. Sharing is tested by object identity, or by writing to one record
 * and looking at another.
 */
using static Storyloom.Tests.Story.EpisodeXmlFixture;

namespace Storyloom.Tests.Story;

/// <summary>What the records a read makes share with each other, and what each keeps as its own.</summary>
[Collection(AppStateCollection.Name)]
public class EpisodeReaderRecordTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void Every_item_of_a_list_comes_through_in_order_however_many_it_holds(int count)
    {
        // Each item carries its index in its text, so a lost, repeated or swapped one shows up in
        // the comparisons below.
        var entities = string.Concat(Enumerable.Range(0, count).Select(i => $"<entity><name>e{i}</name></entity>"));
        var animations = string.Concat(Enumerable.Range(0, count).Select(i => $"""<anim insert="" path="p{i}" value="{i}" ease="linear" easeTime="1"/>"""));
        var texts = string.Concat(Enumerable.Range(0, count).Select(i => TextBlock($"t{i}")));
        var passage = ReadOne($"""
            <passage id="p1" type="narration"><format height="500"/><next>p2</next><background/>
              <entities>{entities}</entities><animations>{animations}</animations><textes>{texts}</textes>
            </passage>
            """);

        var expected = Enumerable.Range(0, count).ToList();
        Assert.Equal(expected.ConvertAll(i => $"e{i}"), passage.L_Entities.ConvertAll(e => e.name));
        Assert.Equal(expected.ConvertAll(i => $"p{i}"), passage.L_Animations.ConvertAll(a => a.path));
        Assert.Equal(expected.ConvertAll(i => $"t{i}"), passage.L_Textes.ConvertAll(t => t.text));
    }

    [Fact]
    public void Texts_with_the_same_sides_keep_margins_and_paddings_of_their_own_that_stay_written()
    {
        var texts = ReadOne(Slot("p1")).L_Textes.Concat(ReadOne(Slot("p2")).L_Textes).ToList();
        var (first, second) = (texts[0], texts[1]);

        // The layout writes a laid-out text's margin in place and the margin journal keeps that very record.
        var margin = first.margin;
        // One side of each record is changed on the first text only. Had the second shared them,
        // its top would read 99 and its left padding 77.
        margin.top = 99;
        first.padding.left = 77;

        // The property must hand back the record that was written to, not a copy made on each
        // read.
        Assert.Same(margin, first.margin);
        Assert.Equal((99f, 2f, 3f, 4f), (first.margin.top, first.margin.bottom, first.margin.left, first.margin.right));
        Assert.Equal((5f, 6f, 77f, 8f), (first.padding.top, first.padding.bottom, first.padding.left, first.padding.right));
        Assert.Equal((1f, 2f, 3f, 4f), (second.margin.top, second.margin.bottom, second.margin.left, second.margin.right));
        Assert.Equal((5f, 6f, 7f, 8f), (second.padding.top, second.padding.bottom, second.padding.left, second.padding.right));
    }

    [Fact]
    public void Backgrounds_are_shared_only_when_every_bit_is_the_same()
    {
        // Stands in for the fixture's helper of the same name here, so that each passage can bring
        // its own background markup.
        static string Slot(string id, string background) =>
            $"""<passage id="{id}" type="narration"><format height="500"/><next>p9</next><background>{background}</background><textes>{TextBlock()}</textes></passage>""";
        // "b" repeats "a" exactly, while "c" differs only in the sign of a zero, "d" in the image
        // and "e" by an added scale.
        var episode = Read(string.Concat(
            Slot("a", """<image>bg/sea</image><position x="0" y="5"/>"""),
            Slot("b", """<image>bg/sea</image><position x="0" y="5"/>"""),
            Slot("c", """<image>bg/sea</image><position x="-0" y="5"/>"""),
            Slot("d", """<image>bg/sky</image><position x="0" y="5"/>"""),
            Slot("e", """<image>bg/sea</image><position x="0" y="5"/><scale x="2"/>""")));
        var backgrounds = episode.D_Passage.ToDictionary(p => p.Key, p => p.Value.background);

        Assert.Same(backgrounds["a"], backgrounds["b"]);
        // Five passages come down to four backgrounds, as only "a" and "b" share one.
        Assert.Equal(4, backgrounds.Values.Distinct().Count());
        // Compared as bits because -0 and 0 are equal as floats, so an ordinary comparison would
        // miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(backgrounds["c"].position.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(0f), BitConverter.SingleToInt32Bits(backgrounds["a"].position.X));
        Assert.Equal(("bg/sky", 2f), (backgrounds["d"].name, backgrounds["e"].scale.X));
    }
}
