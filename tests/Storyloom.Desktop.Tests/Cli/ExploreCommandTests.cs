/*
 * Runs the explore command in-process: Run hands StoryloomCli two string writers and returns the
 * exit code with both texts. The tests cover the JSON and graph output, the repeatability of a
 * seeded run and the exit code for bad arguments. xUnit builds a new instance for each test case,
 * so each gets its own temporary folder, which Dispose deletes.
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

        var (exit, output, error) = Run("explore", "--exhaustive", "--format", "json", "--graph", graph);

        Assert.True(exit == ExitCodes.Ok, error);
        var episodes = JsonNode.Parse(output)!.AsArray();
        Assert.Equal("E1-zov.xml", episodes[0]!["file"]!.GetValue<string>());
        // Assert.All passes on an empty array, but the index 0 read above would already have
        // thrown on one.
        Assert.All(episodes, e => Assert.True(e!["endings"]!.AsObject().Count > 0));
        Assert.StartsWith("<svg ", File.ReadAllText(graph), StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_prints_the_same_text_report()
    {
        var first = Run("explore", "--walks", "20", "--seed", "5");
        var second = Run("explore", "--walks", "20", "--seed", "5");

        Assert.Equal(ExitCodes.Ok, first.Exit);
        Assert.Equal(first.Output, second.Output);
        Assert.Contains("passages shown", first.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing.xml")]
    [InlineData("--walks", "0")]
    public void Bad_usage_exits_2(params string[] args)
    {
        // Arguments ending in ".xml" are moved into the empty temporary folder, so "missing.xml"
        // names no file whatever the working directory; "--walks" and "0" pass unchanged.
        var (exit, _, _) = Run(["explore", .. args.Select(a => a.EndsWith(".xml", StringComparison.Ordinal) ? Path.Combine(_folder.FullName, a) : a)]);

        Assert.Equal(ExitCodes.Usage, exit);
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
