using Microsoft.Extensions.Options;
using Npgsql;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Limits;

/// <summary>
/// Limits that hold across every instance on one PostgreSQL database: one statement per request
/// counts the user and the address in an unlogged table (counters need not survive a crash of the
/// database, and unlogged rows cost no write-ahead log). Windows follow the database's clock, so
/// instances whose clocks differ still share them. Each instance clears the rows of past windows once a window.
/// </summary>
internal sealed partial class PostgresRequestLimiter : IRequestLimiter
{
    // Both rows in one statement, the user's always first: two requests lock rows in the same order,
    // so they can wait for each other but never deadlock. A request that started in the window before
    // the row's (it waited for the row at the turn of a window) is not counted in the new one.
    private const string CountSql = """
        INSERT INTO storyloom_request_counts AS c (key, window_id, hits)
        SELECT k, floor(extract(epoch FROM now()) / @len)::bigint, 1 FROM unnest(@keys) WITH ORDINALITY AS t(k, i) ORDER BY i
        ON CONFLICT (key) DO UPDATE SET
            hits = CASE WHEN c.window_id = excluded.window_id THEN c.hits + 1 WHEN c.window_id > excluded.window_id THEN c.hits ELSE 1 END,
            window_id = greatest(c.window_id, excluded.window_id)
        RETURNING c.key, c.hits, ceil((c.window_id + 1) * @len - extract(epoch FROM now()))::integer
        """;

    private readonly NpgsqlDataSource _dataSource;
    private readonly RateLimitOptions _limits;
    private readonly ILogger _logger;
    private long _clearedWindow;

    public PostgresRequestLimiter(PostgresSaveStore store, IOptions<CloudOptions> options, ILogger<PostgresRequestLimiter> logger)
    {
        // The store's pool: a second pool would double the connections every instance holds. The
        // counts' table is unlogged, so their commits write no log and wait for no disk.
        _dataSource = store.DataSource;
        _limits = options.Value.RateLimit;
        _logger = logger;
    }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        // "IF NOT EXISTS" does not keep two instances starting at once from both making the table (the
        // second fails on its row type): the store's schema lock takes them one at a time.
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using var command = new NpgsqlCommand(
            """
            SELECT pg_advisory_xact_lock(@lock);
            CREATE UNLOGGED TABLE IF NOT EXISTS storyloom_request_counts (key text PRIMARY KEY, window_id bigint NOT NULL, hits integer NOT NULL);
            """, connection, transaction);
        command.Parameters.AddWithValue("lock", PostgresSaveStore.SchemaLock);
        try
        {
            await command.ExecuteNonQueryAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.DuplicateObject)
        {
            // An instance of a version that takes no lock made it at the same moment.
        }
    }

    public async ValueTask<int?> TryAcquireAsync(string userKey, string clientAddress, CancellationToken cancellationToken)
    {
        var userLimit = _limits.PermitLimit;
        var addressLimit = _limits.AddressPermitLimit;
        if (userLimit <= 0 && addressLimit <= 0)
        {
            return null;
        }

        var length = Math.Max(1, _limits.WindowSeconds);
        ClearPastWindows(length);
        string[] keys = userLimit <= 0 ? ["a:" + clientAddress] : addressLimit <= 0 ? ["u:" + userKey] : ["u:" + userKey, "a:" + clientAddress];
        await using var command = _dataSource.CreateCommand(CountSql);
        command.Parameters.AddWithValue("len", length);
        command.Parameters.AddWithValue("keys", keys);
        int? retryAfter = null;
        try
        {
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                var limit = reader.GetString(0).StartsWith("u:", StringComparison.Ordinal) ? userLimit : addressLimit;
                if (reader.GetInt32(1) > limit)
                {
                    retryAfter = Math.Max(retryAfter ?? 1, Math.Max(1, reader.GetInt32(2)));
                }
            }
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw new StoreUnavailableException("PostgreSQL does not answer the request count: " + e.Message, e);
        }

        return retryAfter;
    }

    // Rows of ended windows are dead weight; one instance's delete a window is enough, and a failed one
    // is tried again in the next window.
    private void ClearPastWindows(int length)
    {
        var window = DateTimeOffset.UtcNow.ToUnixTimeSeconds() / length;
        var cleared = Interlocked.Read(ref _clearedWindow);
        if (window <= cleared || Interlocked.CompareExchange(ref _clearedWindow, window, cleared) != cleared)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                await using var command = _dataSource.CreateCommand("DELETE FROM storyloom_request_counts WHERE window_id < floor(extract(epoch FROM now()) / @len)::bigint - 1");
                command.Parameters.AddWithValue("len", length);
                await command.ExecuteNonQueryAsync();
            }
            catch (Exception e) when (e is NpgsqlException or ObjectDisposedException)
            {
                ClearFailed(_logger, e.Message);
            }
        });
    }

    [LoggerMessage(EventId = 20, Level = LogLevel.Warning, Message = "the request counts of past windows were not cleared: {Reason}")]
    private static partial void ClearFailed(ILogger logger, string reason);
}
