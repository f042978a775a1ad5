/*
 * Checks the explore command, which walks through episodes and reports what the walks find: its
 * JSON and text reports, its graph, its limits, the findings that --fail-on turns into a failure,
 * and the language it picks. The tests call Run, which passes the arguments to the command line
 * in-process and captures both streams. Inputs are the packaged series, two fixture stories, or
 * files made in a temp folder that Dispose removes.
 */
using System.Text.Json.Nodes;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class ExploreCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-explore-cli-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Exploring_the_series_gives_one_json_object_per_episode_and_writes_the_graph()
    {
        var graph = Path.Combine(_folder.FullName, "graph.svg");

        // The language is given so that the first file is E1-zov.xml whatever language a saved
        // reader has; without --lang that save decides.
        var (exit, output, error) = Run("explore", "--exhaustive", "--lang", "fr", "--format", "json", "--graph", graph);

        Assert.True(exit == ExitCodes.Ok, error);
        var episodes = JsonNode.Parse(output)!.AsArray();
        Assert.Equal("E1-zov.xml", episodes[0]!["file"]!.GetValue<string>());
        // Assert.All passes on an empty array, but reading episodes[0] above has already shown
        // that there is an episode.
        Assert.All(episodes, e => Assert.True(e!["endings"]!.AsObject().Count > 0));
        Assert.StartsWith("<svg ", File.ReadAllText(graph), StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_prints_the_same_text_report()
    {
        var first = Run("explore", "--walks", "20", "--seed", "5");
        var second = Run("explore", "--walks", "20", "--seed", "5");

        Assert.Equal(ExitCodes.Ok, first.Exit);
        // Compares the whole report, so text that differs from run to run, such as a duration,
        // would break this test as surely as a walk that ignores the seed.
        Assert.Equal(first.Output, second.Output);
        Assert.Contains("passages shown", first.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_larger_than_the_player_reads_is_refused_with_one_line_as_read_refuses_it()
    {
        var big = Path.Combine(_folder.FullName, "E9-big.xml");
        using (var stream = File.Create(big))
        {
            // Sparse: the size is all that is looked at.
            stream.SetLength(Player.EpisodeSource.MaxEpisodeFileBytes + 1L);
        }

        var (exit, output, error) = Run("explore", big);

        // The exit code is Failed and not Usage: the command line is well formed, and it is the
        // file that is refused.
        Assert.Equal((ExitCodes.Failed, ""), (exit, output));
        Assert.Equal($"error: {big} is larger than 64 MB, the most that is read", error.TrimEnd());
    }

    [Theory]
    [InlineData("missing.xml")]
    [InlineData("--walks", "0")]
    public void Bad_usage_exits_2(params string[] args)
    {
        // Only an argument ending in .xml is moved into the empty temp folder, where it cannot
        // exist; "--walks" and "0" pass through as they are.
        var (exit, _, _) = Run(["explore", .. args.Select(a => a.EndsWith(".xml", StringComparison.Ordinal) ? Path.Combine(_folder.FullName, a) : a)]);

        Assert.Equal(ExitCodes.Usage, exit);
    }

    private static readonly string Stories = Path.Combine(AppContext.BaseDirectory, "Fixtures", "stories");

    /// <summary>
    /// Each row names a kind, a story, the start of the finding's description and, where needed,
    /// the walk options. The last two rows bring their own because clean.xml has no findings when
    /// walked in full: a single walk leaves a choice untaken, and a limit of one path cuts the
    /// search short.
    /// </summary>
    [Theory]
    [InlineData("never-shown", "hostile.xml", "passage \"orphan\" (Narration)")]
    [InlineData("never-shown-text", "hostile.xml", "passage \"orphan\" (Narration)")]
    [InlineData("never-offered", "hostile.xml", "choice gate #1 \"Open the gate.\", locked by never")]
    [InlineData("dead-end", "hostile.xml", "passage \"rocks\" on 1 path")]
    [InlineData("stuck", "hostile.xml", "passage \"gate\" on 1 path")]
    [InlineData("restart", "hostile.xml", "\"nowhere\" named by \"ask\" on 1 path")]
    [InlineData("cycle-stop", "hostile.xml", "passage \"loopa\" on 1 path")]
    [InlineData("never-taken", "clean.xml", "choice ask #", "--walks", "1")]
    [InlineData("truncated", "clean.xml", "after 1 path", "--exhaustive", "--max-paths", "1")]
    public void Fail_on_a_kind_the_walks_find_exits_1_and_lists_each_finding_on_standard_error(string kind, string file, string what, params string[] more)
    {
        string[] walk = more.Length > 0 ? more : ["--exhaustive"];

        var (exit, output, error) = Run(["explore", Path.Combine(Stories, file), .. walk, "--fail-on", kind]);

        Assert.Equal(ExitCodes.Failed, exit);
        Assert.Contains("passages shown", output, StringComparison.Ordinal);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The description may go on after the expected part: "choice ask #" leaves open which
        // choice the single walk missed.
        Assert.Contains(lines, l => l.EndsWith($"{file}: {kind} {what}", StringComparison.Ordinal) || l.Contains($"{file}: {kind} {what}", StringComparison.Ordinal));
        Assert.StartsWith($"explore: ", lines[^1], StringComparison.Ordinal);
        // All lines before the closing "explore: " summary must be of the kind asked for. The
        // space after the kind matters: without it a never-shown-text line would pass for
        // never-shown.
        Assert.All(lines[..^1], l => Assert.Contains($": {kind} ", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Fail_on_every_kind_passes_a_story_that_has_none_and_the_json_report_stays_whole()
    {
        // The same nine kinds that the theory above provokes one at a time.
        var every = "never-shown,never-shown-text,never-offered,never-taken,dead-end,stuck,restart,cycle-stop,truncated";

        var (exit, output, error) = Run("explore", Path.Combine(Stories, "clean.xml"), "--exhaustive", "--format", "json", "--fail-on", every);

        Assert.True(exit == ExitCodes.Ok, error);
        Assert.Equal("", error);
        // Parsing the whole output shows that --fail-on adds no text of its own to the JSON on
        // standard output.
        Assert.Single(JsonNode.Parse(output)!.AsArray());
    }

    /// <summary>
    /// Covers an unknown name, a trailing comma, which leaves an empty name after dead-end, and an
    /// empty list. None of them may be taken as "no kinds", since the check would then pass without
    /// looking at anything.
    /// </summary>
    [Theory]
    [InlineData("never-seen")]
    [InlineData("dead-end,")]
    [InlineData("")]
    public void Fail_on_an_unknown_kind_is_a_usage_error_that_lists_the_kinds(string kinds)
    {
        var (exit, _, error) = Run("explore", Path.Combine(Stories, "clean.xml"), "--fail-on", kinds);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("never-shown, never-shown-text, never-offered", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en", "", "E1-zov.en.xml")]
    [InlineData("fr", "", "E1-zov.xml")]
    [InlineData("en", "fr", "E1-zov.xml")]
    public void Without_lang_the_series_is_explored_in_the_saved_readers_language_as_play_reads_it(string saved, string asked, string first)
    {
        var data = _folder.CreateSubdirectory("data").FullName;
        // Saves a reader whose language is the row's first value. The command below gets the same
        // data folder and device id, so that it opens the store this save was written to.
        new Storyloom.Saves.SaveFileStore(data, "device-of-the-test").Write(Storyloom.Saves.SavePaths.User, Storyloom.Saves.SavePaths.UserKey, new User(saved), StoryJson.TypeInfo<User>());
        // An empty value leaves --lang out, and the saved language decides. In the last row the
        // saved language is en and fr is asked for, so the option wins and the French file comes
        // first.
        string[] lang = asked.Length > 0 ? ["--lang", asked] : [];

        var (exit, output, error) = Run(["explore", "--walks", "1", "--format", "json", "--data-dir", data, "--device-id", "device-of-the-test", .. lang]);

        Assert.True(exit == ExitCodes.Ok, error);
        Assert.Equal(first, JsonNode.Parse(output)![0]!["file"]!.GetValue<string>());
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
