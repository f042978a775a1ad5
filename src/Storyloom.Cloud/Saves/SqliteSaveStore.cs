using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode. Readers run side by side; writers go
/// one at a time through a gate in this process, so they never fight over SQLite's write lock (other
/// processes on the same file still wait through the busy timeout).
/// </summary>
public sealed class SqliteSaveStore : ISaveStore, IDisposable
{
    public const string FileName = "storyloom-cloud.db";

    private const int SchemaVersion = 1;

    private readonly string _connectionString;
    private readonly string _pragmas;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteSaveStore(string dataDir, string synchronous = "NORMAL")
    {
        if (synchronous is not ("NORMAL" or "FULL" or "EXTRA"))
        {
            throw new CloudConfigurationException($"Cloud:SqliteSynchronous is \"{synchronous}\"; use NORMAL, FULL or EXTRA");
        }

        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 30 }.ToString();
        _pragmas = $"PRAGMA synchronous = {synchronous}; PRAGMA busy_timeout = 30000;";
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await ExecuteAsync(connection, "PRAGMA journal_mode = WAL;", cancellationToken);
        await _writer.WaitAsync(cancellationToken);
        try
        {
            await using var transaction = connection.BeginTransaction();
            await ExecuteAsync(connection, """
                CREATE TABLE IF NOT EXISTS schema_info (version INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS save_files (
                    user_key TEXT NOT NULL,
                    name TEXT NOT NULL,
                    timestamp INTEGER NOT NULL,
                    data BLOB NOT NULL,
                    UNIQUE (user_key, name));
                INSERT INTO schema_info (version) SELECT 1 WHERE NOT EXISTS (SELECT 1 FROM schema_info);
                """, cancellationToken);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT max(version) FROM schema_info";
            var found = Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken));
            if (found > SchemaVersion)
            {
                throw new SchemaVersionException(Path, found, SchemaVersion);
            }

            transaction.Commit();
        }
        finally
        {
            _writer.Release();
        }
    }

    public async Task<PutOutcome> PutAsync(string userKey, string name, long timestamp, ReadOnlyMemory<byte> data, int maxFiles, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await _writer.WaitAsync(cancellationToken);
        try
        {
            await using var transaction = connection.BeginTransaction();
            await using var update = connection.CreateCommand();
            update.CommandText = "UPDATE save_files SET timestamp = $t, data = $d WHERE user_key = $u AND name = $n";
            update.Parameters.AddWithValue("$t", timestamp);
            update.Parameters.AddWithValue("$d", data.ToArray());
            update.Parameters.AddWithValue("$u", userKey);
            update.Parameters.AddWithValue("$n", name);
            if (await update.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                await using var count = connection.CreateCommand();
                count.CommandText = "SELECT count(*) FROM save_files WHERE user_key = $u";
                count.Parameters.AddWithValue("$u", userKey);
                if (Convert.ToInt64(await count.ExecuteScalarAsync(cancellationToken)) >= maxFiles)
                {
                    return PutOutcome.TooManyFiles;
                }

                update.CommandText = "INSERT INTO save_files (user_key, name, timestamp, data) VALUES ($u, $n, $t, $d)";
                await update.ExecuteNonQueryAsync(cancellationToken);
            }

            transaction.Commit();
            return PutOutcome.Stored;
        }
        finally
        {
            _writer.Release();
        }
    }

    public async Task<byte[]?> GetAsync(string userKey, string name, long? newerThan, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT data FROM save_files WHERE user_key = $u AND name = $n AND ($t IS NULL OR timestamp > $t)";
        command.Parameters.AddWithValue("$u", userKey);
        command.Parameters.AddWithValue("$n", name);
        command.Parameters.AddWithValue("$t", newerThan is { } t ? t : DBNull.Value);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? reader.GetFieldValue<byte[]>(0) : null;
    }

    public async Task<long?> GetTimestampAsync(string userKey, string name, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT timestamp FROM save_files WHERE user_key = $u AND name = $n";
        command.Parameters.AddWithValue("$u", userKey);
        command.Parameters.AddWithValue("$n", name);
        return await command.ExecuteScalarAsync(cancellationToken) is long time ? time : null;
    }

    public async Task<bool> DeleteAsync(string userKey, string name, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await _writer.WaitAsync(cancellationToken);
        try
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM save_files WHERE user_key = $u AND name = $n";
            command.Parameters.AddWithValue("$u", userKey);
            command.Parameters.AddWithValue("$n", name);
            return await command.ExecuteNonQueryAsync(cancellationToken) > 0;
        }
        finally
        {
            _writer.Release();
        }
    }

    public async Task<IReadOnlyList<string>> ListAsync(string userKey, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM save_files WHERE user_key = $u ORDER BY name COLLATE BINARY";
        command.Parameters.AddWithValue("$u", userKey);
        var names = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM schema_info";
        return await command.ExecuteScalarAsync(cancellationToken) is long;
    }

    public void Dispose()
    {
        _writer.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);

        // synchronous and busy_timeout belong to the connection, not the file.
        await ExecuteAsync(connection, _pragmas, cancellationToken);
        return connection;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
