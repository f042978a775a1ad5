using System.Globalization;
using System.Security.Cryptography;
using Npgsql;
using Storyloom.Cloud.Testing;

namespace Storyloom.CloudLoad;

/// <summary>
/// The cloud server's load run on loopback: a fresh server process per store, each warmed up, then for
/// each client count a fixed number of uploads followed by as many downloads on every store in turn,
/// for a few rounds, each phase measured for requests per second and p50/p99 latency. It ends by
/// itself and prints a Markdown table of the medians with the goals.
/// </summary>
public static class LoadProgram
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["serve", var kind, .. var rest])
        {
            return await BenchHosts.ServeAsync(kind, rest);
        }

        LoadOptions options;
        try
        {
            options = LoadOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync("error: " + e.Message);
            return 2;
        }

        var rounds = new List<PhaseResult>();
        var apiKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var runId = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        using var http = LoadRun.CreateClient();
        var servers = new List<(string Store, ServerProcess[] Servers, LoadRun Run, string DataDir)>();
        var poolSize = await PoolSizeAsync(options);
        try
        {
            foreach (var store in RunStores(options))
            {
                if (store.StartsWith("postgres", StringComparison.Ordinal) && options.PostgresConnectionString is null)
                {
                    Console.WriteLine($"{store}: skipped, no connection string in {LoadOptions.PostgresVariable}");
                    continue;
                }

                var dataDir = Directory.CreateTempSubdirectory("storyloom-cloud-load-").FullName;
                var instances = await StartAsync(store, apiKey, dataDir, options, poolSize);
                var run = new LoadRun(http, [.. instances.Select(s => s.Address)], apiKey, options.FileBytes, runId + store, () => instances.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.ProcessorTime));
                servers.Add((store, instances, run, dataDir));
                var maxClients = options.Clients.Max();
                await run.RunAsync(store, "upload", maxClients, Math.Max(options.WarmupRequests, maxClients * LoadRun.FilesPerUser));
                await run.RunAsync(store, "download", maxClients, Math.Max(options.WarmupRequests, 1));
            }

            // The stores take turns phase by phase, round after round, so a busy moment of the machine
            // falls on all of them alike; each figure is the median of its rounds.
            for (var round = 1; round <= options.Rounds; round++)
            {
                foreach (var clients in options.Clients)
                {
                    foreach (var operation in new[] { "upload", "download" })
                    {
                        foreach (var (store, _, run, _) in servers)
                        {
                            var result = await run.RunAsync(store, operation, clients, options.Requests);
                            rounds.Add(result);
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                                $"round {round}  {store,-15} {operation,-8} {clients,4} clients: {result.RequestsPerSecond,8:F0} req/s  p50 {result.P50Ms,6:F2} ms  p99 {result.P99Ms,7:F2} ms  server {result.ServerMicroseconds,5:F0} us/req  errors {result.Errors} {run.TakeErrorSummary()}"));
                        }
                    }
                }
            }
        }
        finally
        {
            foreach (var (store, instances, _, dataDir) in servers)
            {
                foreach (var server in instances)
                {
                    // The servers log at warnings and above: whatever they said explains an error count.
                    foreach (var line in server.Output.Where(l => l.Contains("\"LogLevel\":\"Error\"", StringComparison.Ordinal) || l.Contains("\"LogLevel\":\"Critical\"", StringComparison.Ordinal)).Take(5))
                    {
                        Console.WriteLine($"{store} server: {line}");
                    }

                    server.Dispose();
                }

                TryDelete(dataDir);
            }
        }

        var results = rounds
            .GroupBy(r => (r.Store, r.Operation, r.Clients))
            .Select(g => PhaseResult.Median(g.ToList()))
            .ToList();

        Console.WriteLine();
        Console.WriteLine(Report.Table(results, options));
        Console.WriteLine(Report.Goals(results));
        return results.Any(r => r.Errors > 0) ? 1 : 0;
    }

    // With a second build, each of the server's own stores runs twice, this build's and the other's one
    // after the other, so every phase sees the two side by side.
    private static IEnumerable<string> RunStores(LoadOptions options)
    {
        foreach (var store in options.Stores)
        {
            yield return store;
            if (options.BeforeServer is not null && store is not ("bare" or "memory"))
            {
                yield return store + LoadOptions.BeforeSuffix;
            }
        }
    }

    // "postgres2" is two server instances on the one database, the clients shared out among them;
    // "postgres-limits" one instance that counts every request against its user's limit in the
    // database (a limit too high to be reached), the cost of limits shared across instances.
    private static async Task<ServerProcess[]> StartAsync(string runName, string apiKey, string dataDir, LoadOptions options, int poolSize)
    {
        var before = runName.EndsWith(LoadOptions.BeforeSuffix, StringComparison.Ordinal);
        var store = before ? runName[..^LoadOptions.BeforeSuffix.Length] : runName;
        var program = before ? options.BeforeServer : null;
        var settings = new Dictionary<string, string?> { ["Cloud:DataDir"] = dataDir, ["Bench:FileBytes"] = options.FileBytes.ToString(CultureInfo.InvariantCulture) };
        switch (store)
        {
            case "bare" or "memory":
                return [await ServerProcess.StartAsync(apiKey, settings, typeof(LoadProgram).Assembly.Location, ["serve", store])];
            case "sqlite":
                settings["Cloud:Store"] = "sqlite";
                return [await ServerProcess.StartAsync(apiKey, settings, program)];
            default:
                settings["Cloud:Store"] = "postgres";
                settings["ConnectionStrings:Postgres"] = options.PostgresConnectionString + $";Maximum Pool Size={poolSize}";
                if (store == "postgres-limits")
                {
                    settings["Cloud:RateLimit:PermitLimit"] = "100000000";
                }

                var count = store == "postgres2" ? 2 : 1;
                var instances = new ServerProcess[count];
                for (var i = 0; i < count; i++)
                {
                    instances[i] = await ServerProcess.StartAsync(apiKey, settings, program);
                }

                return instances;
        }
    }

    // Each PostgreSQL instance's pool as large as the clients it serves at most (an upload's commit
    // waits for the log's flush, and one flush commits every upload waiting then, so connections kept
    // waiting for a free one are commits left out of it), within the database's connections: every
    // instance of the run keeps its pool open until the end.
    private static async Task<int> PoolSizeAsync(LoadOptions options)
    {
        var instances = RunStores(options).Where(s => s.StartsWith("postgres", StringComparison.Ordinal)).Sum(s => s.StartsWith("postgres2", StringComparison.Ordinal) ? 2 : 1);
        if (instances == 0 || options.PostgresConnectionString is null)
        {
            return 1;
        }

        await using var database = NpgsqlDataSource.Create(options.PostgresConnectionString);
        await using var command = database.CreateCommand("SELECT current_setting('max_connections')::integer - current_setting('superuser_reserved_connections')::integer");
        var available = Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture) - 10;
        var wanted = options.Clients.Max();
        var size = Math.Max(1, Math.Min(wanted, available / instances));
        if (size < wanted)
        {
            Console.WriteLine($"PostgreSQL pools: {size} connections an instance ({instances} instances, {available} connections free), fewer than the {wanted} clients");
        }

        return size;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // The server may hold the file for a moment after it was killed; the temp folder is the system's to clean.
        }
    }
}
