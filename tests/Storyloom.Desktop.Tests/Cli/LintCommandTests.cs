/*
 * Checks the lint command from the outside: its exit code, and what it puts on standard output as
 * against standard error. Each test writes small episode files with Write, hands their paths to
 * Run, and compares the triple that comes back. Run calls StoryloomCli.Run in this process with
 * two string writers, so no executable is started. xUnit makes a new instance per test case, so
 * each case gets its own temporary folder, and Dispose deletes it afterwards.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class LintCommandTests : IDisposable
{
    /// <summary>
    /// One wrong target gives three errors: "start" names a passage that does not exist
    /// (missing-target), so nothing leads to "end" (unreachable) and the episode cannot finish
    /// (no-way-to-end). The summaries below count on exactly these three.
    /// </summary>
    private const string Broken = """
        <episode>
          <passage id="start" type="jump"><next>nowhere</next></passage>
          <passage id="end" type="end"/>
        </episode>
        """;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-lint-cli-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_text_form_prints_compiler_style_lines_and_a_summary_and_exits_1_on_errors()
    {
        var file = Write("E9.xml", Broken);

        var (exit, output, _) = Run("lint", file);

        var lines = output.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal(1, exit);
        Assert.Equal($"{file}:2:36: error missing-target passage \"start\": the next passage names \"nowhere\", which is no passage of the episode: the reader would see the episode restart", lines[0]);
        // The last line is the summary, so it is left out here. The passage part is optional in
        // the pattern.
        Assert.All(lines[..^1], l => Assert.Matches(new Regex(@"^.+:\d+:\d+: (error|warning) [a-z-]+( passage "".*"")?: .+$"), l));
        Assert.Equal("3 errors, 0 warnings in 1 file", lines[^1]);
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

        // A file with findings goes first, yet the output must stay empty: one oversized file
        // refuses the whole run.
        var (exit, output, error) = Run("lint", Write("E8.xml", Broken), big);

        Assert.Equal((ExitCodes.Failed, ""), (exit, output));
        Assert.Equal($"error: {big} is larger than 64 MB, the most that is read", error.TrimEnd());
        Assert.Equal(Run("read", big).Error, error);
    }

    [Fact]
    public void The_json_form_is_one_array_on_standard_output_with_the_summary_beside_it()
    {
        var (exit, output, error) = Run("lint", Write("E9.xml", Broken), "--format", "json");

        Assert.Equal(1, exit);
        var findings = JsonNode.Parse(output)!.AsArray();
        // The order of the keys is checked too, since the sequences are compared item by item.
        Assert.Equal(["file", "line", "column", "severity", "rule", "passage", "message"], findings[0]!.AsObject().Select(m => m.Key));
        Assert.Contains(findings, f => f!["rule"]!.GetValue<string>() == "unreachable" && f["passage"]!.GetValue<string>() == "end");
        Assert.Contains(findings, f => f!["rule"]!.GetValue<string>() == "no-way-to-end" && f["severity"]!.GetValue<string>() == "error");
        // In this form the summary goes to standard error, so that standard output parses as JSON
        // on its own.
        Assert.Equal("3 errors, 0 warnings in 1 file", error.Trim());
        // Quotes and letters as they are, the way people and editors read JSON.
        Assert.Contains("names \\\"nowhere\\\"", output, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u00", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_series_lints_clean_with_exit_0()
    {
        // With no file named, the command lints the series that ships with the program.
        var (exit, output, error) = Run("lint");

        Assert.True(exit == 0, output + error);
        Assert.StartsWith("no problems in ", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing.xml")]
    [InlineData("--content", "no-such-folder")]
    [InlineData("--stats", "missing.json")]
    [InlineData("--format", "yaml")]
    public void Bad_usage_exits_2(params string[] args)
    {
        // Only values with "missing" or "no-such" in them are moved into the empty temporary
        // folder, where they surely do not exist. Options and "yaml" pass through as they are.
        var (exit, _, error) = Run(["lint", .. args.Select(a => a.Contains("missing") || a.Contains("no-such") ? Path.Combine(_folder.FullName, a) : a)]);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.StartsWith("error:", error, StringComparison.Ordinal);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
