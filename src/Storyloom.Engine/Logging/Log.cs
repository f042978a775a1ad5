namespace Storyloom.Engine.Logging;

/// <summary>
/// The application log: three levels, any number of sinks. Messages are written exactly as given,
/// because tools and tests match the texts the story logic logs. Logging never throws: a sink that fails
/// loses that line, and its first failure is told on standard error.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    private static ILogSink[] _toldFailing = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error caused by an exception: the log file keeps its type and stack under the line.</summary>
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                if (exception is null)
                {
                    sink.Write(level, message);
                }
                else
                {
                    sink.Write(level, message, exception);
                }
            }
            catch (Exception ex)
            {
                // A failing sink must never fail the code that logged.
                TellFailing(sink, ex);
            }
        }

        LogCapture.Current?.Write(level, message, exception);
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    /// <summary>Says once per sink, on standard error, that it failed; further failures of it stay silent.</summary>
    private static void TellFailing(ILogSink sink, Exception ex)
    {
        lock (Gate)
        {
            if (_toldFailing.Contains(sink))
            {
                return;
            }

            _toldFailing = [.. _toldFailing, sink];
        }

        StandardError.TryWriteLine($"[warn] a log sink ({sink.GetType().Name}) failed and its lines are dropped: {ex.GetType().Name}: {ex.Message}");
    }
}
