/*
 * Checks what the health endpoints answer and how the server stops. Two tests run the server
 * inside the test process, where the drain's state can be read; the last runs it as a separate
 * process, so that a real signal and exit code are involved. Both stop tests follow the same path:
 * requests under way, the stop, the answers during the drain, then a second server on the same
 * storage to show what was kept.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Storyloom.Cloud.Health;
using Storyloom.Cloud.Saves;
using Storyloom.Cloud.Testing;

namespace Storyloom.Cloud.Tests;

public sealed class HealthAndDrainTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so servers started within one test share this
    /// folder and separate cases do not.
    /// </summary>
    private readonly TempFolder _folder = new();

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task Ready_needs_the_database_with_this_servers_schema_and_live_only_the_process(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/live")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/ready")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health")).Status);
        // The remaining steps edit the SQLite file directly, so other backends end here.
        if (backend != CloudBackend.Sqlite)
        {
            return;
        }

        // A newer server migrated the database under this one: it must leave the balancer's rotation.
        await SetSchemaVersionAsync(2);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync("/health/ready")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/live")).Status);
        // Putting the version back must restore readiness without a restart, so the answer has to
        // follow the database's present state rather than the first failure.
        await SetSchemaVersionAsync(SchemaVersionException.Supported);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/ready")).Status);
    }

    [Fact]
    public async Task A_stop_reports_not_ready_serves_through_the_drain_then_refuses_with_503_and_finishes_what_is_in_flight()
    {
        // The one-second drain replaces the zero that CloudServer sets; the three requests sent
        // right after the stop have to fit into it.
        await using var server = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path, new Dictionary<string, string?> { ["Cloud:DrainSeconds"] = "1" });
        var drain = server.Services.GetRequiredService<ShutdownDrain>();
        var user = "user-" + Guid.NewGuid().ToString("N");
        var gate = new TaskCompletionSource();
        var held = await GatedContent.FromAsync(SaveFormClient.UploadForm(server.Client.ApiKey, user, "sgv/held.sgv", 7, [7, 7]), gate.Task);
        var heldUpload = server.Client.SendAsync(held);
        await held.Started.Task;
        // Started only says that the client flushed the first part of the body. The stop must not
        // begin until the server itself counts the request, hence the polling.
        while (drain.InFlight == 0)
        {
            await Task.Delay(10);
        }

        // Not awaited here: the task cannot finish while the held upload waits for its gate, and
        // the gate opens only further down.
        var stopping = server.StopAsync();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync("/health/ready")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/live")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(user, "sgv/during-drain.sgv", 1, [1])).Status);

        while (drain.State != DrainState.Refusing)
        {
            await Task.Delay(10);
        }

        // This request arrives after the drain, so it gets 503 with a wait, unlike the upload sent
        // during the drain.
        var refused = await server.Client.UploadAsync(user, "sgv/refused.sgv", 2, [2]);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.Status);
        Assert.Equal(TimeSpan.FromSeconds(ShutdownDrain.RetryAfterSeconds), refused.RetryAfter);
        Assert.False(stopping.IsCompleted, "the stop did not wait for the request in flight");

        // Opened only after the check that the stop is still waiting. The last 8 bytes now go out,
        // and the held upload must still be answered with OK.
        gate.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await heldUpload).Status);
        await stopping;

        // The list must hold the upload made during the drain and the held one, and lack
        // refused.sgv.
        await using var restarted = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path);
        Assert.Equal("sgv/during-drain.sgv;sgv/held.sgv", (await restarted.Client.ListAsync(user)).Text);
        Assert.Equal([7, 7], (await restarted.Client.DownloadAsync(user, "sgv/held.sgv")).Body);
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task SIGTERM_under_load_drains_exits_0_and_every_acknowledged_upload_is_stored(string backend)
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM");
        CloudBackend.Require(backend);
        var settings = CloudBackend.Settings(backend, _folder.Path);
        settings["Cloud:DrainSeconds"] = "2";
        var workers = new LoadWorkers(24);
        HttpStatusCode readyAfterTerm;
        int exitCode;
        using (var server = await ServerProcess.StartAsync(CloudServer.ApiKey, settings))
        using (var client = new SaveFormClient(server.Address, CloudServer.ApiKey))
        using (var stop = new CancellationTokenSource())
        {
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/ready")).Status);
            // With keepGoing a worker notes a failed request and goes on to its next version, so
            // the load lasts through the whole shutdown.
            var load = workers.RunAsync(client, stop.Token, countErrors: false, keepGoing: true);
            // Waits for 480 acknowledged uploads in total, 20 per worker on average, so that the
            // signal meets a server that is already busy.
            while (workers.TotalAcknowledged < 24 * 20)
            {
                await Task.Delay(20);
            }

            server.Terminate();
            // Counted after the signal. The two delays add up to 800 ms, inside the two-second
            // drain, so the total must have grown by the time it is compared.
            var terminated = workers.TotalAcknowledged;
            await Task.Delay(300);
            readyAfterTerm = (await client.GetAsync("/health/ready")).Status;
            await Task.Delay(500);
            Assert.True(workers.TotalAcknowledged > terminated, "the instance stopped serving at once instead of draining");
            // The workers are cancelled only after the exit, which keeps requests coming until the
            // end; awaiting the load then makes their counters final for the checks below.
            exitCode = await server.WaitForExitAsync(TimeSpan.FromSeconds(30));
            await stop.CancelAsync();
            await load;
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, readyAfterTerm);
        Assert.Equal(0, exitCode);

        // A graceful stop answers what it stored and stores nothing it refused, so only a request cut
        // off by the closing connection may be in either state.
        Assert.All(workers.Refusals, refusal => Assert.True(refusal is "transport" or "503 with Retry-After", refusal));
        using (var server = await ServerProcess.StartAsync(CloudServer.ApiKey, CloudBackend.Settings(backend, _folder.Path)))
        using (var client = new SaveFormClient(server.Address, CloudServer.ApiKey))
        {
            for (var worker = 0; worker < workers.Count; worker++)
            {
                var stored = LoadWorkers.Version((await client.DownloadAsync(workers.User(worker), LoadWorkers.FileName)).Body);
                // With version 57 acknowledged and 58 cut off, a stored 57 or 58 passes. A stored
                // 56 fails as a lost upload, and so does an older cut-off version such as 40,
                // because 57 was acknowledged after it.
                Assert.True(stored == workers.Acknowledged(worker) || (stored == workers.Uncertain(worker) && stored > workers.Acknowledged(worker)),
                    $"worker {worker}: acknowledged {workers.Acknowledged(worker)}, cut off {workers.Uncertain(worker)}, stored {stored}");
            }
        }
    }

    public void Dispose() => _folder.Dispose();

    private async Task SetSchemaVersionAsync(int version)
    {
        // Without pooling, disposing the connection really closes the database file, so no handle
        // to it outlives this call.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteSaveStore.FileName)};Pooling=false");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = $"UPDATE schema_info SET version = {version}";
        await command.ExecuteNonQueryAsync();
    }
}
