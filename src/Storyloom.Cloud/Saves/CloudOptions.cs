using Storyloom.Cloud.Limits;

namespace Storyloom.Cloud.Saves;

/// <summary>The server's settings, bound from the "Cloud" section.</summary>
public sealed class CloudOptions
{
    public const string Section = "Cloud";

    /// <summary>The key every request must carry. Required; it comes from the environment or the command line, never the repository.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>The folder of the SQLite file; empty is the local application data folder + Storyloom.Cloud.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>"sqlite" or "postgres"; empty picks PostgreSQL when its connection string is set, else SQLite.</summary>
    public string Store { get; set; } = "";

    /// <summary>SQLite's synchronous mode: NORMAL survives a killed server, FULL also a power loss at the cost of a disk flush per upload.</summary>
    public string SqliteSynchronous { get; set; } = "NORMAL";

    /// <summary>How long a request waits for a lock another process holds on the SQLite file before it gets 503.</summary>
    public int SqliteBusyTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// After SIGTERM, how long the instance keeps serving while it reports not ready, so that a load
    /// balancer's health checks move the traffic away before it refuses anything.
    /// </summary>
    public int DrainSeconds { get; set; } = 5;

    /// <summary>
    /// Addresses or networks (CIDR) of the reverse proxies whose X-Forwarded-For is believed; the client
    /// address of any other peer is the connection's. Empty: no forwarded header is believed.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>Where the Prometheus scrape endpoint (/metrics) listens, e.g. http://127.0.0.1:9464; empty: no metrics endpoint.</summary>
    public string MetricsUrl { get; set; } = "";

    /// <summary>Requests refused before their API key was checked are summed up in one log line per this many seconds.</summary>
    public int RefusalLogSeconds { get; set; } = 60;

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
