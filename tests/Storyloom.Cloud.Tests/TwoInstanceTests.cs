/*
 * Starts two server processes on one PostgreSQL database, puts a reverse proxy in front, and
 * checks what clients see of request limits, a kill and an orderly stop. StartAsync builds the
 * cluster from common settings plus a test's own. Traffic from SaveFormClient or LoadWorkers goes
 * to the proxy's address, and after the load tests VerifyStoredAsync asks the remaining instance
 * directly what is stored. The cluster is local to each test and is gone before Dispose removes
 * the folder its settings were built with.
 */
using System.Net;
using Npgsql;
using Storyloom.Cloud.Testing;

namespace Storyloom.Cloud.Tests;

/// <summary>Two server processes on one PostgreSQL behind a reverse proxy on loopback, as they are deployed.</summary>
public sealed class TwoInstanceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [SkippableFact]
    public async Task The_user_and_address_limits_hold_in_total_across_both_instances()
    {
        // Comes before the data source below is made, because the connection string is taken there
        // as non-null.
        CloudBackend.Require(CloudBackend.Postgres);

        // Every request through the proxy comes from 127.0.0.1, whose count an earlier run may have left.
        await using (var database = NpgsqlDataSource.Create(CloudBackend.PostgresConnectionString!))
        await using (var clear = database.CreateCommand("DELETE FROM storyloom_request_counts WHERE key = 'a:127.0.0.1'"))
        {
            // Where the table does not exist there is no count to clear, so that one SQL state is
            // ignored; another database error still fails the test.
            try
            {
                await clear.ExecuteNonQueryAsync();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UndefinedTable)
            {
            }
        }

        // A window of about 31 years, so that no run falls across the turn of one.
        await using var cluster = await StartAsync(new()
        {
            ["Cloud:RateLimit:PermitLimit"] = "10",
            ["Cloud:RateLimit:AddressPermitLimit"] = "25",
            ["Cloud:RateLimit:WindowSeconds"] = "1000000000",
        });
        using var client = new SaveFormClient(cluster.Proxy.Address, CloudServer.ApiKey);
        var user = NewUser();
        var answers = new List<HttpStatusCode>();
        // Twenty requests against a user limit of 10. If each instance kept its own count and the
        // proxy split them evenly, both would see 10 and all 20 would pass, so ten refusals show
        // that the count is shared.
        for (var i = 0; i < 20; i++)
        {
            answers.Add((await client.ListAsync(user)).Status);
        }

        Assert.Equal(10, answers.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(10, answers.Count(s => s == (HttpStatusCode)429));

        // The address has 20 counted; five more users get in, then the address is over its limit.
        var others = new List<HttpStatusCode>();
        // Refused requests count for the address too: 10 answered plus 10 refused make 20, five
        // more reach the limit of 25, and requests 26 to 28 get 429. Each request has a new user,
        // so the user limit cannot be what refuses them.
        for (var i = 0; i < 8; i++)
        {
            others.Add((await client.ListAsync(NewUser())).Status);
        }

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), .. Enumerable.Repeat((HttpStatusCode)429, 3)], others);
    }

    [SkippableFact]
    public async Task One_instance_killed_under_load_loses_no_acknowledged_upload_and_the_proxy_moves_the_traffic_to_the_other()
    {
        CloudBackend.Require(CloudBackend.Postgres);
        await using var cluster = await StartAsync([]);
        var workers = new LoadWorkers(32);
        using (var client = new SaveFormClient(cluster.Proxy.Address, CloudServer.ApiKey))
        using (var stop = new CancellationTokenSource())
        {
            // Not awaited here, so that the kill lands while requests are running; it is awaited
            // after the cancel, before the workers' results are checked.
            var load = workers.RunAsync(client, stop.Token, countErrors: false, keepGoing: true);
            await WaitForAsync(() => workers.TotalAcknowledged >= 1000);
            cluster.Instances[0].Kill();

            // Two failed checks 250 ms apart take it out; from then on every request must succeed.
            await Task.Delay(1500);
            // Failures between the kill and this moment are allowed. The count and the time taken
            // here separate them from what the surviving instance must do alone.
            var settled = workers.TotalAcknowledged;
            var settledAt = DateTime.UtcNow;
            await Task.Delay(1500);
            await stop.CancelAsync();
            await load;
            Assert.True(workers.TotalAcknowledged > settled + 100, "the surviving instance took too little of the traffic");
            Assert.False(workers.LastFailure > settledAt, $"requests still failed {workers.LastFailure - settledAt} after the proxy should have moved the traffic");
        }

        // Asks the surviving instance itself, so the check does not depend on the proxy's routing;
        // the shared database holds the uploads that either instance acknowledged.
        await VerifyStoredAsync(workers, cluster.Instances[1].Address);
    }

    [SkippableFact]
    public async Task SIGTERM_to_one_instance_under_load_is_a_stop_no_client_notices()
    {
        CloudBackend.Require(CloudBackend.Postgres);
        await using var cluster = await StartAsync(new() { ["Cloud:DrainSeconds"] = "2" });
        var workers = new LoadWorkers(32);
        using (var client = new SaveFormClient(cluster.Proxy.Address, CloudServer.ApiKey))
        using (var stop = new CancellationTokenSource())
        {
            var load = workers.RunAsync(client, stop.Token, countErrors: false, keepGoing: true);
            await WaitForAsync(() => workers.TotalAcknowledged >= 1000);
            cluster.Instances[0].Terminate();
            // Exit code 0 within 30 seconds shows that the process ended by itself in good order.
            Assert.Equal(0, await cluster.Instances[0].WaitForExitAsync(TimeSpan.FromSeconds(30)));
            // Taken once the process has gone, so an acknowledgement counted after this can only
            // come from the other instance.
            var afterExit = workers.TotalAcknowledged;
            await Task.Delay(500);
            await stop.CancelAsync();
            await load;
            Assert.True(workers.TotalAcknowledged > afterExit, "nothing was served after the instance left");
        }

        // Not ready first, traffic moved, then the stop: not one request failed.
        Assert.Empty(workers.Refusals);
        await VerifyStoredAsync(workers, cluster.Instances[1].Address);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Compares the stored version with what each worker was told. The last acknowledged version
    /// must be there, or else a newer one whose answer was cut off. With 41 acknowledged and 42 cut
    /// off, 41 and 42 both pass, while 40 means a lost upload.
    /// </summary>
    private static async Task VerifyStoredAsync(LoadWorkers workers, Uri instance)
    {
        using var client = new SaveFormClient(instance, CloudServer.ApiKey);
        for (var worker = 0; worker < workers.Count; worker++)
        {
            var stored = LoadWorkers.Version((await client.DownloadAsync(workers.User(worker), LoadWorkers.FileName)).Body);
            Assert.True(stored == workers.Acknowledged(worker) || (stored == workers.Uncertain(worker) && stored > workers.Acknowledged(worker)),
                $"worker {worker}: acknowledged {workers.Acknowledged(worker)}, cut off {workers.Uncertain(worker)}, stored {stored}");
        }
    }

    /// <summary>
    /// Polls every 20 ms and fails the test after 30 seconds, so a cluster that serves nothing
    /// cannot hang the run.
    /// </summary>
    private static async Task WaitForAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            await Task.Delay(20);
        }
    }

    private async Task<Cluster> StartAsync(Dictionary<string, string?> extra)
    {
        var settings = CloudBackend.Settings(CloudBackend.Postgres, _folder.Path);
        settings["Cloud:TrustedProxies:0"] = "127.0.0.1";
        // Applied last, so a test can replace a common setting as well as add one.
        foreach (var (key, value) in extra)
        {
            settings[key] = value;
        }

        var instances = await Task.WhenAll(ServerProcess.StartAsync(CloudServer.ApiKey, settings), ServerProcess.StartAsync(CloudServer.ApiKey, settings));
        // Until a Cluster is returned nobody else owns the two processes, so they are ended here
        // when the proxy does not start; the first error is then passed on.
        try
        {
            var proxy = await ReverseProxy.StartAsync([.. instances.Select(i => i.Address)]);
            return new Cluster(instances, proxy);
        }
        catch
        {
            foreach (var instance in instances)
            {
                instance.Dispose();
            }

            throw;
        }
    }

    /// <summary>
    /// A new name for each call keeps counts and saves of earlier users and runs out of the result.
    /// </summary>
    private static string NewUser() => "user-" + Guid.NewGuid().ToString("N");

    private sealed record Cluster(ServerProcess[] Instances, ReverseProxy Proxy) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            // The proxy goes first, so it no longer forwards to instances that are being ended.
            // The loop also covers an instance that a test has already killed or stopped.
            await Proxy.DisposeAsync();
            foreach (var instance in Instances)
            {
                instance.Dispose();
            }
        }
    }
}
