using System.Text.Json.Nodes;
using Storyloom.Authoring;
using Storyloom.Player;
using Storyloom.Shell;
using Storyloom.Tests.Story;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Authoring;

/// <summary>
/// The explorer and the episode screen run the story through one stepper; these walks hold them
/// together end to end: along the same picks, the real player must show the same passages in the
/// same order, offer the same choices and stop the same way, whatever the walk ended on (an end, a
/// dead end, a loop, a restart, a cycle stop or a panel with every choice locked).
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ExplorerAgreementTests : IDisposable
{
    private static readonly int[] Seeds = [1, 7, 42];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-agreement-");

    public void Dispose() => _folder.Delete(recursive: true);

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

    /// <summary>Small episodes that end every way a path can end, each with the stop its walks must reach.</summary>
    public static TheoryData<string, string, string> Hostile() => new()
    {
        { "two split slots going into each other", Episode(Slot("a", "b", "split", height: 960), Slot("b", "a", "split", height: 960)), nameof(WalkStopKind.CycleStop) },
        { "a condition and a jump going round", Episode(Slot("a", "c1"), Condition("c1", (null, "j1")), Jump("j1", "c1")), nameof(WalkStopKind.CycleStop) },
        { "a split slot going round through a jump", Episode(Slot("a", "b"), Slot("b", "j", "split", height: 960), Jump("j", "b")), nameof(WalkStopKind.CycleStop) },
        { "a condition with no branch on the first passage", Episode(Condition("c", ("score > 1", "a")), Slot("a", "e"), End("e")), nameof(WalkStopKind.Restart) },
        { "a slot whose next passage is missing", Episode(Slot("a", "b"), Slot("b", "gone"), End("e")), nameof(WalkStopKind.Restart) },
        { "a choice whose target is missing", Episode(Slot("a", "q"), Choice("q", Pick("Left", "nowhere"), Pick("Right", "nowhere either"))), nameof(WalkStopKind.Restart) },
        { "a panel with every choice locked", Episode(Slot("a", "q"), Choice("q", Pick("Only rich", "e", "score > 10"), Pick("Only famous", "e", "count > 10")), End("e")), nameof(WalkStopKind.NoChoice) },
        { "two slots tapped into each other", Episode(Slot("a", "b"), Slot("b", "a", "split_tap")), nameof(WalkStopKind.Loop) },
        { "a dead end behind a split_delay slot", Episode(Slot("a", "b", "split_delay", height: 960), Slot("b", "d", "split_tap", height: 960), Slot("d", "", type: "deadend")), nameof(WalkStopKind.DeadEnd) },
        {
            "assignments, achievements and a first passage shown again",
            Episode(
                Variable("v", "a", "count = count + 1"),
                Slot("a", "q"),
                Choice("q", Pick("Again", "v", "count < 2"), Pick("On", "w")),
                Achievement("w", "c"),
                Condition("c", ("count == 1", "e"), (null, "d")),
                Slot("d", "", type: "deadend"),
                End("e")),
            nameof(WalkStopKind.Ending)
        },
    };

    [Theory]
    [MemberData(nameof(Episodes))]
    public void The_explorers_walk_shows_what_the_real_player_shows_along_the_same_picks(string file)
    {
        var path = Path.Combine(Linter.PackagedContent, file);
        foreach (var seed in Seeds)
        {
            Compare(path, seed);
        }
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_episode_stops_the_walk_and_the_player_the_same_way(string name, string xml, string expected)
    {
        var path = Path.Combine(_folder.FullName, string.Concat(name.Split(' ')) + ".xml");
        File.WriteAllText(path, xml);
        foreach (var seed in Seeds)
        {
            Assert.Equal(expected, Compare(path, seed).ToString());
        }
    }

    private WalkStopKind Compare(string path, int seed)
    {
        var file = Path.GetFileName(path);
        var (episode, logic) = StoryWalk.Read(File.ReadAllText(path), file, null);
        var coverage = new Coverage(file, episode);
        var walk = new StoryWalk(episode, logic, coverage) { Trail = [] };
        var picks = new List<int>();
        var stop = Explorer.Random(walk, coverage, new Random(seed), picks);

        var expected = walk.Trail.Where(id => episode.D_Passage[id].type is not (Variables.PassageType.Condition or Variables.PassageType.Jump
            or Variables.PassageType.Variable or Variables.PassageType.Achievement)).ToList();
        var finished = stop.Kind is WalkStopKind.Ending or WalkStopKind.DeadEnd;

        // A path that does not end is played as far as the walk went: as many taps and picks, then
        // the player stops for want of steps, or stands still after a cycle stop or a locked panel.
        var (outcome, shown, played) = Play(path, picks, finished ? 5_000 : walk.Steps, restarts: stop.Kind == WalkStopKind.Restart);
        Assert.True(finished ? outcome == PlayOutcome.Finished : outcome == PlayOutcome.Stopped, $"{file}, seed {seed}: the walk ended as {stop.Kind}, the player as {outcome}");
        if (stop.Kind == WalkStopKind.Restart)
        {
            // The player goes on after the restart, from the first passage.
            expected.Add("restart " + stop.Id);
            Assert.Equal(expected, shown.Take(expected.Count));
        }
        else
        {
            Assert.Equal(expected, shown);
        }

        Assert.Equal(picks, played);
        return stop.Kind;
    }

    /// <summary>Plays in preview mode, or with saves in a folder of its own where a restart is to be seen (a preview ignores missing passages).</summary>
    private (PlayOutcome Outcome, List<string> Shown, List<int> Picks) Play(string path, List<int> picks, int maxSteps, bool restarts)
    {
        var steps = new Steps();
        var error = new StringWriter();
        var request = new PlayRequest { EpisodeFile = path, Choices = picks, Preview = !restarts, MaxSteps = maxSteps };
        var values = new Dictionary<string, string?> { ["Device:Id"] = "agreement-test" };
        if (restarts)
        {
            values["DataDir"] = _folder.CreateSubdirectory("data-" + Guid.NewGuid().ToString("N")).FullName;
        }

        var outcome = PlaySession.Run(request, AppSettings.FromValues(values), steps, null, () => { }, TextWriter.Null, error);
        return (outcome, steps.Shown, steps.Picks);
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
