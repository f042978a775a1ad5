/*
 * Ranks log lines by ascending severity, the order ConsoleLogSink's minimum check relies on.
 */
namespace Storyloom.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
