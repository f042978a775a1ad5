/*
 * Takes an episode through translation with the l10n commands: export writes a translation file,
 * the test fills it in as a translator would, and import makes the translated episode. It then
 * changes the source and checks that lint, export and import each report the outdated text. The
 * steps of that test build on each other's files in one temp folder, so their order matters. A
 * second test checks that an unusable translation file is refused.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

/// <summary>One source language, translation files: export, translate, import, lint, and a source that changes after.</summary>
public sealed class L10nCommandTests : IDisposable
{
    /// <summary>
    /// Element names in the file are qualified by this namespace; a search for plain "segment"
    /// would find nothing.
    /// </summary>
    private static readonly XNamespace Xliff = "urn:oasis:names:tc:xliff:document:2.0";
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-l10n-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string In(string name) => Path.Combine(_folder.FullName, name);

    [Fact]
    public void An_episode_is_translated_through_its_translation_file_and_a_source_changed_after_is_reported()
    {
        // Works on copies because the commands write their results beside the source episode, and
        // the test edits the source later.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "series")))
        {
            File.Copy(file, In(Path.GetFileName(file)));
        }

        // The first export: nothing is translated yet.
        var first = Run("l10n", "export", In("E1-zov.xml"), "--lang", "en");
        Assert.True(first.Exit == ExitCodes.Ok, first.Error);
        Assert.EndsWith("E1-zov.en.xlf: 3 texts, 0 translated, 0 to review, 3 new", first.Output.Trim(), StringComparison.Ordinal);

        // A translator fills in the targets and marks them translated.
        var xlf = XDocument.Load(In("E1-zov.en.xlf"));
        // Sets the state, removes subState (a null value deletes the attribute) and adds a target.
        // The "EN " prefix tells a translated text from its source while keeping the source
        // readable in the assertions.
        foreach (var segment in xlf.Descendants(Xliff + "segment"))
        {
            segment.SetAttributeValue("state", "translated");
            segment.SetAttributeValue("subState", null);
            segment.Add(new XElement(Xliff + "target", "EN " + segment.Element(Xliff + "source")!.Value));
        }

        xlf.Save(In("E1-zov.en.xlf"));
        var import = Run("l10n", "import", In("E1-zov.en.xlf"));
        Assert.True(import.Exit == ExitCodes.Ok, import.Error);
        Assert.Equal("", import.Error);
        var english = JsonNode.Parse(Run("read", In("E1-zov.en.xml")).Output)!["D_Passage"]!;
        Assert.Equal("EN The light is dark tonight.", english["start"]!["L_Textes"]![0]!["text"]!.GetValue<string>());
        Assert.Equal("EN Walk home.", english["ask"]!["L_Choice"]![1]!["text"]!.GetValue<string>());
        // The target is still the passage name "end": import replaces the texts and leaves the
        // links between passages alone.
        Assert.Equal("end", english["ask"]!["L_Choice"]![1]!["target"]!.GetValue<string>());
        // Nothing is stale before the source changes, so the finding further down comes from that
        // change alone.
        Assert.Empty(StaleFindings());

        // The French changes: lint, the next export and the next import all say which text to look at.
        File.WriteAllText(In("E1-zov.xml"), File.ReadAllText(In("E1-zov.xml")).Replace("The light is dark tonight.", "The light is out tonight.", StringComparison.Ordinal));
        // One changed sentence gives one finding, for its passage "start", and it is reported
        // against the translated episode and not the source.
        var stale = Assert.Single(StaleFindings());
        Assert.Equal(("start", "warning"), (stale["passage"]!.GetValue<string>(), stale["severity"]!.GetValue<string>()));
        Assert.Equal("E1-zov.en.xml", Path.GetFileName(stale["file"]!.GetValue<string>()));
        var again = Run("l10n", "export", In("E1-zov.xml"), "--lang", "en");
        // The counts still add up to 3: the changed text moves from translated to review, and the
        // other two keep their translations.
        Assert.EndsWith("3 texts, 2 translated, 1 to review, 0 new", again.Output.Trim(), StringComparison.Ordinal);
        var unit = XDocument.Load(In("E1-zov.en.xlf")).Descendants(Xliff + "unit").Single(u => u.Attribute("id")!.Value == "start/t1");
        Assert.Equal("storyloom:needs-review", unit.Element(Xliff + "segment")!.Attribute("subState")!.Value);
        var reimport = Run("l10n", "import", In("E1-zov.en.xlf"));
        Assert.Contains("start/t1: translated from an older source text", reimport.Error, StringComparison.Ordinal);
        // Importing the outdated translation again does not clear the finding, as its text still
        // belongs to the older source.
        Assert.Single(StaleFindings());
    }

    /// <summary>
    /// The rows fail at successive stages: well-formed XML that is not XLIFF 2.0, XML that is cut
    /// off, and a valid header whose source episode does not exist.
    /// </summary>
    [Theory]
    [InlineData("<xliff/>", "not an XLIFF 2.0 file")]
    [InlineData("<xliff", "not well-formed XML")]
    [InlineData("""<xliff xmlns="urn:oasis:names:tc:xliff:document:2.0" version="2.0" srcLang="fr" trgLang="en"><file id="x" original="missing.xml"/></xliff>""", "its source episode missing.xml is not there")]
    public void A_translation_file_that_cannot_be_used_fails_with_why_and_writes_nothing(string text, string message)
    {
        File.WriteAllText(In("E1-zov.en.xlf"), text);

        var (exit, _, error) = Run("l10n", "import", In("E1-zov.en.xlf"));

        Assert.Equal(ExitCodes.Failed, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // No translated episode may be left behind, since later commands would read it as a real
        // one.
        Assert.False(File.Exists(In("E1-zov.en.xml")));
    }

    /// <summary>
    /// Lints the temp folder and keeps only the findings about outdated translations. The exit code
    /// is ignored and other rules are filtered out, so unrelated findings in the copied series do
    /// not affect the tests.
    /// </summary>
    private List<JsonNode> StaleFindings()
    {
        var (_, output, _) = Run("lint", "--content", _folder.FullName, "--format", "json");
        return [.. JsonNode.Parse(output)!.AsArray().Where(f => f!["rule"]!.GetValue<string>() == "translation-stale").Select(f => f!)];
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
