/*
 * Settles on a store kind from the settings and the PostgreSQL connection string, then builds that
 * store or throws CloudConfigurationException.
 */
namespace Storyloom.Cloud.Saves;

/// <summary>Picks the store the settings ask for.</summary>
public static class SaveStoreFactory
{
    public const string PostgresConnectionName = "Postgres";

    public static ISaveStore Create(CloudOptions options, string? postgresConnectionString)
    {
        // An explicit setting wins, so " SQLite " gives "sqlite" even beside a connection string;
        // a blank one gives "postgres" only when that string is present.
        var kind = string.IsNullOrWhiteSpace(options.Store)
            ? (string.IsNullOrWhiteSpace(postgresConnectionString) ? "sqlite" : "postgres")
            : options.Store.Trim().ToLowerInvariant();
        // The guarded postgres arm must stay ahead of the bare one, which is reached only without
        // a connection string.
        return kind switch
        {
            "sqlite" => new SqliteSaveStore(options.ResolveDataDir(), options.SqliteSynchronous.Trim().ToUpperInvariant(), options.SqliteBusyTimeoutSeconds),
            "postgres" when !string.IsNullOrWhiteSpace(postgresConnectionString) => new PostgresSaveStore(postgresConnectionString),
            "postgres" => throw new CloudConfigurationException("Cloud:Store is postgres but ConnectionStrings:Postgres is not set (environment: ConnectionStrings__Postgres)"),
            _ => throw new CloudConfigurationException($"Cloud:Store is \"{options.Store}\"; use sqlite or postgres"),
        };
    }
}
