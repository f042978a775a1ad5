using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// The kinds of findings `explore --fail-on` turns into a failed run, each read off the explorer's
/// coverage of an episode. Names never change once shipped: scripts and CI name them.
/// </summary>
internal static class ExploreFindings
{
    /// <summary>Each kind with what it catches, in the order docs/authoring.md lists them.</summary>
    public static IReadOnlyList<(string Name, string Summary, Func<Coverage, IEnumerable<string>> Find)> Kinds { get; } =
    [
        ("never-shown", "a passage shown on no path", c => ExploreOutput.NeverShown(c).Select(id => Passage(c, id))),
        ("never-shown-text", "a passage with text for the reader shown on no path", c => ExploreOutput.NeverShown(c).Where(id => HasText(c.Episode.D_Passage[id])).Select(id => Passage(c, id))),
        ("never-offered", "a choice of a shown panel that its locks kept from every path", c => ExploreOutput.NeverTaken(c).Where(t => !t.Offered).Select(t => $"choice {t.Passage} #{t.Index + 1} \"{t.Choice.text}\", locked by {ExploreOutput.Locks(t.Choice)}")),
        ("never-taken", "a choice offered but picked on no path (with random walks, the seed decides)", c => ExploreOutput.NeverTaken(c).Where(t => t.Offered).Select(t => $"choice {t.Passage} #{t.Index + 1} \"{t.Choice.text}\"")),
        ("dead-end", "a path that ends at a dead end", c => c.DeadEnds.Select(d => $"passage \"{d.Key}\" on {Paths(d.Value)}")),
        ("stuck", "a choice panel whose every choice was locked", c => c.NoChoice.Select(d => $"passage \"{d.Key}\" on {Paths(d.Value)}")),
        ("restart", "a path that met a missing passage and restarted the episode", c => c.Restarts.Select(r => $"\"{r.Key.Missing}\" named by \"{r.Key.From}\" on {Paths(r.Value)}")),
        ("cycle-stop", "a path stopped by the guard against passages going on at once forever", c => c.CycleStops.Select(d => $"passage \"{d.Key}\" on {Paths(d.Value)}")),
        ("truncated", "an exhaustive run cut short at `--max-paths`, so the others are not the whole story", c => c.Truncated ? [$"after {Paths(c.Paths)}"] : []),
    ];

    /// <summary>The names of the kinds, for messages.</summary>
    public static IEnumerable<string> Names => Kinds.Select(k => k.Name);

    /// <summary>Whether <paramref name="name"/> is the name of a kind.</summary>
    public static bool IsKind(string name) => Kinds.Any(k => k.Name == name);

    /// <summary>The findings of the asked kinds, episode by episode in the order of the kinds.</summary>
    public static List<ExploreFinding> Find(IEnumerable<Coverage> coverages, IReadOnlyCollection<string> kinds)
    {
        var found = new List<ExploreFinding>();
        foreach (var coverage in coverages)
        {
            foreach (var (name, _, find) in Kinds.Where(k => kinds.Contains(k.Name)))
            {
                found.AddRange(find(coverage).Select(what => new ExploreFinding(coverage.File, name, what)));
            }
        }

        return found;
    }

    private static bool HasText(Passage passage) =>
        passage.type is PassageType.Narration or PassageType.Dialog or PassageType.Info or PassageType.Choice or PassageType.End or PassageType.DeadEnd
        && passage.L_Textes.Any(t => !string.IsNullOrWhiteSpace(t.text));

    private static string Passage(Coverage c, string id) => $"passage \"{id}\" ({c.Episode.D_Passage[id].type})";

    private static string Paths(int n) => n == 1 ? "1 path" : $"{n} paths";
}
