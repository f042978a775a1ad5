namespace Storyloom.Shell;

/// <summary>The cloud save endpoint's address and credentials; empty values where the deployment sets none.</summary>
public sealed record CloudSettings(string ServerUrl, string? ApiKey, string? UserPassword)
{
    /// <summary>The largest file a download brings down, in bytes.</summary>
    public int MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>The most names a listing may hold.</summary>
    public int MaxFilesPerUser { get; init; } = DefaultMaxFilesPerUser;

    // The server's own defaults: a client that keeps them reads everything that server can send.
    internal const int DefaultMaxFileBytes = 1024 * 1024;
    internal const int DefaultMaxFilesPerUser = 1000;

    // The credentials never reach a log line, an exception message or a debugger's summary.
    public override string ToString() => $"CloudSettings {{ ServerUrl = {ServerUrl} }}";
}
