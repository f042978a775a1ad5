namespace Storyloom.Cloud.Saves;

/// <summary>The server's settings, bound from the "Cloud" section.</summary>
public sealed class CloudOptions
{
    public const string Section = "Cloud";

    /// <summary>The key every request must carry. Required; it comes from the environment or the command line, never the repository.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>The folder of the SQLite file; empty is the local application data folder + Storyloom.Cloud.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>"sqlite", "postgres" or "memory"; empty picks PostgreSQL when its connection string is set, else SQLite.</summary>
    public string Store { get; set; } = "";

    /// <summary>SQLite's synchronous mode: NORMAL survives a killed server, FULL also a power loss at the cost of a disk flush per upload.</summary>
    public string SqliteSynchronous { get; set; } = "NORMAL";

    public int MaxFileBytes { get; set; } = 1024 * 1024;

    public int MaxRequestBytes { get; set; } = 2 * 1024 * 1024;

    public int MaxFilesPerUser { get; set; } = 1000;

    public RateLimitOptions RateLimit { get; set; } = new();

    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(local, "Storyloom.Cloud");
    }
}
