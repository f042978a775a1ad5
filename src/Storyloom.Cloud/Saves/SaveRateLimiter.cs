using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// The framework's fixed-window rate limiter, partitioned by user key and client address. The user
/// token travels inside the form body, which the rate-limiting middleware cannot read without
/// blocking, so the endpoint asks this limiter once it has the form.
/// </summary>
public sealed class SaveRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;

    public SaveRateLimiter(IOptions<CloudOptions> options)
    {
        var limit = options.Value.RateLimit;
        if (limit.PermitLimit <= 0)
        {
            return;
        }

        var window = TimeSpan.FromSeconds(Math.Max(1, limit.WindowSeconds));
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = limit.PermitLimit,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    /// <summary>Null when the request may go on, else the seconds the client should wait.</summary>
    public int? TryAcquire(string userKey, string clientAddress)
    {
        if (_limiter is null)
        {
            return null;
        }

        using var lease = _limiter.AttemptAcquire(userKey + "|" + clientAddress);
        if (lease.IsAcquired)
        {
            return null;
        }

        return lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)) : 1;
    }

    public void Dispose() => _limiter?.Dispose();
}
