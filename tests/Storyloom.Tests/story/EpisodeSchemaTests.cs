/*
 * Checks the episode schema and the episode reader against the same XML texts. Each theory turns
 * its rows into a whole document and hands it to ReaderAccepts and SchemaAccepts, which reduce the
 * two validators to a yes or no. Rows in Files carry one verdict for both, while the last theory
 * carries two verdicts for the cases where they differ. The compiled schema is loaded once and
 * shared, and the reader gets fresh state for each document.
 */
using System.Xml;
using System.Xml.Schema;
using Storyloom.Logic;

namespace Storyloom.Tests.Story;

/// <summary>docs/episode.xsd and the episode reader, which stays the authority, give the same verdicts.</summary>
public class EpisodeSchemaTests
{
    /// <summary>
    /// Loaded once for the class, as validation only reads it. A schema file that is missing or
    /// does not compile fails in this initializer, so the tests stop there and not on a verdict.
    /// </summary>
    private static readonly XmlSchemaSet Schema = Load();

    /// <summary>
    /// The two elements that close a valid text block, each with its four sides. The rows that
    /// leave out a side or the padding write their own markup instead.
    /// </summary>
    private const string Box = """<margin top="-110" bottom="60" left="36" right="36"/><padding top="44" bottom="44" left="60" right="60"/>""";

    /// <summary>
    /// A valid choice that rows alter with Replace, so its target markup has to stay exactly as the
    /// rows search for it. Replace returns the text unchanged when nothing matches: with another
    /// target here, the row "a choice without its target" would keep a valid choice and fail.
    /// </summary>
    private const string Choice = """<choice><format height="150"/><entities/><background><image>ui/choice_button.png</image></background><margin top="20" bottom="20" left="48" right="48"/><text>Go.</text><target>end</target></choice>""";

