using System.Globalization;
using System.Text.Json.Nodes;
using Storyloom.JsExpr;
using Storyloom.Logic;
using static Storyloom.Variables;

namespace Storyloom.Tests.Logic;

/// <summary>
/// The story logic and the series progress builder hold no state of their own outside their
/// instances and arguments: many of them at once on many threads give what each gives alone.
/// Deliberately outside the app-state collection, so the app state is free to change meanwhile.
/// </summary>
public class NoSharedStateTests
{
    private const int Worlds = 64;

    private const string Description = """
        {"id": 8, "seasons": [
          {"id": 10, "number": 0, "episodes": [{"id": 1, "name": "One", "number": 0}, {"id": 2, "name": "Two", "number": 1}]},
          {"id": 20, "number": 1, "episodes": [{"id": 3, "name": "Three", "number": 2}]}]}
        """;

    [Fact]
    public void Story_logic_and_series_progress_in_parallel_give_what_each_gives_alone()
    {
        var alone = Enumerable.Range(0, Worlds).Select(World).ToList();

        var together = new string[Worlds];
        Parallel.For(0, Worlds * 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var world = i % Worlds;
            var result = World(world);
            Assert.Equal(alone[world], result);
            together[world] = result;
        });

        Assert.Equal(alone, together);
        Assert.Equal(Worlds, alone.Distinct().Count());
    }

    // One reader's world, its results as one text: an episode that takes over the previous
    // episode's globals, evaluates, branches and interpolates, and the series progress of a
    // saved record that depends on the world's number.
    private static string World(int n)
    {
        var previous = new Episode();
        previous.D_Global_Finish["score"] = new Var("score", n);
        previous.D_Global_Finish["name"] = new Var("name", "Reader " + n.ToString(CultureInfo.InvariantCulture));
        var logic = new StoryLogic { expressionOptions = JsOptions.Quiet, PreviousEpisodes = new Previous(previous) };
        var episode = new Episode();
        new EpisodeReader(logic).ReadEpisode("""
            <episode><global><v type="integer" name="score"/><v type="boolean" name="met"/></global><local><v type="integer" name="clues"/></local>
            <passage id="p1" type="end"/></episode>
            """, episode);
        logic.EvalExpression<object>(episode, "score = score * 2 + 1");
        logic.EvalExpression<object>(episode, "clues += score % 5");
        var branch = logic.ResolveCondition(episode, [new Condition { expression = "score > 40", target = "high" }, new Condition { target = "low" }]);
        var text = logic.InterpolateExpression(episode, "${{name}} has ${{score}} points and ${{clues}} clues");

        var saved = new SerieInfo { currentSeason = 10, currentEpisode = 1 + (n % 3 == 2 ? 1 : 0) };
        saved.D_Season[10] = new SeasonInfo();
        saved.D_Season[10].D_Episode[1] = new EpisodeInfo(1, n % 2 == 0 ? episodeStatus.Finish : episodeStatus.Open);
        if (n % 3 == 2)
        {
            saved.D_Season[10].D_Episode[2] = new EpisodeInfo(2, episodeStatus.Finish);
        }

        var progress = SeriesProgress.Build(SerieDescription.Read(JsonNode.Parse(Description)), saved, isTester: n % 7 == 0);
        var statuses = string.Join(",", progress.Serie.D_Season.Values.SelectMany(s => s.D_Episode.Values).Select(e => e.status));
        return $"{n}: {text}; {branch}; met {episode.D_Global_Current["met"].valueBool}; {statuses}; current {progress.Serie.currentEpisode}; dropped {progress.Dropped.Count}";
    }

    private sealed class Previous(Episode episode) : IPreviousEpisodeSource
    {
        public Episode? LoadPreviousEpisode() => episode;
    }
}
