namespace Storyloom.Engine.Logging;

/// <summary>
/// Receives every line written to the log. Sinks are called on the thread that logs; a sink must not
/// throw (the log drops a line rather than fail the code that logged it).
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>
    /// A line about a failure. Sinks that keep a record (the log file) write the exception with its stack
    /// under the line; the others show the short line only, so a console stays readable.
    /// </summary>
    void Write(LogLevel level, string message, Exception exception) => Write(level, message);
}
