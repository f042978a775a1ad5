/*
 * Tallies what walking one episode's story reaches, fed by the caller step by step. Shown, Offered
 * and Taken count single steps; PathEnded then closes the path, files it under one kind of stop
 * and, for an ending, has RecordValues read the variables out of the episode. The count
 * dictionaries gain a key only at the first count, so a missing key means it never happened, and
 * CoverageGraph relies on that to mark passages as unseen. Range turns recorded values into report
 * text and changes nothing.
 */
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>What the walks of one episode saw: passages shown, choices offered and taken, how each path ended.</summary>
internal sealed class Coverage
{
    public Coverage(string file, Episode episode)
    {
        File = file;
        Episode = episode;
    }

    public string File { get; }

    public Episode Episode { get; }

    /// <summary>
    /// PathEnded raises this together with exactly one stop counter, so it equals the sum of
    /// Endings, DeadEnds, NoChoice, Restarts, CycleStops and LoopStops.
    /// </summary>
    public int Paths { get; private set; }

    /// <summary>The path bound was reached before every combination was played.</summary>
    public bool Truncated { get; set; }

    public Dictionary<string, int> ShownCount { get; } = new(StringComparer.Ordinal);

    /// <summary>Per choice passage and place: how often it was offered, locked and taken.</summary>
    public Dictionary<(string Passage, int Index), (int Offered, int Locked, int Taken)> Choices { get; } = [];

    public Dictionary<string, int> Endings { get; } = new(StringComparer.Ordinal);

    /// <summary>Every value each variable held at each ending, in the order first seen.</summary>
    public Dictionary<string, OrderedDictionary<string, List<Var>>> EndingValues { get; } = new(StringComparer.Ordinal);

    /// <summary>The globals at each distinct ending state: where the next episode starts from.</summary>
    public List<OrderedDictionary<string, Var>> EndStates { get; } = [];

    /// <summary>
    /// Text keys of the states already in EndStates, so a repeated state is found without comparing
    /// dictionaries.
    /// </summary>
    private readonly HashSet<string> _endStateKeys = new(StringComparer.Ordinal);

    public Dictionary<string, int> DeadEnds { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> NoChoice { get; } = new(StringComparer.Ordinal);

    /// <summary>Missing ids, by the passage that named them.</summary>
    public Dictionary<(string Missing, string From), int> Restarts { get; } = [];

    public Dictionary<string, int> CycleStops { get; } = new(StringComparer.Ordinal);

    public int LoopStops { get; private set; }

    public void Shown(string id) => ShownCount[id] = ShownCount.GetValueOrDefault(id) + 1;

    /// <summary>
    /// An open choice raises Offered and a locked one raises only Locked, so the times it appeared
    /// are the sum of both: (2, 0, 1) becomes (2, 1, 1) after a locked offer.
    /// </summary>
    public void Offered(string id, int index, bool open)
    {
        var c = Choices.GetValueOrDefault((id, index));
        Choices[(id, index)] = open ? (c.Offered + 1, c.Locked, c.Taken) : (c.Offered, c.Locked + 1, c.Taken);
    }

    public void Taken(string id, int index)
    {
        var c = Choices.GetValueOrDefault((id, index));
        Choices[(id, index)] = (c.Offered, c.Locked, c.Taken + 1);
    }

    /// <summary>Counts a finished path by how it stopped.</summary>
    public void PathEnded(WalkStop stop, Episode episode)
    {
        Paths++;
        switch (stop.Kind)
        {
            case WalkStopKind.Ending:
                Endings[stop.Id] = Endings.GetValueOrDefault(stop.Id) + 1;
                // The values are read from the episode as it stands, so call PathEnded before the
                // episode is reset or moved to another path.
                RecordValues(stop.Id, episode);
                break;
            case WalkStopKind.DeadEnd:
                DeadEnds[stop.Id] = DeadEnds.GetValueOrDefault(stop.Id) + 1;
                break;
            case WalkStopKind.NoChoice:
                NoChoice[stop.Id] = NoChoice.GetValueOrDefault(stop.Id) + 1;
                break;
            case WalkStopKind.Restart:
                Restarts[(stop.Id, stop.From)] = Restarts.GetValueOrDefault((stop.Id, stop.From)) + 1;
                break;
            case WalkStopKind.CycleStop:
                CycleStops[stop.Id] = CycleStops.GetValueOrDefault(stop.Id) + 1;
                break;
            default:
                // A kind without its own case lands here, so a new WalkStopKind counts as a loop
                // stop until it gets one.
                LoopStops++;
                break;
        }
    }

    private void RecordValues(string ending, Episode episode)
    {
        if (!EndingValues.TryGetValue(ending, out var table))
        {
            EndingValues[ending] = table = new OrderedDictionary<string, List<Var>>();
        }

        // Globals and locals go into one table by name; a name found in both shares one list.
        foreach (var source in new[] { episode.D_Global_Current, episode.D_Local_Current })
        {
            foreach (var (name, v) in source)
            {
                if (!table.TryGetValue(name, out var values))
                {
                    table[name] = values = [];
                }

                if (!values.Any(x => StoryWalk.ValueText(x) == StoryWalk.ValueText(v)))
                {
                    // A copy is stored, so later changes to the episode's variable cannot alter
                    // the record.
                    values.Add(new Var { name = v.name, type = v.type, valueInt = v.valueInt, valueBool = v.valueBool, valueString = v.valueString });
                }
            }
        }

        var globals = new OrderedDictionary<string, Var>();
        Logic.StoryVariables.CopyVar(episode.D_Global_Current, globals);
        // Only globals form the key, as name=text pairs joined by "|"; paths that differ just in
        // locals give one end state.
        var key = string.Join("|", globals.Select(g => g.Key + "=" + StoryWalk.ValueText(g.Value)));
        if (_endStateKeys.Add(key))
        {
            EndStates.Add(globals);
        }
    }

    /// <summary>"0..3", "true, false", or the texts seen, for the report.</summary>
    public static string Range(List<Var> values)
    {
        // The first value's type decides for the whole list. Integers 0, 2 and 3 give "0..3",
        // which does not show the gap, and an empty list gives an empty text.
        if (values.Count > 0 && values[0].type == VariableType.Int)
        {
            var min = values.Min(v => v.valueInt);
            var max = values.Max(v => v.valueInt);
            return min == max ? $"{min}" : $"{min}..{max}";
        }

        return string.Join(", ", values.Select(StoryWalk.ValueText).Order(StringComparer.Ordinal));
    }
}
