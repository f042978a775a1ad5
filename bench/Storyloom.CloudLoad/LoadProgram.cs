using System.Globalization;
using System.Security.Cryptography;

namespace Storyloom.CloudLoad;

/// <summary>
/// The cloud server's load run on loopback: for each store, a fresh server process, a warm-up, then for
/// each client count a fixed number of uploads followed by as many downloads, each phase measured for
/// requests per second and p50/p99 latency. It ends by itself and prints a Markdown table with the goals.
/// </summary>
public static class LoadProgram
{
    public static async Task<int> Main(string[] args)
    {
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

        var results = new List<PhaseResult>();
        var apiKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var runId = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        using var http = LoadRun.CreateClient();
        foreach (var store in options.Stores)
        {
            if (store == "postgres" && options.PostgresConnectionString is null)
            {
                Console.WriteLine($"postgres: skipped, no connection string in {LoadOptions.PostgresVariable}");
                continue;
            }

            var dataDir = Directory.CreateTempSubdirectory("storyloom-cloud-load-").FullName;
            try
            {
                using var server = await ServerProcess.StartAsync(store, apiKey, dataDir, store == "postgres" ? options.PostgresConnectionString : null);
                var run = new LoadRun(http, server.Address, apiKey, options.FileBytes, runId + store[0]);
                if (options.WarmupRequests > 0)
                {
                    await run.RunAsync(store, "upload", options.Clients.Max(), Math.Max(options.WarmupRequests, options.Clients.Max() * LoadRun.FilesPerUser));
                    await run.RunAsync(store, "download", options.Clients.Max(), options.WarmupRequests);
                }

                foreach (var clients in options.Clients)
                {
                    foreach (var operation in new[] { "upload", "download" })
                    {
                        var result = await run.RunAsync(store, operation, clients, options.Requests);
                        results.Add(result);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{store,-8} {operation,-8} {clients,4} clients: {result.RequestsPerSecond,8:F0} req/s  p50 {result.P50Ms,6:F2} ms  p99 {result.P99Ms,7:F2} ms  errors {result.Errors}"));
                    }
                }
            }
            finally
            {
                TryDelete(dataDir);
            }
        }

        Console.WriteLine();
        Console.WriteLine(Report.Table(results, options));
        Console.WriteLine(Report.Goals(results));
        return results.Any(r => r.Errors > 0) ? 1 : 0;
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
