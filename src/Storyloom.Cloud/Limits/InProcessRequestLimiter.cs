using Microsoft.Extensions.Options;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Limits;

/// <summary>
/// The limits of a single instance, kept in its memory: SQLite has one server by nature. Windows are
/// aligned to the clock (as the PostgreSQL limiter's are), and the table is emptied as each window
/// ends, so it holds at most the keys of one window.
/// </summary>
internal sealed class InProcessRequestLimiter : IRequestLimiter
{
    private readonly RateLimitOptions _limits;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private long _window = -1;

    public InProcessRequestLimiter(IOptions<CloudOptions> options, TimeProvider time)
    {
        _limits = options.Value.RateLimit;
        _time = time;
    }

    public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public ValueTask<int?> TryAcquireAsync(string userKey, string clientAddress, CancellationToken cancellationToken)
    {
        if (_limits.PermitLimit <= 0 && _limits.AddressPermitLimit <= 0)
        {
            return ValueTask.FromResult<int?>(null);
        }

        var length = Math.Max(1, _limits.WindowSeconds);
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
        var window = (long)Math.Floor(now / length);
        bool over;
        lock (_lock)
        {
            if (window != _window)
            {
                _hits.Clear();
                _window = window;
            }

            // The address first: a flood of made-up tokens from one address stops adding entries once
            // the address is over its limit.
            over = Count("a:" + clientAddress, _limits.AddressPermitLimit) || Count("u:" + userKey, _limits.PermitLimit);
        }

        return ValueTask.FromResult(over ? FixedWindow.RetryAfter(window, length, now) : (int?)null);
    }

    // Counts the request; true when it goes past the limit.
    private bool Count(string key, int limit)
    {
        if (limit <= 0)
        {
            return false;
        }

        _hits.TryGetValue(key, out var hits);
        _hits[key] = ++hits;
        return hits > limit;
    }
}
