using System.Globalization;
using System.Security.Cryptography;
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
        try
        {
            foreach (var store in options.Stores)
            {
                if (store.StartsWith("postgres", StringComparison.Ordinal) && options.PostgresConnectionString is null)
                {
                    Console.WriteLine($"{store}: skipped, no connection string in {LoadOptions.PostgresVariable}");
                    continue;
                }

                var dataDir = Directory.CreateTempSubdirectory("storyloom-cloud-load-").FullName;
                var instances = await StartAsync(store, apiKey, dataDir, options);
                var run = new LoadRun(http, [.. instances.Select(s => s.Address)], apiKey, options.FileBytes, runId + store);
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
                                $"round {round}  {store,-8} {operation,-8} {clients,4} clients: {result.RequestsPerSecond,8:F0} req/s  p50 {result.P50Ms,6:F2} ms  p99 {result.P99Ms,7:F2} ms  errors {result.Errors} {run.TakeErrorSummary()}"));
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

    // "postgres2" is two server instances on the one database, the clients shared out among them;
    // "postgres-limits" one instance that counts every request against its user's limit in the
    // database (a limit too high to be reached), the cost of limits shared across instances.
    private static async Task<ServerProcess[]> StartAsync(string store, string apiKey, string dataDir, LoadOptions options)
    {
        var settings = new Dictionary<string, string?> { ["Cloud:DataDir"] = dataDir, ["Bench:FileBytes"] = options.FileBytes.ToString(CultureInfo.InvariantCulture) };
        switch (store)
        {
            case "bare" or "memory":
                return [await ServerProcess.StartAsync(apiKey, settings, typeof(LoadProgram).Assembly.Location, ["serve", store])];
            case "sqlite":
                settings["Cloud:Store"] = "sqlite";
                return [await ServerProcess.StartAsync(apiKey, settings)];
            default:
                settings["Cloud:Store"] = "postgres";
                // Four servers share the one database through the run: 64 connections each stays under its 300.
                settings["ConnectionStrings:Postgres"] = options.PostgresConnectionString + ";Maximum Pool Size=64";
                if (store == "postgres-limits")
                {
                    settings["Cloud:RateLimit:PermitLimit"] = "100000000";
                }

                var count = store == "postgres2" ? 2 : 1;
                var instances = new ServerProcess[count];
                for (var i = 0; i < count; i++)
                {
                    instances[i] = await ServerProcess.StartAsync(apiKey, settings);
                }

                return instances;
        }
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
