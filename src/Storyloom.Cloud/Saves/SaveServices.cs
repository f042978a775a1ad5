using Microsoft.Extensions.Options;
using Storyloom.Cloud.Health;
using Storyloom.Cloud.Limits;
using Storyloom.Cloud.Telemetry;

namespace Storyloom.Cloud.Saves;

/// <summary>What the form requests need, taken from the container once instead of per parameter.</summary>
internal sealed class SaveServices(
    ISaveStore store, ICountedReads reads, IOptions<CloudOptions> options, ApiKeyCheck apiKey, IRequestLimiter limiter, UnauthenticatedRefusals unauthenticated,
    ShutdownDrain drain, CloudMetrics metrics, ILoggerFactory loggers)
{
    public ISaveStore Store { get; } = store;

    /// <summary>The reads with their count against the limits.</summary>
    public ICountedReads Reads { get; } = reads;

    public IOptions<CloudOptions> Options { get; } = options;

    public ApiKeyCheck ApiKey { get; } = apiKey;

    public IRequestLimiter Limiter { get; } = limiter;

    public UnauthenticatedRefusals Unauthenticated { get; } = unauthenticated;

    public ShutdownDrain Drain { get; } = drain;

    public CloudMetrics Metrics { get; } = metrics;

    public ILogger Logger { get; } = loggers.CreateLogger(SaveEndpoints.LoggerName);
}
