namespace Storyloom.Cloud.Tests;

/// <summary>The databases the server suite runs against; PostgreSQL only when a connection string is given.</summary>
public static class CloudBackend
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>The environment variable holding a PostgreSQL connection string for the tests.</summary>
    public const string PostgresVariable = "STORYLOOM_TEST_POSTGRES";

    public static TheoryData<string> All => new() { Sqlite, Postgres };

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    /// <summary>Skips the calling test on PostgreSQL when no connection string is given.</summary>
    public static void Require(string backend) =>
        Skip.If(backend == Postgres && PostgresConnectionString is null, $"PostgreSQL tests need a connection string in {PostgresVariable}; .ci/run sets one");

    /// <summary>The settings that put a server on <paramref name="backend"/>.</summary>
    public static Dictionary<string, string?> Settings(string backend, string dataDir) => backend == Postgres
        ? new() { ["Cloud:Store"] = "postgres", ["ConnectionStrings:Postgres"] = PostgresConnectionString }
        : new() { ["Cloud:Store"] = "sqlite", ["Cloud:DataDir"] = dataDir };
}
