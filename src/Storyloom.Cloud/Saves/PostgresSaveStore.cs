using Npgsql;
using NpgsqlTypes;
using Storyloom.Cloud.Limits;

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

        // A connection handed back to the pool is otherwise reset before its next use: seven statements
        // (RESET ALL, CLOSE ALL, UNLISTEN *, ...) parsed and run with every request, which cost as much as
        // the request's own statement. Nothing here changes a session's state (no SET, no temporary
        // table, no LISTEN, only transaction-scoped advisory locks), so there is nothing to reset.
        if (!Mentions(connectionString, "No Reset On Close", "NoResetOnClose"))
        {
            pooled.NoResetOnClose = true;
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
        await using (var replace = _dataSource.CreateCommand(ReplaceSql))
        {
            AddReplaceParameters(replace, userKey, name, timestamp, data);
            if (await replace.ExecuteNonQueryAsync(cancellationToken) > 0)
            {
                return PutOutcome.Stored;
            }
        }

        // A new name: counted against the cap under the user's lock (another upload of the same name
        // may have landed meanwhile; the update below then replaces it).
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using var update = new NpgsqlCommand(ReplaceSql, connection, transaction);
        AddReplaceParameters(update, userKey, name, timestamp, data);
        if (await update.ExecuteNonQueryAsync(cancellationToken) == 0)
        {
            await using var count = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@u, 0)); SELECT count(*) FROM save_files WHERE user_key = @u", connection, transaction);
            count.Parameters.Add(new NpgsqlParameter<string>("u", userKey));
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
                INSERT INTO save_files (user_key, name, timestamp, data) VALUES ($1, $2, $3, $4)
                ON CONFLICT (user_key, name) DO UPDATE SET timestamp = excluded.timestamp, data = excluded.data
                """;
            await update.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return PutOutcome.Stored;
    }

    // Positional parameters: the driver sends the text as it is instead of rewriting named ones on
    // every request. The insert above takes the same four, in the same order.
    private const string ReplaceSql = "UPDATE save_files SET timestamp = $3, data = $4 WHERE user_key = $1 AND name = $2";

    private static void AddReplaceParameters(NpgsqlCommand command, string userKey, string name, long timestamp, ReadOnlyMemory<byte> data)
    {
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = userKey });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = timestamp });
        command.Parameters.Add(new NpgsqlParameter<ReadOnlyMemory<byte>> { NpgsqlDbType = NpgsqlDbType.Bytea, TypedValue = data });
    }

    public async Task<SaveData?> GetAsync(string userKey, string name, long? newerThan, CancellationToken cancellationToken) =>
        (await GetAsync(null, userKey, name, newerThan, cancellationToken)).Value;

    public async Task<long?> GetTimestampAsync(string userKey, string name, CancellationToken cancellationToken) =>
        (await GetTimestampAsync(null, userKey, name, cancellationToken)).Value;

    public async Task<IReadOnlyList<string>> ListAsync(string userKey, CancellationToken cancellationToken) =>
        (await ListAsync(null, userKey, cancellationToken)).Value;

    // The reads with the request's count, when there is one, in the same round trip: both statements
    // go in one batch, which PostgreSQL runs as one implicit transaction (no BEGIN or COMMIT sent).
    // It writes only the unlogged counts, so its commit waits for no disk, and the counts' row locks
    // last as long as the lookup does.
    internal Task<Counted<SaveData?>> GetAsync(RequestCount? count, string userKey, string name, long? newerThan, CancellationToken cancellationToken) =>
        ReadAsync(count, File(GetSql, userKey, name, newerThan), static async (reader, token) => await reader.ReadAsync(token) ? SaveData.Of(await reader.GetFieldValueAsync<byte[]>(0, token)) : null, cancellationToken);

    internal Task<Counted<long?>> GetTimestampAsync(RequestCount? count, string userKey, string name, CancellationToken cancellationToken) =>
        ReadAsync(count, File(TimestampSql, userKey, name), static async (reader, token) => await reader.ReadAsync(token) ? reader.GetInt64(0) : (long?)null, cancellationToken);

    internal Task<Counted<IReadOnlyList<string>>> ListAsync(RequestCount? count, string userKey, CancellationToken cancellationToken)
    {
        var list = new NpgsqlBatchCommand(ListSql);
        list.Parameters.Add(new NpgsqlParameter<string> { TypedValue = userKey });
        return ReadAsync(count, list, ReadNamesAsync, cancellationToken);
    }

    private const string GetSql = "SELECT data FROM save_files WHERE user_key = $1 AND name = $2 AND ($3::bigint IS NULL OR timestamp > $3::bigint)";
    private const string TimestampSql = "SELECT timestamp FROM save_files WHERE user_key = $1 AND name = $2";
    private const string ListSql = "SELECT name FROM save_files WHERE user_key = $1 ORDER BY name COLLATE \"C\"";

    private static NpgsqlBatchCommand File(string sql, string userKey, string name)
    {
        var command = new NpgsqlBatchCommand(sql);
        AddFileParameters(command.Parameters, userKey, name);
        return command;
    }

    private static NpgsqlBatchCommand File(string sql, string userKey, string name, long? newerThan)
    {
        var command = File(sql, userKey, name);
        command.Parameters.Add(new NpgsqlParameter<long?> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = newerThan });
        return command;
    }

    private static void AddFileParameters(NpgsqlParameterCollection parameters, string userKey, string name)
    {
        parameters.Add(new NpgsqlParameter<string> { TypedValue = userKey });
        parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
    }

    private static async Task<IReadOnlyList<string>> ReadNamesAsync(NpgsqlDataReader reader, CancellationToken cancellationToken)
    {
        var names = new List<string>();
        while (await reader.ReadAsync(cancellationToken))
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    private async Task<Counted<T>> ReadAsync<T>(RequestCount? count, NpgsqlBatchCommand read, Func<NpgsqlDataReader, CancellationToken, Task<T>> value, CancellationToken cancellationToken)
    {
        await using var batch = _dataSource.CreateBatch();
        if (count is not null)
        {
            batch.BatchCommands.Add(count.Command());
        }

        batch.BatchCommands.Add(read);
        try
        {
            await using var reader = await batch.ExecuteReaderAsync(cancellationToken);
            int? retryAfter = null;
            if (count is not null)
            {
                retryAfter = await RequestCount.ReadAsync(reader, cancellationToken);
                await reader.NextResultAsync(cancellationToken);
            }

            // Over a limit, the value read is dropped: the answer is 429 whatever the store holds.
            var result = await value(reader, cancellationToken);
            if (retryAfter is null)
            {
                return new(null, result);
            }

            (result as IDisposable)?.Dispose();
            return new(retryAfter, default!);
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    public async Task<bool> DeleteAsync(string userKey, string name, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("DELETE FROM save_files WHERE user_key = $1 AND name = $2");
        AddFileParameters(command.Parameters, userKey, name);
        try
        {
            return await command.ExecuteNonQueryAsync(cancellationToken) > 0;
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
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

    // Whether the connection string sets the keyword (any of its spellings), whatever its value.
    private static bool Mentions(string connectionString, params string[] keywords)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return keywords.Any(given.ContainsKey);
    }

    // A timeout or a lost connection: nothing was committed (a commit that fails rolls back), so the
    // client may try again.
    private StoreUnavailableException Unavailable(NpgsqlException e) => new($"{_where} does not answer: {e.Message}", e);
}
