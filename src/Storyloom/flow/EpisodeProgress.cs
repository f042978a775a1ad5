namespace Storyloom.Flow;

/// <summary>
/// How far a reader is through an episode along the path they took: the slots read, over the slots read
/// plus the fewest slots still to read before an end. The fewest slots to an end are worked out once per
/// episode, from the graph of its passages; a passage that leads to no end (only to dead ends) has none.
/// </summary>
public sealed class EpisodeProgress
{
    /// <summary>No end can be reached from the passage.</summary>
    public const int NoEnd = int.MaxValue;

    // The highest value written before the episode is finished: a fraction of 1 means finished.
    private const float BelowFinished = 0.99f;

    private readonly Dictionary<string, int> _fewest;
    private readonly Episode _episode;

    private EpisodeProgress(Episode episode, Dictionary<string, int> fewest)
    {
        _episode = episode;
        _fewest = fewest;
    }

    /// <summary>The fewest slots from each passage of <paramref name="episode"/> to an end.</summary>
    public static EpisodeProgress Of(Episode episode)
    {
        // Backwards from the ends: a passage's distance is its own weight (1 for a slot) plus its nearest way out's.
        var before = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var fewest = new Dictionary<string, int>(StringComparer.Ordinal);
        var queue = new PriorityQueue<string, int>();
        foreach (var (id, passage) in episode.D_Passage)
        {
            foreach (var target in WaysOut(passage))
            {
                if (!before.TryGetValue(target, out var list))
                {
                    before[target] = list = [];
                }

                list.Add(id);
            }

            if (passage.type == Variables.PassageType.End)
            {
                fewest[id] = 0;
                queue.Enqueue(id, 0);
            }
        }

        while (queue.TryDequeue(out var id, out var distance))
        {
            if (fewest[id] != distance || !before.TryGetValue(id, out var sources))
            {
                continue;
            }

            foreach (var source in sources)
            {
                var through = distance + (IsSlot(episode.D_Passage[source]) ? 1 : 0);
                if (!fewest.TryGetValue(source, out var known) || through < known)
                {
                    fewest[source] = through;
                    queue.Enqueue(source, through);
                }
            }
        }

        return new EpisodeProgress(episode, fewest);
    }

    /// <summary>The fewest slots, <paramref name="id"/> itself included, from the passage to an end; <see cref="NoEnd"/> when none can be reached.</summary>
    public int FewestSlotsFrom(string id) => _fewest.TryGetValue(id, out var n) ? n : NoEnd;

    /// <summary>The fewest slots still to read once the passage <paramref name="id"/> is reached (a slot reached is read).</summary>
    public int SlotsLeftAt(string id)
    {
        var from = FewestSlotsFrom(id);
        return from != NoEnd && _episode.D_Passage.TryGetValue(id, out var passage) && IsSlot(passage) ? from - 1 : from;
    }

    /// <summary>
    /// The fraction of the episode read: 0 before a slot is read, strictly between 0 and 1 while reading
    /// (with no end in reach, the slots read over one more), 1 only once finished.
    /// </summary>
    public static float Fraction(int slotsRead, int slotsLeft, bool finished)
    {
        if (finished)
        {
            return 1;
        }

        if (slotsRead <= 0)
        {
            return 0;
        }

        var left = slotsLeft == NoEnd ? 1 : Math.Max(0, slotsLeft);
        return MathF.Min(BelowFinished, (float)slotsRead / (slotsRead + left));
    }

    /// <summary>Whether the reader reads the passage as a slot of its own.</summary>
    public static bool IsSlot(Passage passage) =>
        passage.type is Variables.PassageType.Narration or Variables.PassageType.Dialog or Variables.PassageType.Info or Variables.PassageType.DeadEnd;

    private static IEnumerable<string> WaysOut(Passage passage)
    {
        switch (passage.type)
        {
            case Variables.PassageType.Narration or Variables.PassageType.Dialog or Variables.PassageType.Info
                or Variables.PassageType.Variable or Variables.PassageType.Jump or Variables.PassageType.Achievement:
                yield return passage.idNext;
                break;
            case Variables.PassageType.Choice:
                foreach (var choice in passage.L_Choice)
                {
                    yield return choice.target;
                }

                break;
            case Variables.PassageType.Condition:
                foreach (var branch in passage.L_Condition)
                {
                    yield return branch.target;
                }

                break;
        }
    }
}
