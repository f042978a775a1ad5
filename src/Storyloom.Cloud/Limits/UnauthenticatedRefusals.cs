using Microsoft.Extensions.Options;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Limits;

/// <summary>
/// Refusals of requests whose API key was not (yet) checked: wrong or missing keys, bodies that are no
/// form or too large. Anyone can send those as fast as they like, so they must not cost a log line or
/// a table entry each: the first one of an interval is logged as it happens, the rest are counted per
/// client address in a table of at most <see cref="MaxAddresses"/> entries (further addresses in one
/// count) and summed up in one line when the interval ends.
/// </summary>
internal sealed partial class UnauthenticatedRefusals : IDisposable
{
    public const int MaxAddresses = 1024;

    private readonly ILogger _logger;
    private readonly TimeSpan _interval;
    private readonly ITimer _timer;
    private readonly Lock _lock = new();
    private Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private int _others;
    private bool _loggedThisInterval;

    public UnauthenticatedRefusals(IOptions<CloudOptions> options, TimeProvider time, ILogger<UnauthenticatedRefusals> logger)
    {
        _logger = logger;
        _interval = TimeSpan.FromSeconds(Math.Max(1, options.Value.RefusalLogSeconds));
        _timer = time.CreateTimer(_ => Flush(), null, _interval, _interval);
    }

    /// <summary>The addresses counted in the current interval (for tests and the bound).</summary>
    public int AddressCount
    {
        get
        {
            lock (_lock)
            {
                return _counts.Count;
            }
        }
    }

    public void Refused(string address, int status, string reason)
    {
        bool first;
        lock (_lock)
        {
            first = !_loggedThisInterval;
            _loggedThisInterval = true;
            if (first)
            {
                // The one logged now is not counted again in the summary.
            }
            else if (_counts.TryGetValue(address, out var count))
            {
                _counts[address] = count + 1;
            }
            else if (_counts.Count < MaxAddresses)
            {
                _counts[address] = 1;
            }
            else
            {
                _others++;
            }
        }

        if (first)
        {
            FirstRefused(_logger, address, status, reason, (int)_interval.TotalSeconds);
        }
    }

    /// <summary>Logs the interval's summary, if anything was counted, and starts the next interval.</summary>
    public void Flush()
    {
        Dictionary<string, int> counts;
        int others;
        lock (_lock)
        {
            counts = _counts;
            others = _others;
            _counts = new(StringComparer.Ordinal);
            _others = 0;
            _loggedThisInterval = false;
        }

        if (counts.Count == 0)
        {
            return;
        }

        var top = counts.MaxBy(pair => pair.Value);
        var addresses = others > 0 ? $"more than {MaxAddresses}" : counts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Summary(_logger, counts.Values.Sum() + others, (int)_interval.TotalSeconds, addresses, top.Key, top.Value);
    }

    public void Dispose()
    {
        _timer.Dispose();
        try
        {
            Flush();
        }
        catch (ObjectDisposedException)
        {
            // The log went first at shutdown; the last interval's count goes with it.
        }
    }

    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message = "refused a request from {Address} with {Status}: {Reason} (more such refusals are counted and summed up every {Seconds} s)")]
    private static partial void FirstRefused(ILogger logger, string address, int status, string reason, int seconds);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning, Message = "refused {Count} more requests without a valid API key in the last {Seconds} s from {Addresses} addresses; most from {TopAddress} ({TopCount})")]
    private static partial void Summary(ILogger logger, int count, int seconds, string addresses, string topAddress, int topCount);
}
