using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Storyloom.CloudLoad;

/// <summary>
/// Clients that each send their share of a fixed number of requests, one after the other, as fast as the
/// server answers: uploads (the app's multipart form) or untimed downloads of the files uploaded. Request
/// i goes to user i mod clients and that user's file (i / clients) mod 10, so a phase of at least
/// clients x 10 requests writes (or reads) every one of clients x 10 rows. With more than one server
/// address, the clients are shared out among them (client c goes to address c mod n), as a balancer would.
/// Each phase also takes the processor time the servers used in it (<paramref name="serverTime"/>), which
/// tells what a request costs the server much more steadily than its rate on a busy machine does.
/// </summary>
internal sealed class LoadRun(HttpClient http, IReadOnlyList<Uri> addresses, string apiKey, int fileBytes, string runId, Func<TimeSpan> serverTime)
{
    public const int FilesPerUser = 10;

    private readonly byte[] _data = RandomNumberGenerator.GetBytes(fileBytes);
    private readonly Dictionary<string, int> _errorKinds = [];

    public static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = int.MaxValue,
        PooledConnectionLifetime = TimeSpan.FromMinutes(10),
    })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    public async Task<PhaseResult> RunAsync(string store, string operation, int clients, int requests)
    {
        var latencies = new long[requests];
        var errors = 0;
        var next = -1;
        var serverBefore = serverTime();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int index;
            while ((index = Interlocked.Increment(ref next)) < requests)
            {
                var started = Stopwatch.GetTimestamp();
                var ok = await SendAsync(operation, index % clients, index / clients % FilesPerUser);
                latencies[index] = Stopwatch.GetTimestamp() - started;
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        })));
        clock.Stop();
        var serverMicroseconds = (serverTime() - serverBefore).TotalMicroseconds / requests;

        Array.Sort(latencies);
        return new PhaseResult(store, operation, clients, requests, errors, clock.Elapsed.TotalSeconds, Milliseconds(Percentile(latencies, 0.50)), Milliseconds(Percentile(latencies, 0.99)), serverMicroseconds);
    }

    private async Task<bool> SendAsync(string operation, int user, int file)
    {
        var token = "bench-" + runId + "-" + user.ToString(CultureInfo.InvariantCulture);
        var name = "sgv/serie-" + file.ToString(CultureInfo.InvariantCulture) + ".sgv";
        HttpContent content;
        if (operation == "upload")
        {
            var form = new MultipartFormDataContent
            {
                { new StringContent(apiKey), "apiKey" },
                { new StringContent(name), "putFile" },
                { new StringContent("1700000000"), "timestamp" },
                { new StringContent(token), "user" },
            };
            var part = new ByteArrayContent(_data);
            part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
            form.Add(part, "data", "data.dat");
            content = form;
        }
        else
        {
            content = new FormUrlEncodedContent([new("apiKey", apiKey), new("getFile", name), new("user", token)]);
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, addresses[user % addresses.Count]) { Content = content };
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsByteArrayAsync();
            var ok = response.StatusCode == HttpStatusCode.OK && (operation == "upload" ? body.Length == 0 : body.Length == _data.Length);
            if (!ok)
            {
                NoteError(((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            }

            return ok;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            NoteError(e.GetType().Name);
            return false;
        }
        finally
        {
            content.Dispose();
        }
    }

    /// <summary>How the failed requests failed (status or exception), counted, since the last call.</summary>
    public string TakeErrorSummary()
    {
        lock (_errorKinds)
        {
            var text = string.Join(", ", _errorKinds.Select(kv => $"{kv.Key} x{kv.Value}"));
            _errorKinds.Clear();
            return text;
        }
    }

    private void NoteError(string kind)
    {
        lock (_errorKinds)
        {
            _errorKinds[kind] = _errorKinds.GetValueOrDefault(kind) + 1;
        }
    }

    private static long Percentile(long[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
