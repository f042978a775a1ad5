namespace Storyloom.Engine.Logging;

/// <summary>Receives every line written to the log. Sinks are called on the thread that logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
