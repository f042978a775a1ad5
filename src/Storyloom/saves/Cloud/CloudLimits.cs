namespace Storyloom.Saves.Cloud;

/// <summary>
/// The most the cloud client reads of an answer. An answer is read while it streams and dropped the
/// moment it passes its bound, so a hostile or broken server can neither fill the memory nor make a
/// batch act on more files than a real server can hold.
/// </summary>
/// <param name="MaxFileBytes">The largest file a download brings down (the server's <c>Cloud:MaxFileBytes</c>).</param>
/// <param name="MaxListedFiles">The most names a listing may hold (the server's <c>Cloud:MaxFilesPerUser</c>).</param>
public sealed record CloudLimits(int MaxFileBytes, int MaxListedFiles)
{
    /// <summary>The server's own defaults: a client that keeps them reads everything that server can send.</summary>
    public static CloudLimits Default { get; } = new(1024 * 1024, 1000);

    public static CloudLimits From(Shell.CloudSettings settings) => new(settings.MaxFileBytes, settings.MaxFilesPerUser);

    /// <summary>An answer that should be empty (upload, delete) is refused from its first byte; this much is read to say so.</summary>
    internal const int EmptyAnswerBytes = 1024;

    /// <summary>A time in seconds, written as a decimal number, is a few dozen characters at most.</summary>
    internal const int TimestampBytes = 64;

    /// <summary>Every listed name at its longest, with its separator.</summary>
    internal long ListBytes => (long)MaxListedFiles * (CloudFileName.MaxLength + 1);
}
