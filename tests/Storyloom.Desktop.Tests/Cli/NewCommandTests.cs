/*
 * Checks that what the new command writes is accepted by the program's other commands: a new
 * episode is linted and played, and a new passage is pasted into an episode and read back. Run
 * calls StoryloomCli.Run in this process and returns the exit code with both outputs, so one test
 * can chain several commands over the same files. In gives a path in the temporary folder that
 * belongs to one test case and is deleted by Dispose. The remaining tests check that wrong input
 * is a usage error and leaves the folder's files as they were.
 */
using System.Text.Json.Nodes;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class NewCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-new-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string In(string name) => Path.Combine(_folder.FullName, name);

    [Fact]
    public void A_new_episode_is_written_in_each_language_lints_clean_plays_to_its_end_and_says_what_the_series_needs()
    {
        // Without --lang two files are written, E8-zov.xml and E8-zov.en.xml. The quotes in the
        // title test the escaping: they must come out as \" in the printed JSON and as &quot; in
        // the XML.
        var (exit, output, error) = Run("new", "episode", In("E8-zov.xml"), "--title", "La \"Nuit\"");

        Assert.True(exit == ExitCodes.Ok, error);
        Assert.Contains("{ \"id\": 708, \"name\": \"La \\\"Nuit\\\"\", \"number\": 7 }", output, StringComparison.Ordinal);
        Assert.Contains("Choices/json/8.json", output, StringComparison.Ordinal);
        var lint = Run("lint", In("E8-zov.xml"), In("E8-zov.en.xml"));
        Assert.Equal((ExitCodes.Ok, "no problems in 2 files"), (lint.Exit, lint.Output.Trim()));
        Assert.Contains("La &quot;Nuit&quot;", File.ReadAllText(In("E8-zov.en.xml")), StringComparison.Ordinal);
        var play = Run("play", In("E8-zov.en.xml"), "--choose", "1");
        Assert.True(play.Exit == ExitCodes.Ok, play.Error);
        // The last JSON line tells how the play ended, so "end" shows that the new episode can be
        // finished.
        Assert.Equal("end", JsonNode.Parse(play.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!["event"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("--lang", "de")]
    [InlineData("--lang", "fr,fr")]
    [InlineData("--lang", "en,fr")]
    public void A_wrong_language_list_is_a_usage_error_and_writes_nothing(string option, string value)
    {
        // "en" alone is accepted by the passage test below, but "en,fr" is not, nor is a language
        // given twice. The list is checked before any file is made.
        var (exit, _, _) = Run("new", "episode", In("E8-zov.xml"), option, value);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Empty(_folder.GetFiles());
    }

    [Fact]
    public void An_existing_file_is_never_overwritten()
    {
        // Only the English file is there beforehand. The French one must not appear either, so all
        // the targets have to be checked before the first is written.
        File.WriteAllText(In("E8-zov.en.xml"), "mine");

        var (exit, _, error) = Run("new", "episode", In("E8-zov.xml"));

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("already exists", error, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(In("E8-zov.en.xml")));
        Assert.False(File.Exists(In("E8-zov.xml")));
    }

    [Theory]
    [InlineData("narration", "Narration")]
    [InlineData("dialog", "Dialog")]
    [InlineData("info", "Info")]
    [InlineData("choice", "Choice")]
    [InlineData("condition", "Condition")]
    [InlineData("variable", "Variable")]
    [InlineData("jump", "Jump")]
    [InlineData("achievement", "Achievement")]
    [InlineData("end", "End")]
    [InlineData("deadend", "DeadEnd")]
    public void A_new_passage_pasted_into_an_episode_reads_as_its_type(string word, string type)
    {
        Run("new", "episode", In("E8-zov.xml"), "--lang", "en");
        var (exit, passage, error) = Run("new", "passage", word, "--lang", "en");
        Assert.True(exit == ExitCodes.Ok, error);
        // The passage goes in just before the closing tag, as the last one of the episode. If the
        // template's closing tag were indented differently, Replace would change nothing and the
        // lookup below would fail.
        File.WriteAllText(In("E8-zov.xml"), File.ReadAllText(In("E8-zov.xml")).Replace("  </passages>", passage + "  </passages>", StringComparison.Ordinal));

        var read = Run("read", In("E8-zov.xml"));

        Assert.True(read.Exit == ExitCodes.Ok, read.Error);
        // The new passage's id is "new_" and the word typed, so "deadend" is found as new_deadend,
        // with the type DeadEnd.
        Assert.Equal(type, JsonNode.Parse(read.Output)!["D_Passage"]!["new_" + word]!["type"]!.GetValue<string>());
    }

    [Fact]
    public void An_unknown_passage_type_is_a_usage_error_that_lists_the_types()
    {
        var (exit, _, error) = Run("new", "passage", "monologue");

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("narration, dialog, info, choice", error, StringComparison.Ordinal);
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
