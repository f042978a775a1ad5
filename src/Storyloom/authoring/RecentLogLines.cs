using Storyloom.Engine.Logging;

namespace Storyloom.Authoring;

/// <summary>
/// The last few lines of the log, for the preview overlay. Lines may come from any thread; the
/// overlay reads them on the main thread only when <see cref="Version"/> moved.
/// </summary>
internal sealed class RecentLogLines(int capacity) : ILogSink
{
    private readonly Queue<(LogLevel Level, string Message)> _lines = new(capacity);
    private int _version;

    /// <summary>Grows with every line kept: the overlay redraws its text only when it changed.</summary>
    public int Version => Volatile.Read(ref _version);

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            if (_lines.Count == capacity)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue((level, message));
        }

        Interlocked.Increment(ref _version);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Snapshot()
    {
        lock (_lines)
        {
            return [.. _lines];
        }
    }
}
