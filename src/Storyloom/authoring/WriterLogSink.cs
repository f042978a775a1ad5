using Storyloom.Engine.Logging;

namespace Storyloom.Authoring;

/// <summary>Writes log lines from a level up to a command's error writer, so its standard output keeps only its results.</summary>
internal sealed class WriterLogSink(TextWriter writer, LogLevel minimum) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= minimum)
        {
            writer.WriteLine($"[{(level == LogLevel.Warning ? "warn" : level == LogLevel.Error ? "error" : "info")}] {message}");
        }
    }
}