    /// <summary>
    /// Each row is a case name, a document and the one verdict both validators must give; a case on
    /// which they differ belongs in the last theory. Invalid rows are otherwise complete, so that
    /// the named defect is what causes the refusal. In the full narration the holes around "name"
    /// exist because a raw string with one dollar sign cannot hold doubled braces: the text becomes
    /// Hello $${{name}}.
    /// </summary>
    public static TheoryData<string, string, bool> Files => new()
    {
        { "the smallest episode", Episode("""<passage id="end" type="end"/>"""), true },
        { "passages in a passages element, declarations of each usual name", Episode("""<global><variable type="integer" name="a"/><var type="boolean" name="b"/></global><local><v type="string" name="c"/></local><passages><passage id="end" type="end"/></passages>"""), true },
        { "a full narration", Episode($"""<passage id="n" type="narration"><format height="1920"/><position x="0" y="-40"/><scale x="1.1" y="1e0"/><next transition="split_tap">end</next><background><image>bg/a.png</image><scale x="1" y="1"/></background><entities><entity><name>jo</name><sprite>char/jo.png</sprite><position x="1" y="2"/><rotation x="0" y="0" z="5"/><opacity>0.5</opacity><tint r="1" g="0" b="0"/></entity></entities><animations><animation insert="" path="entity,jo,position,x" value="120" ease="outQuad" easeTime="1.5" easeLoops="2" easeLoopType="yoyo"/></animations><textes><texte><background>ui/box.png</background><speaker>Jo</speaker><valign>bottom</valign><tl_status>1</tl_status><text>Hello ${"${{"}name{"}}"}</text>{Box}</texte></textes></passage><passage id="end" type="end"/>"""), true },
        { "a choice with a lock, a condition, a variable passage", Episode($"""<passage id="c" type="choice"><format height="600"/><choices>{Choice.Replace("</target>", "</target><conditions><c><expression>true</expression></c></conditions>", StringComparison.Ordinal)}</choices></passage><passage id="k" type="condition"><conditions><branch><expression>1 &gt; 0</expression><target>v</target></branch><branch><target>end</target></branch></conditions></passage><passage id="v" type="variable"><next>end</next><variables><set>x = 1</set></variables></passage><passage id="end" type="end"/>"""), true },
        { "text in CDATA", Episode($"""<passage id="i" type="info"><format height="1920"/><next>end</next><background/><textes><t><text><![CDATA[a < b]]></text>{Box}</t></textes></passage><passage id="end" type="end"/>"""), true },
        { "not well-formed", "<episode><passage id=\"end\" type=\"end\">", false },
        { "a passage without an id", Episode("""<passage type="end"/>"""), false },
        { "a passage without a type", Episode("""<passage id="end"/>"""), false },
        { "a height that is no integer", Episode("""<passage id="c" type="choice"><format height="12.5"/><choices/></passage><passage id="end" type="end"/>"""), false },
        { "a number with a comma", Episode($"""<passage id="n" type="narration"><format height="1"/><position x="1,5" y="0"/><next>end</next><background/><textes/></passage><passage id="end" type="end"/>"""), false },
        { "a margin without its bottom", Episode("""<passage id="n" type="narration"><format height="1"/><next>end</next><background/><textes><t><text>a</text><margin top="1" left="1" right="1"/><padding top="1" bottom="1" left="1" right="1"/></t></textes></passage><passage id="end" type="end"/>"""), false },
        { "a text block without its padding", Episode("""<passage id="n" type="narration"><format height="1"/><next>end</next><background/><textes><t><text>a</text><margin top="1" bottom="1" left="1" right="1"/></t></textes></passage><passage id="end" type="end"/>"""), false },
        { "a choice without its target", Episode($"""<passage id="c" type="choice"><format height="600"/><choices>{Choice.Replace("<target>end</target>", "", StringComparison.Ordinal)}</choices></passage><passage id="end" type="end"/>"""), false },
        { "a lock without its expression", Episode($"""<passage id="c" type="choice"><format height="600"/><choices>{Choice.Replace("</target>", "</target><conditions><c/></conditions>", StringComparison.Ordinal)}</choices></passage><passage id="end" type="end"/>"""), false },
        { "a branch without its target", Episode("""<passage id="k" type="condition"><conditions><branch><expression>true</expression></branch></conditions></passage><passage id="end" type="end"/>"""), false },
        { "an animation without its ease", Episode("""<passage id="j" type="jump"><next>end</next><animations><animation insert="" path="text,opacity" value="1" easeTime="1"/></animations></passage><passage id="end" type="end"/>"""), false },
        { "a stray text in a list", Episode("""<passage id="v" type="variable"><next>end</next><variables>x<set>x = 1</set></variables></passage><passage id="end" type="end"/>"""), false },
        { "a declaration without a name", Episode("""<global><variable type="integer"/></global><passage id="end" type="end"/>"""), false },
        { "a document type declaration", "<!DOCTYPE episode [<!ENTITY a \"b\">]><episode><passage id=\"end\" type=\"end\"/></episode>", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_schema_and_the_reader_agree(string why, string xml, bool valid)
    {
        // The case name sits on both sides of the comparison only so that a failure prints it.
        // Reader and schema are each held to the expected verdict, so two wrong but equal answers
        // still fail.
        Assert.Equal((why, valid), (why, ReaderAccepts(xml)));
        Assert.Equal((why, valid), (why, SchemaAccepts(xml, out var problem)));
        _ = problem;
    }

    /// <summary>
    /// Shipped episodes come from the build output, so a new one is covered as soon as it is copied
    /// there and matches the pattern. The example is read from the repository's docs instead.
    /// </summary>
    public static TheoryData<string> ShippedAndExamples()
    {
        var data = new TheoryData<string>();
        // Enumeration promises no order, so the ordinal sort keeps the list of cases the same on
        // each machine.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Content"), SeriesLayout.EpisodeFilePattern).Order(StringComparer.Ordinal))
        {
            data.Add(file);
        }

        data.Add(Repository.File("docs", "examples", "harbour-demo.xml"));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedAndExamples))]
    public void Every_shipped_episode_and_example_is_valid_to_both(string file)
    {
        var xml = File.ReadAllText(file);

        Assert.True(ReaderAccepts(xml), file);
        // The schema's own message goes into the failure text, since the file name alone would not
        // tell which element was refused.
        Assert.True(SchemaAccepts(xml, out var problem), $"{Path.GetFileName(file)}: {problem}");
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("en")]
    public void The_episode_storyloom_new_writes_is_valid_to_both(string language)
    {
        // The scaffold returns the episode as text, so it is checked without a file being written.
        var xml = Storyloom.Authoring.EpisodeScaffold.Episode(8, language, "T");

        Assert.True(ReaderAccepts(xml));
        Assert.True(SchemaAccepts(xml, out var problem), problem);
    }

