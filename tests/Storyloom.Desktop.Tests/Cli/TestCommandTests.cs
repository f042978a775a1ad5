/*
 * Exercises the `test` command through its exit codes, its text report and its JSON report. Apart
 * from the first test, which goes through `StoryloomProcess`, calls pass through `Run`, which
 * hands string writers to `StoryloomCli.Run` in this process. `RunJson` builds on it by asking for
 * the JSON report and parsing it. Fixtures are read from the folder the tests run in, while tests
 * that need a spoiled or generated file write it to a temporary folder that `Dispose` deletes.
 */
using System.Text.Json.Nodes;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class TestCommandTests : IDisposable
{
    private static readonly string Stories = Path.Combine(AppContext.BaseDirectory, "Fixtures", "stories");
    private static readonly string Series = Path.Combine(AppContext.BaseDirectory, "Fixtures", "series");
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so every row gets an empty
    /// folder and fixed names such as `chain.storytest` cannot collide.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-test-cli-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Story_tests_that_hold_print_a_line_per_case_and_a_summary_and_exit_0()
    {
        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(90), "test", Path.Combine(Stories, "clean.storytest"));

        // The error text is the assertion's message, so an unexpected exit code shows what the
        // command complained about.
        Assert.True(exit == ExitCodes.Ok, error);
        // Dropping the empty entries makes `lines[^1]` the summary and not the blank left after
        // the last line break.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Count(l => l.StartsWith("  ok  ", StringComparison.Ordinal)));
        Assert.Equal("4 cases: 4 passed, 0 failed", lines[^1]);
    }

    // Each case of the fixture breaks one kind of expectation: the line it fails at, and why.
    [Theory]
    [InlineData("reaches", "line 7: expect reaches gate: \"gate\" is not on the path")]
    [InlineData("never shows", "line 11: expect never shows gate: \"gate\" is shown")]
    [InlineData("ends at", "line 15: expect ends at rocks: the path stops at \"gate\" (a panel whose every choice is locked)")]
    [InlineData("ending", "line 19: expect ending: the path stops at \"rocks\" (a dead end)")]
    [InlineData("offers", "line 23: expect offers gate #1: #1 \"Open the gate.\" is locked (by never)")]
    [InlineData("locks", "line 26: expect locks ask #1: #1 \"Go round and round.\" is offered")]
    [InlineData("value", "line 30: expect never == true: never is false at the end of the path (\"rocks\")")]
    [InlineData("range at a stop", "line 35: expect never == false at gate: never is true at \"gate\"")]
    [InlineData("no dead end", "line 39: expect no dead-end: the path stops at \"rocks\" (a dead end)")]
    [InlineData("no restart", "line 43: expect no restart: the path stops at \"nowhere\" (a missing passage: the episode restarts)")]
    [InlineData("no cycle", "line 47: expect no cycle-stop: the path stops at \"loopa\" (passages going on at once in a ring)")]
    [InlineData("no stuck", "line 52: expect no stuck: the path stops at \"gate\" (a panel whose every choice is locked)")]
    [InlineData("a pick that is not offered", "line 54: pick 9 is not offered at \"ask\" (offered: 1 \"Go round and round.\", 2 \"Go nowhere.\", 3 \"Wait at the gate.\", 4 \"Run to the rocks.\")")]
    [InlineData("a misspelt passage", "line 59: expect reaches rokcs: the episode has no passage \"rokcs\" (did you mean \"rocks\"?)")]
    [InlineData("always", "line 64: expect never == false always: never is true at \"ask\"")]
    [InlineData("picks past the end", "line 66: the path stops at \"rocks\" before the last 2 picks (1, 2) could be made")]
    public void A_failing_expectation_fails_its_case_with_its_line_and_the_path_that_led_there(string name, string failure)
    {
        // Each row runs the whole fixture again and then looks at one case only, so a row's name
        // must match a case name in the file exactly.
        var (exit, json) = RunJson(Path.Combine(Stories, "hostile.storytest"));

        Assert.Equal(ExitCodes.Failed, exit);
        // `Single` throws when the name is missing or used twice, so case names in the fixture
        // have to stay unique.
        var result = json["cases"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == name)!;
        Assert.False(result["passed"]!.GetValue<bool>());
        Assert.Equal(failure, result["failure"]!.GetValue<string>());
        Assert.StartsWith("start > ask", result["path"]!.GetValue<string>(), StringComparison.Ordinal);
        // Sixteen is the number of rows above, one per case of the fixture. Adding a case to the
        // file means changing this number, the summary in the text report test and the rows
        // together.
        Assert.Equal(16, json["failed"]!.GetValue<int>());
    }

    [Fact]
    public void The_text_report_shows_the_first_failure_and_the_path_under_the_case()
    {
        var (exit, output, _) = Run("test", Path.Combine(Stories, "hostile.storytest"));

        Assert.Equal(ExitCodes.Failed, exit);
        // The closing quotes set the margin that is stripped, which leaves two spaces before FAIL
        // and eight before the lines under it. Both sides get the same line endings because those
        // of the literal follow the source file.
        Assert.Contains("""
              FAIL  reaches
                    line 7: expect reaches gate: "gate" is not on the path
                    path: start > ask [#4 "Run to the rocks."] > rocks
            """.ReplaceLineEndings("\n"), output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // A ring of passages going on at once stops where it first comes round, as the player stops it.
        Assert.Contains("path: start > ask [#1 \"Go round and round.\"] > loopa > loopb > loopa\n", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.EndsWith("16 cases: 0 passed, 16 failed\n", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_file_the_series_own_tests_run_with_their_series_expectations()
    {
        // No file is named, so the command has to find the story tests in the folder given by
        // `--content`.
        var (exit, output, error) = Run("test", "--content", Series, "--lang", "fr");

        // Failing cases are reported on the output, not the error stream, so both go into the
        // message.
        Assert.True(exit == ExitCodes.Ok, output + error);
        Assert.Contains("ok    series: carried globals vary", output, StringComparison.Ordinal);
        Assert.Contains("ok    thanking Jules in the first episode earns the key in the second", output, StringComparison.Ordinal);
    }

    // Each "after" plays its episode from the globals the one before it left: thanking Jules twice over.
    [Theory]
    [InlineData("after 1 pick 1", "trust == 1", true)]
    [InlineData("after 1 pick 1\n  after 1 pick 1", "trust == 2", true)]
    [InlineData("after 1 pick 1\n  after 1 pick 2", "trust == 1", true)]
    [InlineData("after 1 pick 1\n  after 1 pick 1", "trust == 1", false)]
    public void A_case_starts_from_the_end_of_a_path_through_each_earlier_episode_in_turn(string after, string expectation, bool passes)
    {
        // The second row, for example, writes `start 2`, then `after 1 pick 1` twice, then `expect
        // trust == 2`. Pick 1 adds one to `trust` and pick 2 leaves it alone, so picks 1 and 2 end
        // at 1. The last row repeats the path of the second but expects 1, and must fail: the
        // second play does not start again from zero.
        var file = Path.Combine(_folder.FullName, "chain.storytest");
        // The line break and two spaces inside a row's `after` text make it two statements of the
        // same case.
        File.WriteAllText(file, $"case chain\n  start 2\n  {after}\n  expect {expectation}\n  expect reaches key\n");

        var (exit, json) = RunJson(file, "--content", Series, "--lang", "fr");

        Assert.Equal(passes ? ExitCodes.Ok : ExitCodes.Failed, exit);
        Assert.Equal(passes, json["cases"]![0]!["passed"]!.GetValue<bool>());
    }

    /// <summary>
    /// Each row gives the file to edit, the edit, the series expectation it breaks and part of the
    /// failure text. The first adds an ending nothing leads to, the second sends a link past the
    /// passage `alone` straight to its ending, and the third reads a global that never changes. An
    /// edit whose search text is no longer in the fixture changes nothing, and the test then fails
    /// on the exit code.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string> BrokenSeries => new()
    {
        { "E2-zov.xml", x => x.Replace("<passage id=\"end_alone\" type=\"end\"/>", "<passage id=\"end_alone\" type=\"end\"/><passage id=\"end_never\" type=\"end\"/>", StringComparison.Ordinal), "every ending reachable", "E2-zov.xml: the ending \"end_never\" is reached on no path" },
        { "E2-zov.xml", x => x.Replace("<target>alone</target>", "<target>end_alone</target>", StringComparison.Ordinal), "every text reachable", "E2-zov.xml: passage \"alone\" (Narration) is shown on no path" },
        { "E2-zov.xml", x => x.Replace("Jules hands you the key.", "Jules hands you the key, lamp ${{lamp}}.", StringComparison.Ordinal), "carried globals vary", "lamp, read by E2-zov.xml, is false at every ending of E1-zov.xml" },
    };

    [Theory]
    [MemberData(nameof(BrokenSeries))]
    public void A_series_expectation_that_does_not_hold_fails_with_what_breaks_it(string file, Func<string, string> edit, string expectation, string problem)
    {
        // The edits go to a copy because the fixture folder is shared with the other tests.
        var series = CopyOfSeries();
        // A global the first episode declares and never changes.
        var first = Path.Combine(series, "E1-zov.xml");
        // Every row gets `lamp`, though only the third reads it. The other rows so show that a
        // global nobody reads does not break "carried globals vary".
        File.WriteAllText(first, File.ReadAllText(first).Replace("<v type=\"integer\" name=\"trust\"/>", "<v type=\"integer\" name=\"trust\"/><v type=\"boolean\" name=\"lamp\"/>", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(series, file), edit(File.ReadAllText(Path.Combine(series, file))));

        var (exit, json) = RunJson("--content", series, "--lang", "fr");

        Assert.Equal(ExitCodes.Failed, exit);
        // Exactly one case may fail, so this also checks that the edit leaves the series' other
        // cases passing.
        var failed = Assert.Single(json["cases"]!.AsArray(), c => !c!["passed"]!.GetValue<bool>())!;
        Assert.Equal("series: " + expectation, failed["name"]!.GetValue<string>());
        Assert.Contains(problem, failed["failure"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each message starts with the line number that follows the file name in the error, as in
    /// `bad.storytest:3: &gt; compares integers`. A case without an episode is reported at the line
    /// of its `case`, here 1. Two rows swap the kinds of expectation: a series one inside a case,
    /// and a case one inside a series.
    /// </summary>
    [Theory]
    [InlineData("pick 1", "1: \"pick\" belongs to a case")]
    [InlineData("case a\n  expect reaches end", "1: the case \"a\" plays no episode")]
    [InlineData("episode clean.xml\ncase a\n  pick 0", "3: a pick is a number from 1 or a choice's text in double quotes, not 0")]
    [InlineData("episode clean.xml\ncase a\n  expect trust > \"x\"", "3: > compares integers")]
    [InlineData("episode clean.xml\ncase a\n  expect happiness", "3: expected one of: reaches P")]
    [InlineData("episode clean.xml\ncase a\n  expect every ending reachable", "3: expected one of: reaches P")]
    [InlineData("episode clean.xml\nseries\n  expect ending", "3: a series expects one of")]
    [InlineData("episode clean.xml\ncase a\n  walk 1", "3: \"walk\" is no statement of a story test")]
    public void A_story_test_file_that_cannot_be_read_names_the_line_and_exits_2(string text, string message)
    {
        var file = Path.Combine(_folder.FullName, "bad.storytest");
        // The episode is put beside the story test so that `episode clean.xml` can be found and
        // the error comes from the line the row is about.
        File.Copy(Path.Combine(Stories, "clean.xml"), Path.Combine(_folder.FullName, "clean.xml"));
        File.WriteAllText(file, text);

        var (exit, _, error) = Run("test", file);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains($"bad.storytest:{message}", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_series_without_story_tests_says_so_and_passes()
    {
        // The temporary folder is still empty here. The notice goes to the error stream, which
        // leaves the output empty, and the exit code stays 0.
        var (exit, output, error) = Run("test", "--content", _folder.FullName);

        Assert.Equal((ExitCodes.Ok, ""), (exit, output));
        Assert.Contains("holds no .storytest file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_authors_guide_shows_what_the_demos_tests_print()
    {
        var root = RepositoryRoot();
        var guide = File.ReadAllText(Path.Combine(root, "docs", "authoring.md")).ReplaceLineEndings("\n");
        // The marker takes in the opening fence and its line break, so `start` falls on the first
        // character of the sample and the slice ends just before the closing fence. Rewording that
        // sentence in the guide means changing it here too.
        var marker = "(`storyloom test docs/examples/harbour-demo.storytest`):\n\n```\n";
        var start = guide.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        var shown = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
        var demo = Path.Combine(root, "docs", "examples", "harbour-demo.storytest");

        var (exit, output, _) = Run("test", demo);

        // The demo contains a failing case on purpose of its sample, so a failed exit code is the
        // expected one.
        Assert.Equal(ExitCodes.Failed, exit);
        // The report names the file by the path it was given, which is absolute here, so it is
        // turned back into the relative path the guide prints.
        Assert.Equal(shown, output.ReplaceLineEndings("\n").Replace(demo, "docs/examples/harbour-demo.storytest", StringComparison.Ordinal));
    }

    /// <summary>
    /// Climbs from the folder the tests run in until one holds `Storyloom.sln`. The parent of a
    /// drive's root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Storyloom.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    private string CopyOfSeries()
    {
        var copy = _folder.CreateSubdirectory("series").FullName;
        foreach (var file in Directory.EnumerateFiles(Series, "*", SearchOption.AllDirectories))
        {
            // Keeping the path relative to the fixture preserves subfolders, whose folders must
            // exist before `File.Copy` can write into them.
            var target = Path.Combine(copy, Path.GetRelativePath(Series, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    private static (int Exit, JsonNode Json) RunJson(params string[] args)
    {
        // The format option is added after the caller's arguments, so callers must not pass one
        // themselves.
        var (exit, output, error) = Run(["test", .. args, "--format", "json"]);
        // A command that stops before its report writes nothing to the output. Checking that first
        // shows its error text instead of a JSON parsing exception.
        Assert.True(output.Length > 0, error);
        return (exit, JsonNode.Parse(output)!);
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
