namespace Storyloom.Player;

/// <summary>
/// The choice panels of this reading of an episode, oldest first, at most <see cref="MaxPoints"/>
/// (the oldest are dropped): where the back control returns to.
/// </summary>
public sealed class RewindHistory
{
    public const int MaxPoints = 256;

    /// <summary>At most this many lines of what was read are kept, the oldest dropped first.</summary>
    public const int MaxRead = 4096;

    private readonly List<RewindPoint> _points = [];
    private readonly List<ReadEntry> _read = [];

    public IReadOnlyList<RewindPoint> Points => _points;

    /// <summary>What this reading showed and picked, in order: the history panel's lines.</summary>
    public IReadOnlyList<ReadEntry> Read => _read;

    /// <summary>Changes with every change of <see cref="Read"/>, so that a view of it knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a slot read or a pick made.</summary>
    public void Add(ReadEntry entry)
    {
        if (_read.Count == MaxRead)
        {
            _read.RemoveAt(0);
            for (var i = 0; i < _points.Count; i++)
            {
                _points[i] = _points[i] with { ReadCount = Math.Max(0, _points[i].ReadCount - 1) };
            }
        }

        _read.Add(entry);
        Version++;
    }

    public int Count => _points.Count;

    /// <summary>Adds a panel just shown. The same panel shown again in the same state (a reader who resumed before it) replaces its point.</summary>
    public void Record(RewindPoint point)
    {
        if (_points.Count > 0 && _points[^1] is { } last && last.PanelId == point.PanelId && SameState(last, point))
        {
            _points[^1] = point;
            return;
        }

        if (_points.Count == MaxPoints)
        {
            _points.RemoveAt(0);
            for (var i = 0; i < _read.Count; i++)
            {
                if (_read[i].IsPick)
                {
                    _read[i] = _read[i] with { Point = _read[i].Point - 1 };
                }
            }

            Version++;
        }

        _points.Add(point);
    }

    /// <summary>
    /// The panel the back control returns to, and forgets the ones after it: the latest one, or,
    /// when the reader stands at that panel without having picked, the one before it. Null when
    /// there is none to go back to.
    /// </summary>
    public RewindPoint? Back(bool atLatestUnpicked)
    {
        if (atLatestUnpicked)
        {
            if (_points.Count < 2)
            {
                return null;
            }

            _points.RemoveAt(_points.Count - 1);
        }

        return _points.Count == 0 ? null : Forget(_points[^1]);
    }

    /// <summary>Returns to the point at <paramref name="index"/>, forgetting the ones after it.</summary>
    public RewindPoint To(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _points.Count);
        _points.RemoveRange(index + 1, _points.Count - index - 1);
        return Forget(_points[index]);
    }

    public void Clear()
    {
        _points.Clear();
        _read.Clear();
        Version++;
    }

    internal void Load(IEnumerable<RewindPoint> points, IEnumerable<ReadEntry> read)
    {
        Clear();
        _points.AddRange(points.TakeLast(MaxPoints));
        _read.AddRange(read.TakeLast(MaxRead));
    }

    /// <summary>The lines read after <paramref name="point"/>'s panel belong to a path no longer taken.</summary>
    private RewindPoint Forget(RewindPoint point)
    {
        if (point.ReadCount < _read.Count)
        {
            _read.RemoveRange(point.ReadCount, _read.Count - point.ReadCount);
            Version++;
        }

        return point;
    }

    private static bool SameState(RewindPoint a, RewindPoint b) =>
        a.Snapshot.Globals.Values.SequenceEqual(b.Snapshot.Globals.Values) && a.Snapshot.Locals.Values.SequenceEqual(b.Snapshot.Locals.Values);
}
