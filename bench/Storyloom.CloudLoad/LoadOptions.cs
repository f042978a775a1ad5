/*
 * Turns the command line of a load run into one immutable record, so that bad input stops the run
 * before it starts. Parse begins with a default for each option, lets the arguments replace them
 * pair by pair, and then checks the rules that need the finished lists. The PostgreSQL connection
 * string comes from the environment instead of an argument. Positive is the shared check for
 * counts and sizes, and its errors name the option at fault.
 */
using System.Globalization;

namespace Storyloom.CloudLoad;

/// <summary>
/// What a load run does: the stores, the client counts, the requests per phase and the file size; with
/// <see cref="BeforeServer"/>, another build of the server run beside this one on each of its stores.
/// </summary>
internal sealed record LoadOptions(IReadOnlyList<string> Stores, IReadOnlyList<int> Clients, int Requests, int WarmupRequests, int Rounds, int FileBytes, string? PostgresConnectionString, string? BeforeServer)
{
    /// <summary>What the name of a store run on the other build ends with.</summary>
    public const string BeforeSuffix = "-before";

    /// <summary>The environment variable holding a PostgreSQL connection string for the run.</summary>
    public const string PostgresVariable = "STORYLOOM_BENCH_POSTGRES";

    /// <summary>
    /// Arguments are read strictly as option and value pairs, in any order; when an option is
    /// repeated, its last value wins.
    /// </summary>
    public static LoadOptions Parse(string[] args)
    {
        var stores = new List<string> { "bare", "memory", "sqlite", "postgres", "postgres2" };
        var clients = new List<int> { 16, 200 };
        var requests = 20_000;
        var warmup = 2_000;
        var bytes = 4096;
        var rounds = 3;
        string? before = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Fetched before the option is looked at, so a last argument without a value fails
            // here even if its name is unknown.
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--stores":
                    stores = [.. value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
                    break;
                case "--clients":
                    // Empty entries are kept, so "16,,200" is rejected by Positive, and the list
                    // holds at least one count for the Max below.
                    clients = [.. value.Split(',').Select(c => Positive(c, "--clients"))];
                    break;
                case "--requests":
                    requests = Positive(value, "--requests");
                    break;
                case "--warmup":
                    // Zero is accepted here, unlike the counts that go through Positive.
                    warmup = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--rounds":
                    rounds = Positive(value, "--rounds");
                    break;
                case "--bytes":
                    bytes = Positive(value, "--bytes");
                    break;
                case "--before":
                    // A folder stands for the server assembly inside it, and any other value is
                    // taken as the file's own path.
                    before = Path.GetFullPath(Directory.Exists(value) ? Path.Combine(value, "Storyloom.Cloud.dll") : value);
                    if (!File.Exists(before))
                    {
                        throw new ArgumentException($"--before: no server build at {before} (give the folder of its Storyloom.Cloud.dll)");
                    }

                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]} (options: --stores bare,memory,sqlite,postgres,postgres2 --clients 16,200 --requests N --rounds N --warmup N --bytes N --before FOLDER)");
            }

            // Steps over the value just used, so that the loop lands on the next option.
            i++;
        }

        // Accepts postgres-limits too, which runs only when named because the defaults leave it
        // out.
        foreach (var store in stores.Where(s => s is not ("bare" or "memory" or "sqlite" or "postgres" or "postgres2" or "postgres-limits")))
        {
            throw new ArgumentException($"--stores: unknown store {store} (bare, memory, sqlite, postgres, postgres2, postgres-limits)");
        }

        // The largest client count decides: for 16,200 the floor is 200 x FilesPerUser, not the
        // sum of both.
        if (requests < clients.Max() * LoadRun.FilesPerUser)
        {
            throw new ArgumentException($"--requests must be at least clients x {LoadRun.FilesPerUser} ({clients.Max() * LoadRun.FilesPerUser}), so that every file downloaded was uploaded first");
        }

        // An empty variable counts as unset, and both give null.
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } text ? text : null;
        return new LoadOptions(stores, clients, requests, warmup, rounds, bytes, postgres, before);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail, as does a number too
    /// large for an int.
    /// </summary>
    private static int Positive(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"{option} takes a positive whole number (got '{text}')");
}
