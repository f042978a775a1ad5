/*
 * Checks that acknowledged uploads survive heavy concurrency, a clean restart and a killed
 * process, on each backend the theory supplies. LoadWorkers generates the uploads and remembers,
 * per worker, the last number the server acknowledged, and the tests compare the stored files with
 * that record. The first two tests start the server through CloudServer, while the crash test uses
 * a child process because it must die without shutting down. Both restart tests reuse the same
 * folder and settings for the second start, as that is what carries the data over.
 */
using System.Globalization;
using System.Net;
using Storyloom.Cloud.Testing;

namespace Storyloom.Cloud.Tests;

/// <summary>
/// Concurrency, restarts and crashes. The concurrent run lasts STORYLOOM_TEST_LOAD_SECONDS seconds
/// (3 by default, so the suite stays quick; 20 for a long run).
/// </summary>
public sealed class SaveServerLoadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Text that does not parse, zero and negative values fall back to 3 seconds. Invariant parsing
    /// makes "2.5" mean two and a half seconds on any machine.
    /// </summary>
    private static TimeSpan LoadDuration =>
        TimeSpan.FromSeconds(double.TryParse(Environment.GetEnvironmentVariable("STORYLOOM_TEST_LOAD_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 ? seconds : 3);

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task Two_hundred_concurrent_uploaders_get_no_error_and_every_last_write_reads_back(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path);
        var workers = new LoadWorkers(200);
        using (var stop = new CancellationTokenSource(LoadDuration))
        {
            await workers.RunAsync(server.Client, stop.Token);
        }

        // Errors are checked first, because after a failed upload the comparison with the last
        // acknowledged number would say little.
        Assert.Equal(0, workers.Errors);
        for (var worker = 0; worker < workers.Count; worker++)
        {
            var stored = await server.Client.DownloadAsync(workers.User(worker), LoadWorkers.FileName);
            // The expected bytes are rebuilt from the acknowledged number and the worker's index,
            // so a stale version or another worker's file both fail here.
            Assert.Equal(LoadWorkers.Content(workers.Acknowledged(worker), worker), stored.Body);
            Assert.Equal(workers.Acknowledged(worker).ToString(CultureInfo.InvariantCulture), (await server.Client.TimestampAsync(workers.User(worker), LoadWorkers.FileName)).Text);
        }

        Assert.DoesNotContain(server.Log, line => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Warning", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task A_restarted_server_keeps_every_file(string backend)
    {
        // The GUID keeps these users apart from those of other runs, should the backend hold data
        // from them.
        var users = Enumerable.Range(0, 20).Select(i => $"restart-{Guid.NewGuid():N}-{i}").ToArray();
        await using (var server = await CloudServer.StartAsync(backend, _folder.Path))
        {
            // Each user gets distinct bytes and times: user 3 stores [3, 1] at 1003 and [3, 2] at
            // 2003, so files swapped between users or names would show after the restart.
            foreach (var (user, i) in users.Select((u, i) => (u, i)))
            {
                Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(user, "sgv/user.sgv", 1000 + i, [(byte)i, 1])).Status);
                Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(user, "sgv/serie-8.sgv", 2000 + i, [(byte)i, 2])).Status);
            }
        }

        // The first server has been disposed at the end of its block, so this start finds only
        // what was persisted.
        await using (var server = await CloudServer.StartAsync(backend, _folder.Path))
        {
            foreach (var (user, i) in users.Select((u, i) => (u, i)))
            {
                Assert.Equal("sgv/serie-8.sgv;sgv/user.sgv", (await server.Client.ListAsync(user)).Text);
                Assert.Equal([(byte)i, 1], (await server.Client.DownloadAsync(user, "sgv/user.sgv")).Body);
                Assert.Equal([(byte)i, 2], (await server.Client.DownloadAsync(user, "sgv/serie-8.sgv")).Body);
                Assert.Equal((2000 + i).ToString(CultureInfo.InvariantCulture), (await server.Client.TimestampAsync(user, "sgv/serie-8.sgv")).Text);
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task A_server_killed_mid_load_holds_every_upload_it_acknowledged_when_restarted(string backend)
    {
        CloudBackend.Require(backend);
        var workers = new LoadWorkers(32);
        using (var server = await ServerProcess.StartAsync(CloudServer.ApiKey, CloudBackend.Settings(backend, _folder.Path)))
        using (var client = new SaveFormClient(server.Address, CloudServer.ApiKey))
        using (var stop = new CancellationTokenSource())
        {
            // Not awaited yet, so that the kill lands while uploads are running. Requests broken
            // by the kill are expected, hence countErrors is off.
            var load = workers.RunAsync(client, stop.Token, countErrors: false);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // Polls every 50 ms until 2000 uploads are acknowledged or 30 seconds have passed; a
            // slow machine simply goes on with fewer.
            while (workers.TotalAcknowledged < 2000 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }

            // The order matters: Kill returns once the process is gone, then the workers are told
            // to stop, and awaiting them makes their acknowledged and in-flight numbers final
            // before they are compared.
            server.Kill();
            await stop.CancelAsync();
            await load;
        }

        // With no acknowledged upload the checks below would prove nothing.
        Assert.True(workers.TotalAcknowledged > 0, "the server acknowledged nothing before it was killed");
        using (var server = await ServerProcess.StartAsync(CloudServer.ApiKey, CloudBackend.Settings(backend, _folder.Path)))
        using (var client = new SaveFormClient(server.Address, CloudServer.ApiKey))
        {
            for (var worker = 0; worker < workers.Count; worker++)
            {
                var acknowledged = workers.Acknowledged(worker);
                var stored = LoadWorkers.Version((await client.DownloadAsync(workers.User(worker), LoadWorkers.FileName)).Body);

                // The upload in flight at the kill may or may not have been committed; nothing older may show.
                Assert.True(stored == acknowledged || stored == workers.InFlight(worker), $"worker {worker}: acknowledged {acknowledged}, in flight {workers.InFlight(worker)}, stored {stored}");
            }
        }
    }

    public void Dispose() => _folder.Dispose();
}
