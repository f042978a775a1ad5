using Npgsql;
using NpgsqlTypes;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// The store for more than one machine: several stateless server instances share one PostgreSQL
/// database. The per-user file count is kept exact across instances by a transaction-scoped advisory
/// lock on the user, taken only when a name is new.
/// </summary>
public sealed class PostgresSaveStore : ISaveStore, IAsyncDisposable
{
    // Any fixed number serves; it only keeps two instances from creating the schema at the same moment.
    /// <summary>The advisory lock every instance holds while it makes the schema, so two starting at once do not race to make the same objects.</summary>
    internal const long SchemaLock = 0x53544F52594C4F4F;

    private readonly NpgsqlDataSource _dataSource;
    private readonly string _where;

    public PostgresSaveStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new CloudConfigurationException($"ConnectionStrings:Postgres cannot be read: {e.Message}");
        }

        _where = $"PostgreSQL at {settings.Host}:{settings.Port}, database {settings.Database}";

        // The store sends the same few statements all day: prepared once per connection, each is
        // parsed and planned once instead of on every request. A setting in the connection string wins.
        var pooled = new NpgsqlConnectionStringBuilder(settings.ConnectionString);
        if (pooled.MaxAutoPrepare == 0)
        {
            pooled.MaxAutoPrepare = 16;
        }

        _dataSource = NpgsqlDataSource.Create(pooled);
    }

    /// <summary>The pooled connections, shared with what else keeps its state in the same database (the request limits).</summary>
    internal NpgsqlDataSource DataSource => _dataSource;

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        try
        {
            await CreateSchemaAsync(cancellationToken);
        }
        catch (NpgsqlException e)
        {
            throw new StoreUnavailableException($"{_where}: {e.Message}; check ConnectionStrings:Postgres and that the database answers", e);
        }
    }

    private async Task CreateSchemaAsync(CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using (var create = new NpgsqlCommand("""
            SELECT pg_advisory_xact_lock(@lock);
            CREATE TABLE IF NOT EXISTS storyloom_schema (version integer NOT NULL);
            CREATE TABLE IF NOT EXISTS save_files (
                user_key text NOT NULL,
                name text NOT NULL,
                timestamp bigint NOT NULL,
                data bytea NOT NULL,
                PRIMARY KEY (user_key, name));
            INSERT INTO storyloom_schema (version) SELECT @version WHERE NOT EXISTS (SELECT 1 FROM storyloom_schema);
            """, connection, transaction))
        {
            create.Parameters.AddWithValue("lock", SchemaLock);
            create.Parameters.AddWithValue("version", SchemaVersionException.Supported);
            await create.ExecuteNonQueryAsync(cancellationToken);
        }

        await using (var version = new NpgsqlCommand("SELECT max(version) FROM storyloom_schema", connection, transaction))
        {
            SchemaVersionException.ThrowIfNewer("PostgreSQL", Convert.ToInt32(await version.ExecuteScalarAsync(cancellationToken)));
        }

        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<PutOutcome> PutAsync(string userKey, string name, long timestamp, ReadOnlyMemory<byte> data, int maxFiles, CancellationToken cancellationToken)
    {
        try
        {
            return await PutCoreAsync(userKey, name, timestamp, data, maxFiles, cancellationToken);
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    private async Task<PutOutcome> PutCoreAsync(string userKey, string name, long timestamp, ReadOnlyMemory<byte> data, int maxFiles, CancellationToken cancellationToken)
    {
        // Most uploads replace a file the user has: one statement, its own transaction, one round trip.
        await using (var replace = _dataSource.CreateCommand("UPDATE save_files SET timestamp = @t, data = @d WHERE user_key = @u AND name = @n"))
        {
            replace.Parameters.AddWithValue("t", timestamp);
            replace.Parameters.Add(new NpgsqlParameter<ReadOnlyMemory<byte>>("d", NpgsqlDbType.Bytea) { TypedValue = data });
            replace.Parameters.AddWithValue("u", userKey);
            replace.Parameters.AddWithValue("n", name);
            if (await replace.ExecuteNonQueryAsync(cancellationToken) > 0)
            {
                return PutOutcome.Stored;
            }
        }

        // A new name: counted against the cap under the user's lock (another upload of the same name
        // may have landed meanwhile; the update below then replaces it).
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using var update = new NpgsqlCommand("UPDATE save_files SET timestamp = @t, data = @d WHERE user_key = @u AND name = @n", connection, transaction);
        update.Parameters.AddWithValue("t", timestamp);
        update.Parameters.Add(new NpgsqlParameter<ReadOnlyMemory<byte>>("d", NpgsqlDbType.Bytea) { TypedValue = data });
        update.Parameters.AddWithValue("u", userKey);
        update.Parameters.AddWithValue("n", name);
        if (await update.ExecuteNonQueryAsync(cancellationToken) == 0)
        {
            await using var count = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@u, 0)); SELECT count(*) FROM save_files WHERE user_key = @u", connection, transaction);
            count.Parameters.AddWithValue("u", userKey);
            await using (var reader = await count.ExecuteReaderAsync(cancellationToken))
            {
                await reader.NextResultAsync(cancellationToken);
                await reader.ReadAsync(cancellationToken);
                if (reader.GetInt64(0) >= maxFiles)
                {
                    return PutOutcome.TooManyFiles;
                }
            }

            update.CommandText = """
                INSERT INTO save_files (user_key, name, timestamp, data) VALUES (@u, @n, @t, @d)
                ON CONFLICT (user_key, name) DO UPDATE SET timestamp = excluded.timestamp, data = excluded.data
                """;
            await update.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return PutOutcome.Stored;
    }

    public async Task<byte[]?> GetAsync(string userKey, string name, long? newerThan, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("SELECT data FROM save_files WHERE user_key = @u AND name = @n AND (@t::bigint IS NULL OR timestamp > @t::bigint)");
        command.Parameters.AddWithValue("u", userKey);
        command.Parameters.AddWithValue("n", name);
        command.Parameters.Add(new NpgsqlParameter("t", NpgsqlDbType.Bigint) { Value = newerThan is { } t ? t : DBNull.Value });
        try
        {
            return await command.ExecuteScalarAsync(cancellationToken) as byte[];
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    public async Task<long?> GetTimestampAsync(string userKey, string name, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("SELECT timestamp FROM save_files WHERE user_key = @u AND name = @n");
        command.Parameters.AddWithValue("u", userKey);
        command.Parameters.AddWithValue("n", name);
        try
        {
            return await command.ExecuteScalarAsync(cancellationToken) is long time ? time : null;
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    public async Task<bool> DeleteAsync(string userKey, string name, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("DELETE FROM save_files WHERE user_key = @u AND name = @n");
        command.Parameters.AddWithValue("u", userKey);
        command.Parameters.AddWithValue("n", name);
        try
        {
            return await command.ExecuteNonQueryAsync(cancellationToken) > 0;
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    public async Task<IReadOnlyList<string>> ListAsync(string userKey, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("SELECT name FROM save_files WHERE user_key = @u ORDER BY name COLLATE \"C\"");
        command.Parameters.AddWithValue("u", userKey);
        var names = new List<string>();
        try
        {
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                names.Add(reader.GetString(0));
            }
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }

        return names;
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("SELECT max(version) FROM storyloom_schema");
        try
        {
            return await command.ExecuteScalarAsync(cancellationToken) is int version && version == SchemaVersionException.Supported;
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    // A timeout or a lost connection: nothing was committed (a commit that fails rolls back), so the
    // client may try again.
    private StoreUnavailableException Unavailable(NpgsqlException e) => new($"{_where} does not answer: {e.Message}", e);
}
