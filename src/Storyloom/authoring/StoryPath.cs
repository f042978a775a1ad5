using Storyloom.Logic;

namespace Storyloom.Authoring;

/// <summary>
/// One path through an episode along given picks, walked as the explorer walks (the same reader,
/// logic and flow), with what a story test asks about: the passages shown, the picks, the
/// variables at every stop (each choice panel and the end of the path) and how it stopped.
/// </summary>
internal sealed class StoryPath
{
    private StoryPath(Episode episode, Coverage coverage)
    {
        Episode = episode;
        Coverage = coverage;
    }

    public Episode Episode { get; }

    /// <summary>The offered, locked and taken counts of each choice along the path.</summary>
    public Coverage Coverage { get; }

    /// <summary>Every passage the path ran, in order.</summary>
    public List<string> Trail { get; } = [];

    /// <summary>Each pick: the panel, the choice's index in file order, its text, and how far along <see cref="Trail"/> it was made.</summary>
    public List<(string Passage, int Index, string Text, int At)> Picks { get; } = [];

    /// <summary>Where the path stopped and the variables it held there (a local hides a global of its name).</summary>
    public List<(string Passage, OrderedDictionary<string, Var> Values)> Stops { get; } = [];

    /// <summary>How the path ended; a <see cref="WalkStopKind.Choice"/> stop is a panel reached with no pick left.</summary>
    public WalkStop End { get; private set; }

    /// <summary>The globals at the end of the path: what the next episode starts from.</summary>
    public OrderedDictionary<string, Var> FinalGlobals { get; } = new();

    /// <summary>Why a pick could not be made (not offered, no such text); null when every pick was made.</summary>
    public string? PickProblem { get; private set; }

    /// <exception cref="EpisodeReadException">The text cannot be read.</exception>
    public static StoryPath Play(string xml, string file, IReadOnlyDictionary<string, Var>? carried, IReadOnlyList<StoryPick> picks)
    {
        var (episode, logic) = StoryWalk.Read(xml, file, carried);
        var path = new StoryPath(episode, new Coverage(file, episode));
        var walk = new StoryWalk(episode, logic, path.Coverage) { Trail = path.Trail };
        walk.Start();
        var slots = 0;
        var next = 0;
        while (true)
        {
            var stop = walk.Run(new HashSet<string>(StringComparer.Ordinal), ref slots);
            path.Stops.Add((stop.Id, Values(episode)));
            if (stop.Kind != WalkStopKind.Choice || slots > StoryWalk.MaxSlotsPerPath || next >= picks.Count)
            {
                path.End = slots > StoryWalk.MaxSlotsPerPath ? stop with { Kind = WalkStopKind.Loop } : stop;
                if (next < picks.Count)
                {
                    // Picks the path never came to are a case that does not play what its author wrote.
                    var left = string.Join(", ", picks.Skip(next));
                    path.PickProblem = $"the path stops at \"{stop.Id}\" before the last {(picks.Count - next == 1 ? "pick" : $"{picks.Count - next} picks")} ({left}) could be made";
                }

                break;
            }

            var choices = episode.D_Passage[stop.Id].L_Choice;
            var pick = picks[next++];
            var index = pick.Text is null
                ? (pick.Number <= stop.Offered.Count ? stop.Offered[pick.Number - 1] : -1)
                : stop.Offered.FirstOrDefault(i => choices[i].text == pick.Text, -1);
            if (index < 0)
            {
                var offered = string.Join(", ", stop.Offered.Select((i, n) => $"{n + 1} \"{choices[i].text}\""));
                path.PickProblem = $"pick {pick} is not offered at \"{stop.Id}\" (offered: {offered})";
                path.End = stop;
                break;
            }

            path.Picks.Add((stop.Id, index, choices[index].text, path.Trail.Count));
            path.Coverage.Taken(stop.Id, index);
            walk.Pick(Position(stop.Offered, index));
        }

        StoryVariables.CopyVar(episode.D_Global_Current, path.FinalGlobals);
        return path;
    }

    /// <summary>The path as a reader would tell it: "harbour > ask [#1 "Thank Jules."] > thanks > end".</summary>
    public string Describe()
    {
        var parts = new List<string>();
        var picked = new List<bool>();
        var p = 0;
        for (var i = 0; i < Trail.Count; i++)
        {
            parts.Add(Trail[i]);
            picked.Add(false);
            while (p < Picks.Count && Picks[p].At == i + 1)
            {
                parts[^1] += $" [#{Picks[p].Index + 1} \"{Picks[p].Text}\"]";
                picked[^1] = true;
                p++;
            }
        }

        // A ring of passages going on at once runs thousands of times: the start and the end of a long
        // stretch tell it. Every pick stays, since the picks are what an author mends a case by.
        const int head = 16, tail = 8;
        var told = new List<string>();
        var from = 0;
        for (var i = 0; i <= parts.Count; i++)
        {
            if (i < parts.Count && !picked[i])
            {
                continue;
            }

            var stretch = parts[from..i];
            if (stretch.Count <= head + tail + 1)
            {
                told.AddRange(stretch);
            }
            else
            {
                told.AddRange(stretch[..head]);
                told.Add($"… {stretch.Count - head - tail} more …");
                told.AddRange(stretch[^tail..]);
            }

            if (i < parts.Count)
            {
                told.Add(parts[i]);
            }

            from = i + 1;
        }

        return string.Join(" > ", told);
    }

    private static int Position(IReadOnlyList<int> offered, int index)
    {
        for (var i = 0; i < offered.Count; i++)
        {
            if (offered[i] == index)
            {
                return i;
            }
        }

        return -1;
    }

    private static OrderedDictionary<string, Var> Values(Episode episode)
    {
        var values = new OrderedDictionary<string, Var>(StringComparer.Ordinal);
        foreach (var table in new[] { episode.D_Global_Current, episode.D_Local_Current })
        {
            foreach (var (name, v) in table)
            {
                values[name] = StoryVariables.CopyOf(v);
            }
        }

        return values;
    }
}
