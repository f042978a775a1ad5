namespace Storyloom.Player;

/// <summary>
/// The margins each slot's layout stored back into its texts, with what they held before, so that a
/// way back to a choice can put the passage table as it stood there: a text laid out again after a
/// rewind then moves exactly as it did the first time.
/// </summary>
public sealed class MarginJournal
{
    private readonly List<(string Passage, Margin Margin, float Top, float Bottom)> _entries = [];

    /// <summary>Adjustments recorded so far; a mark to undo back to.</summary>
    public int Count => _entries.Count;

    /// <summary>Notes what <paramref name="margin"/> holds before the layout of a text of <paramref name="passage"/> changes it.</summary>
    public void Record(string passage, Margin margin) => _entries.Add((passage, margin, margin.top, margin.bottom));

    /// <summary>Puts back every margin changed since <paramref name="mark"/>, newest first, telling <paramref name="changed"/> each passage touched.</summary>
    public void UndoTo(int mark, Action<string> changed)
    {
        for (var i = _entries.Count - 1; i >= Math.Max(0, mark); i--)
        {
            var (passage, margin, top, bottom) = _entries[i];
            margin.top = top;
            margin.bottom = bottom;
            changed(passage);
        }

        if (mark < _entries.Count)
        {
            _entries.RemoveRange(Math.Max(0, mark), _entries.Count - Math.Max(0, mark));
        }
    }

    public void Clear() => _entries.Clear();
}
