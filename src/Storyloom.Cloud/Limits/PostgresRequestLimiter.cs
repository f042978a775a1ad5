using Microsoft.Extensions.Options;
using Npgsql;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Limits;

/// <summary>
/// Limits that hold across every instance on one PostgreSQL database: one statement per request
/// (<see cref="RequestCount"/>) counts the user and the address in an unlogged table (counters need not survive a crash of the
/// database, and unlogged rows cost no write-ahead log). Windows follow the database's clock, so
/// instances whose clocks differ still share them. Each instance clears the rows of past windows once a window.
/// </summary>
internal sealed partial class PostgresRequestLimiter : IRequestLimiter
{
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
        if (Count(userKey, clientAddress) is not { } count)
        {
            return null;
        }

        await using var command = _dataSource.CreateCommand();
        count.AddTo(command);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            return await RequestCount.ReadAsync(reader, cancellationToken);
        }
        catch (NpgsqlException e) when (e.IsTransient)
        {
            throw Unavailable(e);
        }
    }

    /// <summary>The request's count, to run alone or beside the statement it guards; null when no limit is on.</summary>
    public RequestCount? Count(string userKey, string clientAddress)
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
        return new RequestCount(keys, length, userLimit, addressLimit);
    }

    public static StoreUnavailableException Unavailable(NpgsqlException e) => new("PostgreSQL does not answer the request count: " + e.Message, e);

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
                await using var command = _dataSource.CreateCommand("DELETE FROM storyloom_request_counts WHERE window_id < floor(extract(epoch FROM now()) / $1)::bigint - 1");
                command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = length });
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
