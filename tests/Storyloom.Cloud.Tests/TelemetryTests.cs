/*
 * Checks what an operator can see of a running server: the figures on the metrics port and the
 * request ids in the JSON log. The first test makes requests with known outcomes through the save
 * port, then reads the metrics port and looks for the matching series. The second runs the server
 * as a child process, because it compares the ids in the answers with the lines the process writes
 * out. Both use SaveFormClient and keep the database in a temporary folder.
 */
using System.Net;
using System.Net.Sockets;
using Storyloom.Cloud.Testing;

namespace Storyloom.Cloud.Tests;

public sealed class TelemetryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task The_metrics_port_serves_request_refusal_and_database_figures_without_a_secret_and_nothing_else()
    {
        // The port has to be known before the start, because it is part of the server's settings.
        var port = FreePort();
        await using var server = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path, new Dictionary<string, string?> { ["Cloud:MetricsUrl"] = $"http://127.0.0.1:{port}" });
        // A random token can't turn up in the metrics text by chance, so finding it there would
        // mean the server had leaked it.
        var token = "token-" + Guid.NewGuid().ToString("N");
        // These four requests give rise to the series looked for below: an accepted upload and
        // download, a refusal for the key and one for the file name. The refused upload also
        // counts under its own kind.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(token, "sgv/user.sgv", 1, [1])).Status);
        Assert.Equal([1], (await server.Client.DownloadAsync(token, "sgv/user.sgv")).Body);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.ListAsync(token, apiKey: "wrong")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.UploadAsync(token, "../x.sgv", 1, [1])).Status);

        using var metrics = new SaveFormClient(new Uri($"http://127.0.0.1:{port}"), CloudServer.ApiKey);
        var (status, text) = await metrics.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        var lines = text.Split('\n');
        // Each entry needs one line that starts with the series name and holds all of its labels.
        // Labels are searched for one by one, so their order and any further labels don't matter.
        foreach (var (series, labels) in new[]
        {
            ("storyloom_cloud_requests_total{", new[] { "kind=\"upload\"", "outcome=\"ok\"" }),
            ("storyloom_cloud_requests_total{", ["kind=\"download\"", "outcome=\"ok\""]),
            ("storyloom_cloud_requests_total{", ["kind=\"upload\"", "outcome=\"refused\""]),
            ("storyloom_cloud_refusals_total{", ["reason=\"api_key\""]),
            ("storyloom_cloud_refusals_total{", ["reason=\"bad_name\""]),
            ("storyloom_cloud_request_duration_seconds_bucket{", ["kind=\"upload\"", "le=\"0.01\""]),
            ("storyloom_cloud_database_duration_seconds_count{", ["operation=\"download\""]),
        })
        {
            Assert.True(lines.Any(line => line.StartsWith(series, StringComparison.Ordinal) && labels.All(label => line.Contains(label, StringComparison.Ordinal))), $"no {series} {string.Join(',', labels)} in\n{text}");
        }

        Assert.DoesNotContain(token, text, StringComparison.Ordinal);
        Assert.DoesNotContain(CloudServer.ApiKey, text, StringComparison.Ordinal);
        // File names are private too: neither the accepted name nor its folder prefix may appear
        // as a label.
        Assert.DoesNotContain("sgv/", text, StringComparison.Ordinal);

        // The save port does not show the figures; the metrics port takes no form request.
        Assert.NotEqual(HttpStatusCode.OK, (await server.Client.GetAsync("/metrics")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await metrics.ListAsync(token)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await metrics.GetAsync("/health/ready")).Status);
    }

    /// <summary>
    /// Both uploads are refused for their size, which makes the server log a line for each. The
    /// first sends a well-formed id that must come back unchanged; the second sends one with a
    /// space, a quote and a brace, which must be replaced.
    /// </summary>
    [Fact]
    public async Task Every_answer_carries_a_request_id_that_the_servers_JSON_log_lines_for_it_carry_too()
    {
        var settings = CloudBackend.Settings(CloudBackend.Sqlite, _folder.Path);
        // With a limit of 4 bytes, the 10-byte uploads are refused with status 413.
        settings["Cloud:MaxFileBytes"] = "4";
        using var server = await ServerProcess.StartAsync(CloudServer.ApiKey, settings);
        using var client = new SaveFormClient(server.Address, CloudServer.ApiKey);

        var mine = await client.SendAsync(SaveFormClient.UploadForm(CloudServer.ApiKey, "user-1", "sgv/big.sgv", 1, new byte[10]), [("X-Request-Id", "client-4f2a.17")]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, mine.Status);
        Assert.Equal("client-4f2a.17", mine.RequestId);

        // An id that is not a short plain token is not taken into the log; the server makes one.
        var made = await client.SendAsync(SaveFormClient.UploadForm(CloudServer.ApiKey, "user-1", "sgv/big.sgv", 1, new byte[10]), [("X-Request-Id", "bad id\"}")]);
        Assert.False(string.IsNullOrEmpty(made.RequestId));
        Assert.NotEqual("bad id\"}", made.RequestId);

        // Log lines reach the test through the child's output and may come after the answer, so
        // the loop waits up to 10 seconds for both. Running out of time isn't a failure here; the
        // assertions below decide.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.Output.Count(line => line.Contains("refused a request", StringComparison.Ordinal)) < 2 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        var refusals = server.Output.Where(line => line.Contains("refused a request", StringComparison.Ordinal)).ToArray();
        Assert.Contains(refusals, line => line.StartsWith('{') && line.Contains("\"RequestId\":\"client-4f2a.17\"", StringComparison.Ordinal));
        // The id that the server made must be the same in the answer and in the log, or an
        // operator couldn't trace a reported request.
        Assert.Contains(refusals, line => line.Contains($"\"RequestId\":\"{made.RequestId}\"", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Binding to port 0 makes the system choose a port, which is read while the listener is open.
    /// The listener is closed on return, so the server can then bind the number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
