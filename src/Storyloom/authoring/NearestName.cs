namespace Storyloom.Authoring;

/// <summary>The "did you mean" of lint and the story tests: the known name nearest a misspelt one.</summary>
internal static class NearestName
{
    /// <summary>
    /// The candidate closest to <paramref name="name"/> by edits (a letter added, dropped, changed, or
    /// two swapped; a change of case alone counts less than any), when it is close enough to be a slip:
    /// at most a third of the name's letters, and at least one. Null when none is, or when two are
    /// equally close.
    /// </summary>
    public static string? Find(string name, IEnumerable<string> candidates)
    {
        var limit = Math.Max(1, name.Length / 3);
        string? best = null;
        var bestDistance = int.MaxValue;
        var tie = false;
        foreach (var candidate in candidates)
        {
            if (candidate == name || Math.Abs(candidate.Length - name.Length) > limit)
            {
                continue;
            }

            // Twice the edits, so that a change of case alone (1) comes before any other edit (2).
            var distance = string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase) ? 1 : 2 * Edits(name, candidate);
            if (distance > 2 * limit)
            {
                continue;
            }

            if (distance < bestDistance)
            {
                (best, bestDistance, tie) = (candidate, distance, false);
            }
            else if (distance == bestDistance && candidate != best)
            {
                tie = true;
            }
        }

        return tie ? null : best;
    }

    // The optimal string alignment distance: insertions, deletions, substitutions and swaps of neighbours.
    private static int Edits(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }

        return d[a.Length, b.Length];
    }
}
