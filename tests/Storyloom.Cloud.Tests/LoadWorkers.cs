using System.Buffers.Binary;
using System.Net;

namespace Storyloom.Cloud.Tests;

/// <summary>
/// Uploaders that each write their own user's file again and again with a growing version number in
/// its first bytes, remembering the last version the server acknowledged and the one in flight.
/// </summary>
public sealed class LoadWorkers(int count)
{
    public const string FileName = "sgv/load.sgv";

    private readonly long[] _acknowledged = new long[count];
    private readonly long[] _inFlight = new long[count];
    private readonly long[] _uncertain = new long[count];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _refusals = new();
    private int _errors;

    public string RunId { get; } = Guid.NewGuid().ToString("N");

    public int Count => count;

    public int Errors => _errors;

    public long TotalAcknowledged => _acknowledged.Sum();

    public string User(int worker) => $"load-{RunId}-{worker}";

    public long Acknowledged(int worker) => Volatile.Read(ref _acknowledged[worker]);

    public long InFlight(int worker) => Volatile.Read(ref _inFlight[worker]);

    /// <summary>The newest version whose request failed in transport: it may or may not have been stored.</summary>
    public long Uncertain(int worker) => Volatile.Read(ref _uncertain[worker]);

    /// <summary>How each failed request failed: "transport", "503 with Retry-After", or the status.</summary>
    public IReadOnlyCollection<string> Refusals => _refusals;

    /// <summary>When the last request failed, or null.</summary>
    public DateTime? LastFailure { get; private set; }

    public static byte[] Content(long version, int worker)
    {
        var data = new byte[2048];
        BinaryPrimitives.WriteInt64LittleEndian(data, version);
        data.AsSpan(8).Fill((byte)worker);
        return data;
    }

    public static long Version(byte[] data) => data.Length >= 8 ? BinaryPrimitives.ReadInt64LittleEndian(data) : 0;

    /// <summary>
    /// Runs every worker until <paramref name="stop"/> fires; with <paramref name="countErrors"/> off, a
    /// failed request ends its worker quietly, or with <paramref name="keepGoing"/> is noted and followed by the next version.
    /// </summary>
    public Task RunAsync(SaveFormClient client, CancellationToken stop, bool countErrors = true, bool keepGoing = false) =>
        Task.WhenAll(Enumerable.Range(0, count).Select(worker => Task.Run(async () =>
        {
            for (long version = 1; !stop.IsCancellationRequested; version++)
            {
                Volatile.Write(ref _inFlight[worker], version);
                try
                {
                    var answer = await client.UploadAsync(User(worker), FileName, version, Content(version, worker));
                    if (answer.Status != HttpStatusCode.OK)
                    {
                        if (countErrors)
                        {
                            Interlocked.Increment(ref _errors);
                        }

                        // A proxy's 502 or 504 says its connection to the instance failed: the upload may have landed.
                        if (answer.Status is HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout)
                        {
                            Volatile.Write(ref _uncertain[worker], version);
                        }

                        LastFailure = DateTime.UtcNow;
                        _refusals.Enqueue(answer.Status == HttpStatusCode.ServiceUnavailable && answer.RetryAfter is not null ? "503 with Retry-After" : ((int)answer.Status).ToString(System.Globalization.CultureInfo.InvariantCulture));
                        if (!keepGoing)
                        {
                            return;
                        }

                        await Task.Delay(20, CancellationToken.None);
                        continue;
                    }
                }
                catch (HttpRequestException)
                {
                    if (countErrors)
                    {
                        Interlocked.Increment(ref _errors);
                    }

                    Volatile.Write(ref _uncertain[worker], version);
                    LastFailure = DateTime.UtcNow;
                    _refusals.Enqueue("transport");
                    if (!keepGoing)
                    {
                        return;
                    }

                    await Task.Delay(20, CancellationToken.None);
                    continue;
                }

                Volatile.Write(ref _acknowledged[worker], version);
            }
        })));
}
