using System.Xml;
using System.Xml.Linq;
using Storyloom.Engine;
using Storyloom.Logic;

namespace Storyloom.Tests.Story;

/// <summary>
/// The position table the reader fills in its one pass, element by element against a document tree of
/// the same text: names, lines and columns, parents, enclosing passages, texts and the kept attributes.
/// </summary>
public sealed class EpisodePositionsTests
{
    // What the reader passes over or reads in pieces: unknown and repeated children, a text made of
    // several nodes, nested markup in a text, an element inside a passage's skipped part, an empty
    // passage, a duplicate id, preload children and declarations outside any passage.
    private const string Hostile = """
        <?xml version="1.0" encoding="utf-8"?>
        <episode>
          <preload><img src="bg/a.png"/><img/><other src="x"/></preload>
          <global><v type="integer" name="score"/><v type="colour" name="odd"/></global>
          <local></local>
          <passage id="p1" type="narration"><format height="3"/><next transition="split_tap">p2</next>
            <unknown><deep id="inner" type="t">x<b>y</b>z</deep></unknown>
            <background><image>bg/a.png</image></background>
            <textes><texte><valign>center</valign><tl_status>9</tl_status><text>one <![CDATA[<two>]]> &amp; <i>three</i></text>
              <margin top="1" bottom="2" left="3" right="4"/><padding top="1" bottom="2" left="3" right="4"/></texte></textes>
            <format height="99"/>
          </passage>
          <passage id="p2" type="end"/>
          <passage id="p1" type="jump"><next>p2</next></passage>
          <passage id="p3" type="choice"><format height="9"/><choices><choice><format height="1"/><entities/><background/>
            <margin top="0" bottom="0" left="0" right="0"/><conditions><c><expression>score &gt; 1</expression></c></conditions>
            <text>Go</text><target>p2</target></choice></choices>
            <animations><a insert="" path="p" value="1" ease="outQuad" easeTime="1" easeLoopType="yoyo"/></animations></passage>
        </episode>
        """;

    public static TheoryData<string> Episodes()
    {
        var data = new TheoryData<string> { "hostile" };
        foreach (var file in Directory.GetFiles(WorldOptions.DefaultContentFolder, "E*-zov*.xml").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Episodes))]
    public void Every_element_stands_where_a_document_tree_of_the_text_puts_it(string episode)
    {
        var xml = episode == "hostile" ? Hostile : File.ReadAllText(Path.Combine(WorldOptions.DefaultContentFolder, episode));
        var positions = new EpisodePositions();
        new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(xml, new Episode(), episode, positions);

        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, IgnoreWhitespace = true };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        var elements = XDocument.Load(reader, LoadOptions.SetLineInfo).Descendants().ToList();
        var index = elements.Select((e, i) => (e, i)).ToDictionary(p => p.e, p => p.i);

        Assert.Equal(elements.Count, positions.Count);
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            IXmlLineInfo line = e;
            var passage = e.Ancestors("passage").FirstOrDefault();
            Assert.Equal(
                (e.Name.LocalName, line.LineNumber, line.LinePosition, e.Parent is { } p ? index[p] : -1, passage is null ? -1 : index[passage], e.Value, e.HasElements),
                (positions.Name(i), positions.At(i).Line, positions.At(i).Column, positions.Parent(i), positions.EnclosingPassage(i), positions.Value(i), positions.HasElements(i)));
            Assert.Equal(e.DescendantsAndSelf().Count() - 1, positions.Last(i) - i);
            foreach (var name in EpisodePositions.KeptAttributes)
            {
                Assert.Equal(e.Attribute(name)?.Value, positions.Attribute(i, name));
            }
        }
    }
}
