namespace Storyloom.Engine.Logging;

/// <summary>
/// Captures the lines logged by the current logical flow (the test that opened it and whatever it
/// awaits), so tests running in parallel each see only their own lines.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Ambient = new();
    private readonly LogCapture? _outer;
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly List<Exception> _exceptions = [];

    private LogCapture()
    {
        _outer = Ambient.Value;
    }

    internal static LogCapture? Current => Ambient.Value;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The exceptions logged with their lines (<see cref="Log.Error(string, Exception)"/>), in order.</summary>
    public IReadOnlyList<Exception> Exceptions
    {
        get
        {
            lock (_lines)
            {
                return [.. _exceptions];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public static LogCapture Begin()
    {
        var capture = new LogCapture();
        Ambient.Value = capture;
        return capture;
    }

    public void Write(LogLevel level, string message) => Write(level, message, null);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
            if (exception is not null)
            {
                _exceptions.Add(exception);
            }
        }

        _outer?.Write(level, message, exception);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Ambient.Value, this))
        {
            Ambient.Value = _outer;
        }
    }
}
