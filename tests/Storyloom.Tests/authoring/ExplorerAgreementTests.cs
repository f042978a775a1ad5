using System.Text.Json.Nodes;
using Storyloom.Authoring;
using Storyloom.Player;
using Storyloom.Shell;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Authoring;

/// <summary>
/// The explorer walks the passages with its own copy of the sequencer's path rules, for speed; these
/// walks hold that copy to the real player: along the same picks, the episode screen must show the
/// same passages in the same order and offer the same choices.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ExplorerAgreementTests
{
    private static readonly int[] Seeds = [1, 7, 42];

    public static TheoryData<string> Episodes()
    {
        var data = new TheoryData<string>();
        var description = JsonNode.Parse(File.ReadAllText(Path.Combine(Linter.PackagedContent, "jsonSerieDescription.json")))!;
        foreach (var rank in description["seasons"]!.AsArray().SelectMany(s => s!["episodes"]!.AsArray()).Select(e => e!["number"]!.GetValue<int>()).Order())
        {
            data.Add(SeriesLayout.EpisodeFile(rank + 1, "fr"));
            data.Add(SeriesLayout.EpisodeFile(rank + 1, "en"));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Episodes))]
    public void The_explorers_walk_shows_what_the_real_player_shows_along_the_same_picks(string file)
    {
        var path = Path.Combine(Linter.PackagedContent, file);
        var xml = File.ReadAllText(path);
        var compared = 0;
        foreach (var seed in Seeds)
        {
            var (episode, logic) = StoryWalk.Read(xml, file, null);
            var coverage = new Coverage(file, episode);
            var walk = new StoryWalk(episode, logic, coverage) { Trail = [] };
            var picks = new List<int>();
            Explorer.Random(walk, coverage, new Random(seed), picks);
            if (coverage.Endings.Count + coverage.DeadEnds.Count == 0)
            {
                // A walk stopped as a loop or a restart has no end the player would reach too.
                continue;
            }

            var expected = walk.Trail.Where(id => episode.D_Passage[id].type is not (Variables.PassageType.Condition or Variables.PassageType.Jump
                or Variables.PassageType.Variable or Variables.PassageType.Achievement)).ToList();
            var (shown, played) = Play(path, picks);

            Assert.Equal(expected, shown);
            Assert.Equal(picks, played);
            compared++;
        }

        Assert.True(compared > 0, $"{file}: no seeded walk reached an end to compare");
    }

    private static (List<string> Shown, List<int> Picks) Play(string path, List<int> picks)
    {
        var steps = new Steps();
        var error = new StringWriter();
        var request = new PlayRequest { EpisodeFile = path, Choices = picks, Preview = true, MaxSteps = 5_000 };
        var outcome = PlaySession.Run(request, AppSettings.FromValues(new Dictionary<string, string?> { ["Device:Id"] = "agreement-test" }), steps, null, () => { }, TextWriter.Null, error);

        Assert.True(outcome == PlayOutcome.Finished, $"{Path.GetFileName(path)}: {outcome}\n{error}");
        return (steps.Shown, steps.Picks);
    }

    /// <summary>The passages the screen shows (slots, choice panels, the End) and the picks, as the walk counts them.</summary>
    private sealed class Steps : IEpisodeObserver
    {
        public List<string> Shown { get; } = [];

        public List<int> Picks { get; } = [];

        public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts) => Shown.Add(id);

        public void ChoicesShown(string id, IReadOnlyList<string> choices) => Shown.Add(id);

        public void ChoicePicked(int index, string target) => Picks.Add(index + 1);

        public void Restarting(string missingId) => Shown.Add("restart " + missingId);

        public void DeadEnd(string id)
        {
        }

        public void Ended(string id, int? nextEpisode) => Shown.Add(id);

        public void Saved(int kinds, string? failure)
        {
        }
    }
}
