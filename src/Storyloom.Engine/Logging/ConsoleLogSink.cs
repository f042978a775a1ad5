namespace Storyloom.Engine.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for command results.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Information) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        Console.Error.WriteLine($"[{Log.Tag(level)}] {message}");
    }
}
