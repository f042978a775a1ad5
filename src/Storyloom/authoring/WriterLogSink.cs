using Storyloom.Engine.Logging;

namespace Storyloom.Authoring;

/// <summary>
/// Writes log lines from a level up to a command's error writer, so its standard output keeps only its
/// results. A preview finds no pictures by design and says so for each one the story asks for; those
/// lines are counted instead, and <see cref="WriteSummary"/> gives them as one.
/// </summary>
internal sealed class WriterLogSink(TextWriter writer, LogLevel minimum) : ILogSink
{
    private const string PicturePrefix = "Image ";
    private const string PictureSuffix = " not found!";

    private readonly SortedSet<string> _missingPictures = new(StringComparer.Ordinal);
    private int _missingRequests;

    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        if (level == LogLevel.Warning && message.StartsWith(PicturePrefix, StringComparison.Ordinal) && message.EndsWith(PictureSuffix, StringComparison.Ordinal))
        {
            _missingRequests++;
            _missingPictures.Add(message[PicturePrefix.Length..^PictureSuffix.Length]);
            return;
        }

        writer.WriteLine($"[{(level == LogLevel.Warning ? "warn" : level == LogLevel.Error ? "error" : "info")}] {message}");
    }

    /// <summary>One line for the pictures that were not found, if any.</summary>
    public void WriteSummary()
    {
        if (_missingPictures.Count == 0)
        {
            return;
        }

        const int Named = 5;
        var names = string.Join(", ", _missingPictures.Take(Named)) + (_missingPictures.Count > Named ? $" and {_missingPictures.Count - Named} more" : "");
        writer.WriteLine($"[warn] {_missingPictures.Count} picture{(_missingPictures.Count == 1 ? " was" : "s were")} not shown ({_missingRequests} requests; a preview shows no pictures): {names}");
    }
}
