namespace Storyloom.Authoring;

/// <summary>
/// Chooses the states an episode of a series is explored from among the endings of the one before.
/// An episode can end in thousands of distinct states, too many to explore each; a plain even
/// spread of them can miss a value altogether (every state it takes sailed with the same crew),
/// and then the branch that value opens is reported unreachable when a reader can take it.
/// </summary>
internal static class StartStates
{
    /// <summary>
    /// At most <paramref name="count"/> of the states: first as few as hold every value each global
    /// takes somewhere among them, then others taken evenly across the rest.
    /// </summary>
    public static List<OrderedDictionary<string, Var>> Choose(List<OrderedDictionary<string, Var>> states, int count)
    {
        if (states.Count <= count)
        {
            return states;
        }

        var values = states.Select(Values).ToList();
        var missing = new HashSet<string>(values.SelectMany(v => v), StringComparer.Ordinal);
        var chosen = new List<int>();
        var taken = new bool[states.Count];
        while (missing.Count > 0 && chosen.Count < count)
        {
            // The state holding the most values not yet held; the first of equals, so a run is repeatable.
            var best = -1;
            var bestNew = 0;
            for (var i = 0; i < states.Count; i++)
            {
                var fresh = taken[i] ? 0 : values[i].Count(missing.Contains);
                if (fresh > bestNew)
                {
                    (best, bestNew) = (i, fresh);
                }
            }

            taken[best] = true;
            chosen.Add(best);
            missing.ExceptWith(values[best]);
        }

        var rest = Enumerable.Range(0, states.Count).Where(i => !taken[i]).ToList();
        var more = count - chosen.Count;
        chosen.AddRange(Enumerable.Range(0, more).Select(i => rest[i * rest.Count / more]));
        return chosen.Order().Select(i => states[i]).ToList();
    }

    private static string[] Values(OrderedDictionary<string, Var> state) =>
        state.Select(g => g.Key + "=" + StoryWalk.ValueText(g.Value)).ToArray();
}
