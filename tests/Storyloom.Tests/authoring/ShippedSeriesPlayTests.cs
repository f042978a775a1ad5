using System.Text.Json.Nodes;
using Storyloom.Authoring;
using Storyloom.Shell;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Authoring;

/// <summary>
/// Every packaged episode, in both languages, played as `storyloom play FILE --stats ... --choose ...`
/// plays it, along its first and along its last choices (both walks must reach the End) and along
/// seeded random choices (which may also stop at a dead end), with nothing going wrong on the way.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ShippedSeriesPlayTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    // A few seeds are enough to leave the first and last choices and walk the branches in between.
    private static readonly int[] Seeds = [1, 2, 3];

    public static TheoryData<string, string, bool> Walks()
    {
        var data = new TheoryData<string, string, bool>();
        var description = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "jsonSerieDescription.json")))!;
        foreach (var rank in description["seasons"]!.AsArray().SelectMany(s => s!["episodes"]!.AsArray()).Select(e => e!["number"]!.GetValue<int>()).Order())
        {
            foreach (var (file, language) in new[] { (SeriesLayout.EpisodeFile(rank + 1, "fr"), "fr"), (SeriesLayout.EpisodeFile(rank + 1, "en"), "en") })
            {
                data.Add(file, language, false);
                data.Add(file, language, true);
            }
        }

        return data;
    }

    public static TheoryData<string, string, int> RandomWalks()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var row in Walks().Where(r => !(bool)r[2]))
        {
            foreach (var seed in Seeds)
            {
                data.Add((string)row[0], (string)row[1], seed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void An_episode_reaches_its_end_along_its_first_and_along_its_last_choices(string file, string language, bool last)
    {
        var number = file[1..file.IndexOf('-', StringComparison.Ordinal)];
        var choices = new List<int>();
        // The last offered choice is only known once its panel is shown, so the list grows as the
        // panels come: the driver reads each number when it presses, after the panel is printed.
        var output = new EventLines(last ? choices : null);
        var error = new StringWriter();

        var request = new PlayRequest
        {
            EpisodeFile = Path.Combine(Content, file),
            StatisticsFile = Path.Combine(Content, "Choices", "json", number + ".json"),
            Language = language,
            Choices = choices,
        };

        var outcome = PlaySession.Run(request, AppSettings.FromValues(new Dictionary<string, string?> { ["Device:Id"] = "shipped-series-test" }), output, error);

        var events = output.Events.Select(e => e["event"]!.GetValue<string>()).ToList();
        Assert.True(outcome == PlayOutcome.Finished, $"{file}: {outcome}\n{error}");
        Assert.Equal("end", events[^1]);
        Assert.DoesNotContain("restart", events);
        var panels = output.Events.Where(e => e["event"]!.GetValue<string>() == "choices").Select(e => e["choices"]!.AsArray().Count).ToList();
        var picks = output.Events.Where(e => e["event"]!.GetValue<string>() == "pick").Select(e => e["index"]!.GetValue<int>()).ToList();
        Assert.NotEmpty(picks);
        Assert.Equal(last ? panels : panels.Select(_ => 1), picks);
        var problems = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !IsFirstStartOfTheSaveStore(l))
            .ToList();
        Assert.True(problems.Count == 0, $"{file}: {string.Join('\n', problems)}");
    }

    [Theory]
    [MemberData(nameof(RandomWalks))]
    public void An_episode_reaches_an_end_or_a_dead_end_along_seeded_random_choices(string file, string language, int seed)
    {
        var number = file[1..file.IndexOf('-', StringComparison.Ordinal)];
        var choices = new List<int>();
        var output = new EventLines(choices, new Random(seed));
        var error = new StringWriter();

        var request = new PlayRequest
        {
            EpisodeFile = Path.Combine(Content, file),
            StatisticsFile = Path.Combine(Content, "Choices", "json", number + ".json"),
            Language = language,
            Choices = choices,
        };

        var outcome = PlaySession.Run(request, AppSettings.FromValues(new Dictionary<string, string?> { ["Device:Id"] = "shipped-series-test" }), output, error);

        var events = output.Events.Select(e => e["event"]!.GetValue<string>()).ToList();
        Assert.True(outcome == PlayOutcome.Finished, $"{file} seed {seed}: {outcome}\n{error}");
        Assert.Contains(events[^1], new[] { "end", "deadend" });
        Assert.DoesNotContain("restart", events);
        var picks = output.Events.Where(e => e["event"]!.GetValue<string>() == "pick").Select(e => e["index"]!.GetValue<int>()).ToList();
        Assert.Equal(choices.Take(picks.Count), picks);
        var problems = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !IsFirstStartOfTheSaveStore(l))
            .ToList();
        Assert.True(problems.Count == 0, $"{file} seed {seed}: {string.Join('\n', problems)}");
    }

    // A fresh save store says once per file that it has none yet; nothing else may be logged.
    private static bool IsFirstStartOfTheSaveStore(string line) =>
        line.StartsWith("[warn] save file sgv/", StringComparison.Ordinal) && line.EndsWith(" does not exist", StringComparison.Ordinal);

    /// <summary>Keeps the printed JSON lines, and for a last-choice or random walk picks at each panel as it is shown.</summary>
    private sealed class EventLines(List<int>? lastChoices, Random? random = null) : StringWriter
    {
        public List<JsonNode> Events { get; } = [];

        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (string.IsNullOrWhiteSpace(value))
            {
                return;
            }

            var line = JsonNode.Parse(value)!;
            Events.Add(line);
            if (lastChoices is not null && line["event"]!.GetValue<string>() == "choices")
            {
                var offered = line["choices"]!.AsArray().Count;
                lastChoices.Add(random is null ? offered : random.Next(1, offered + 1));
            }
        }
    }
}
