using System.Globalization;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine;

/// <summary>
/// Logs the failures the frame loop catches. The first failure of a component at one step (its update, a UI
/// handler) is logged with its stack; the same failure again is only counted, and the count is logged every
/// <see cref="SummaryInterval"/> seconds of frame time, when the component leaves the world and at shut-down,
/// so a component that throws every frame leaves two lines a summary, not sixty lines a second.
/// </summary>
internal sealed class FailureLog
{
    /// <summary>Seconds of frame time between two summaries of a repeating failure.</summary>
    public const double SummaryInterval = 10;

    private readonly Dictionary<(object Subject, string What), Entry> _entries = [];
    private readonly List<(object Subject, string What)> _finished = [];
    private double _now;

    /// <summary>Reports a failure of <paramref name="subject"/> at a step; <paramref name="describe"/> makes the line.</summary>
    public void Report<TState>(object subject, string what, Exception exception, TState state, Func<TState, string> describe)
    {
        var key = (subject, what);
        if (_entries.TryGetValue(key, out var entry) && entry.Type == exception.GetType())
        {
            entry.Repeats++;
            entry.LastAt = _now;
            return;
        }

        if (entry is not null)
        {
            Summarise(entry);
        }

        var line = describe(state);
        Log.Error(line, exception);
        _entries[key] = new Entry(line, exception.GetType(), _now);
    }

    /// <summary>Advances to a frame's time, summing up repeats whose interval has passed and forgetting quiet failures.</summary>
    public void Tick(double now)
    {
        _now = now;
        if (_entries.Count == 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (now - entry.SummarisedAt < SummaryInterval)
            {
                continue;
            }

            if (entry.Repeats > 0)
            {
                Summarise(entry);
            }
            else if (now - entry.LastAt >= SummaryInterval)
            {
                // Quiet for a whole interval: the next failure is news again, stack and all.
                _finished.Add(key);
            }
        }

        foreach (var key in _finished)
        {
            _entries.Remove(key);
        }

        _finished.Clear();
    }

    /// <summary>The subject left the world: its pending count is logged and it is no longer held.</summary>
    public void Forget(object subject)
    {
        if (_entries.Count == 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (ReferenceEquals(key.Subject, subject))
            {
                Summarise(entry);
                _finished.Add(key);
            }
        }

        foreach (var key in _finished)
        {
            _entries.Remove(key);
        }

        _finished.Clear();
    }

    /// <summary>Logs every pending count (the world is shutting down).</summary>
    public void Flush()
    {
        foreach (var entry in _entries.Values)
        {
            Summarise(entry);
        }

        _entries.Clear();
    }

    private void Summarise(Entry entry)
    {
        if (entry.Repeats > 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"{entry.Line} (repeated {entry.Repeats} more times in {_now - entry.SummarisedAt:0.#} s)"));
        }

        entry.Repeats = 0;
        entry.SummarisedAt = _now;
    }

    private sealed class Entry(string line, Type type, double at)
    {
        public string Line { get; } = line;

        public Type Type { get; } = type;

        public long Repeats { get; set; }

        public double SummarisedAt { get; set; } = at;

        public double LastAt { get; set; } = at;
    }
}
