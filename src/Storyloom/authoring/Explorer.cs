using System.Text.Json.Nodes;

namespace Storyloom.Authoring;

/// <summary>
/// Plays episodes along many paths without a screen and gathers their coverage. A series is explored
/// in the description's order, each episode from the global values its predecessor's endings leave,
/// so choices locked by earlier episodes are offered as a reader would find them.
/// </summary>
public static class Explorer
{
    /// <exception cref="EpisodeReadException">An episode file cannot be read.</exception>
    /// <exception cref="SerieDescriptionException">The series description cannot be read.</exception>
    /// <exception cref="IOException">A file cannot be read.</exception>
    internal static List<Coverage> Explore(ExploreRequest request)
    {
        if (request.EpisodeFile is { } file)
        {
            return [ExploreEpisode(file, File.ReadAllText(file), [], request)];
        }

        var folder = request.ContentFolder ?? Linter.PackagedContent;
        var description = Path.Combine(folder, request.Language == "en" ? SeriesLint.EnglishDescription : SeriesLint.FrenchDescription);
        var serie = SerieDescription.Read(JsonNode.Parse(File.ReadAllText(description)));
        var results = new List<Coverage>();
        List<OrderedDictionary<string, Var>> starts = [];
        foreach (var info in serie.Seasons.SelectMany(s => s.Episodes))
        {
            var name = SeriesLayout.EpisodeFile(SeriesLayout.NumberOfRank(info.Number), request.Language);
            var path = Path.Combine(folder, name);
            var coverage = ExploreEpisode(name, File.ReadAllText(path), starts, request);
            results.Add(coverage);
            starts = StartStates.Choose(coverage.EndStates, ExploreRequest.MaxStartStates);
        }

        return results;
    }

    private static Coverage ExploreEpisode(string file, string xml, IReadOnlyList<OrderedDictionary<string, Var>> starts, ExploreRequest request)
    {
        var startStates = starts.Count > 0 ? starts : [new OrderedDictionary<string, Var>()];
        Coverage? coverage = null;
        var random = new Random(request.Seed);
        var walksPerStart = Math.Max(1, request.Walks / startStates.Count);
        var explored = request.OncePerState ? new HashSet<string>(StringComparer.Ordinal) : null;
        foreach (var start in startStates)
        {
            var (episode, logic) = StoryWalk.Read(xml, file, start);
            coverage ??= new Coverage(file, episode);
            var walk = new StoryWalk(episode, logic, coverage);
            if (request.Exhaustive)
            {
                walk.Start();
                Every(walk, coverage, [], 0, request.MaxPaths, explored);
            }
            else
            {
                for (var i = 0; i < walksPerStart; i++)
                {
                    Random(walk, coverage, random);
                }
            }
        }

        return coverage!;
    }

    /// <summary>One random walk from the first passage to the end of its path.</summary>
    /// <param name="picks">When given, each pick is added as a reader presses it: from 1, among the offered choices.</param>
    /// <returns>Where the path ended.</returns>
    internal static WalkStop Random(StoryWalk walk, Coverage coverage, Random random, List<int>? picks = null)
    {
        var episode = walk.Episode;
        Logic.StoryVariables.CopyVar(episode.D_Global_Init, episode.D_Global_Current);
        Logic.StoryVariables.CopyVar(episode.D_Local_Init, episode.D_Local_Current);
        walk.Start();
        var slots = 0;
        while (true)
        {
            // A fresh set per stretch: coming back to a choice is no loop for a reader who can pick otherwise.
            var stop = walk.Run(new HashSet<string>(StringComparer.Ordinal), ref slots);
            if (stop.Kind != WalkStopKind.Choice || slots > StoryWalk.MaxSlotsPerPath)
            {
                var end = stop.Kind == WalkStopKind.Choice ? stop with { Kind = WalkStopKind.Loop } : stop;
                coverage.PathEnded(end, episode);
                return end;
            }

            var position = random.Next(stop.Offered.Count);
            var pick = stop.Offered[position];
            picks?.Add(position + 1);
            coverage.Taken(stop.Id, pick);
            walk.Pick(position);
        }
    }

    /// <param name="explored">When given, the states at a choice panel already explored (from any start): each is explored once.</param>
    private static void Every(StoryWalk walk, Coverage coverage, HashSet<string> seen, int slots, int maxPaths, HashSet<string>? explored)
    {
        var stop = walk.Run(seen, ref slots);
        if (stop.Kind != WalkStopKind.Choice)
        {
            coverage.PathEnded(stop, walk.Episode);
            return;
        }

        // The same passage with the same values goes on the same ways, whatever path led to it.
        if (explored is not null && !explored.Add(walk.StateKey(stop.Id)))
        {
            return;
        }

        var snapshot = walk.Snapshot();
        for (var position = 0; position < stop.Offered.Count; position++)
        {
            if (coverage.Paths >= maxPaths)
            {
                coverage.Truncated = true;
                return;
            }

            walk.Restore(snapshot);
            coverage.Taken(stop.Id, stop.Offered[position]);
            walk.Pick(position);
            Every(walk, coverage, new HashSet<string>(seen, StringComparer.Ordinal), slots, maxPaths, explored);
        }
    }
}
