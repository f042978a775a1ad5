using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Storyloom.Cloud.Telemetry;

/// <summary>
/// The server's instruments. Labels come from small fixed sets (the request kind, the outcome, the
/// refusal reason, the store operation): never a token, a file name, an address or a key.
/// </summary>
internal sealed class CloudMetrics
{
    public const string MeterName = "Storyloom.Cloud";

    private readonly Counter<long> _requests;
    private readonly Histogram<double> _duration;
    private readonly Counter<long> _refusals;
    private readonly Histogram<double> _database;

    // Seconds from a millisecond to ten: the defaults are made for milliseconds.
    private static readonly InstrumentAdvice<double> Seconds = new()
    {
        HistogramBucketBoundaries = [0.001, 0.0025, 0.005, 0.01, 0.02, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10],
    };

    public CloudMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _requests = meter.CreateCounter<long>("storyloom.cloud.requests", "{request}", "Form requests answered, by kind and outcome");
        _duration = meter.CreateHistogram<double>("storyloom.cloud.request.duration", "s", "Time from the start of a form request to its answer, by kind and outcome", advice: Seconds);
        _refusals = meter.CreateCounter<long>("storyloom.cloud.refusals", "{request}", "Requests refused, by reason");
        _database = meter.CreateHistogram<double>("storyloom.cloud.database.duration", "s", "Time spent in the store, by operation", advice: Seconds);
    }

    public void Request(string kind, string outcome, long startedTimestamp)
    {
        var tags = new TagList { { "kind", kind }, { "outcome", outcome } };
        _requests.Add(1, tags);
        _duration.Record(Stopwatch.GetElapsedTime(startedTimestamp).TotalSeconds, tags);
    }

    public void Refusal(string reason) => _refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    public void Database(string operation, long startedTimestamp) =>
        _database.Record(Stopwatch.GetElapsedTime(startedTimestamp).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));
}