    // Where the two part, as docs/episode-format.md says: the schema cannot tie a child to a
    // passage's type nor see a comment, and it knows only the usual names where the reader looks at none.
    [Theory]
    [InlineData("a dialog passage without its texts", """<passage id="d" type="dialog"><format height="1"/><next>end</next><background/></passage><passage id="end" type="end"/>""", false, true)]
    [InlineData("a comment in a list", """<passage id="v" type="variable"><next>end</next><variables><!-- x --><set>x = 1</set></variables></passage><passage id="end" type="end"/>""", false, true)]
    [InlineData("an element the reader ignores", """<passage id="end" type="end"><note>later</note></passage>""", true, false)]
    [InlineData("a passage type the reader plays as a narration", """<passage id="end" type="monologue"/>""", true, false)]
    [InlineData("a list child of an unusual name", """<passage id="v" type="variable"><next>end</next><variables><assign>x = 1</assign></variables></passage><passage id="end" type="end"/>""", true, false)]
    public void Where_they_part_the_difference_is_the_documented_one(string why, string passages, bool reader, bool schema)
    {
        // Both verdicts are pinned, so this fails too when one side becomes stricter or looser and
        // the two start to agree. The row then belongs in Files, and the documented difference has
        // to change with it.
        var xml = Episode(passages);

        Assert.Equal((why, reader, schema), (why, ReaderAccepts(xml), SchemaAccepts(xml, out _)));
    }

    /// <summary>
    /// Adds the root element, so rows hold only its content. It shares its name with the Episode
    /// type: a call means this method, while "new Episode()" still means the type.
    /// </summary>
    private static string Episode(string body) => $"<episode>{body}</episode>";

    /// <summary>
    /// Only EpisodeReadException counts as a refusal. Another exception escapes and fails the test,
    /// so the rows with malformed XML or a document type also prove that the reader reports those
    /// in its own exception type.
    /// </summary>
    private static bool ReaderAccepts(string xml)
    {
        try
        {
            new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(xml, new Episode(), "E9.xml");
            return true;
        }
        catch (EpisodeReadException)
        {
            return false;
        }
    }

    private static bool SchemaAccepts(string xml, out string? problem)
    {
        problem = null;
        // No validation event handler is attached, which makes the reader throw at the first
        // schema error instead of reporting it and going on. Prohibit makes a document type
        // declaration throw as well, which the last row of Files relies on.
        var settings = new XmlReaderSettings { ValidationType = ValidationType.Schema, Schemas = Schema, DtdProcessing = DtdProcessing.Prohibit };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            // Validation happens while nodes are read, so the empty loop does the work. Stopping
            // early would accept a document whose error stands near its end.
            while (reader.Read())
            {
            }

            // Reached only when the whole document was read without an error; problem is then
            // still null.
            return true;
        }
        catch (Exception e) when (e is XmlException or XmlSchemaValidationException)
        {
            // XmlException covers malformed text and the prohibited document type,
            // XmlSchemaValidationException a breach of the schema. Neither derives from the other,
            // so the filter names both.
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The null namespace makes Add take the target namespace from the schema itself. Compiling
    /// here brings out a mistake in the schema at once, before a document is judged by it.
    /// </summary>
    private static XmlSchemaSet Load()
    {
        var set = new XmlSchemaSet();
        set.Add(null, Repository.File("docs", "episode.xsd"));
        set.Compile();
        return set;
    }
}
