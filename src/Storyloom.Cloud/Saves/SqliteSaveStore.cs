using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode. Readers run side by side, each on a
/// session (an open connection with its statements prepared) taken from a pool; writers go one at a
/// time through a gate on one session of their own, so they never fight over SQLite's write lock
/// (other processes on the same file still wait through the busy timeout). The folder and the file hold
/// every user's saves, so they are made readable by the server's own account only.
/// </summary>
public sealed class SqliteSaveStore : ISaveStore, IDisposable
{
    public const string FileName = "storyloom-cloud.db";

    // Enough to share one commit among every uploader of a busy moment, few enough that a batch's
    // transaction stays short.
    private const int MaxBatch = 64;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;
    private readonly string _pragmas;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly ConcurrentQueue<PendingWrite> _pending = new();
    private readonly ConcurrentQueue<SqliteSession> _readers = new();
    private static readonly int MaxReaders = Math.Max(4, Environment.ProcessorCount * 2);

    // SQLite reads are work for a core: more of them at once than a few per core only adds sessions.
    // Past that, readers wait for a session rather than open one per request.
    private readonly SemaphoreSlim _readGate = new(MaxReaders, MaxReaders);
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TimeSpan _busyTimeout;
    private SqliteSession? _writeSession;
    private bool _disposed;

    /// <param name="busyTimeoutSeconds">How long a request waits for another process's lock before it is
    /// answered 503; shorter than the clients' 15 s and 30 s timeouts, so the answer reaches them.</param>
    public SqliteSaveStore(string dataDir, string synchronous = "NORMAL", int busyTimeoutSeconds = 10)
    {
        if (synchronous is not ("NORMAL" or "FULL" or "EXTRA"))
        {
            throw new CloudConfigurationException($"Cloud:SqliteSynchronous is \"{synchronous}\"; use NORMAL, FULL or EXTRA");
        }

        if (busyTimeoutSeconds <= 0)
        {
            throw new CloudConfigurationException($"Cloud:SqliteBusyTimeoutSeconds is {busyTimeoutSeconds}; use a whole number of seconds above 0");
        }

        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            CreatePrivate(dataDir, Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudConfigurationException($"the data folder {dataDir} cannot be made or written ({e.Message}); set Cloud:DataDir to a folder the server's account owns");
        }

        _busyTimeout = TimeSpan.FromSeconds(busyTimeoutSeconds);

        // The store keeps its own sessions open, so the driver's pool would only hold closed copies.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false, DefaultTimeout = busyTimeoutSeconds }.ToString();
        _pragmas = $"PRAGMA synchronous = {synchronous}; PRAGMA busy_timeout = {busyTimeoutSeconds * 1000};";
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await _writer.WaitAsync(cancellationToken);
        try
        {
            Initialize();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            throw new DatabaseDamagedException(Path, e.SqliteErrorCode == SqliteNotADatabase ? "it is not a SQLite database" : "SQLite reports damaged pages", e);
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            throw new StoreUnavailableException($"{Path} is locked by another process and stayed locked for {_busyTimeout.TotalSeconds:0} s; stop the other program (or server) using it, then start again", e);
        }
        finally
        {
            _writer.Release();
        }
    }

    private void Initialize()
    {
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            Execute(connection, _pragmas + " PRAGMA journal_mode = WAL;");
            using var transaction = connection.BeginTransaction();
            using (var create = connection.CreateCommand())
            {
                create.CommandText = """
                    CREATE TABLE IF NOT EXISTS schema_info (version INTEGER NOT NULL);
                    CREATE TABLE IF NOT EXISTS save_files (
                        user_key TEXT NOT NULL,
                        name TEXT NOT NULL,
                        timestamp INTEGER NOT NULL,
                        data BLOB NOT NULL,
                        UNIQUE (user_key, name));
                    INSERT INTO schema_info (version) SELECT $version WHERE NOT EXISTS (SELECT 1 FROM schema_info);
                    """;
                create.Parameters.AddWithValue("$version", SchemaVersionException.Supported);
                create.ExecuteNonQuery();
            }

            using var command = connection.CreateCommand();
            command.CommandText = "SELECT max(version) FROM schema_info";
            SchemaVersionException.ThrowIfNewer(Path, Convert.ToInt32(command.ExecuteScalar()));

            transaction.Commit();
        }

        // A file made by an earlier server may be open to every account; the write-ahead log and its
        // index hold the same rows.
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
        {
            if (!OperatingSystem.IsWindows() && File.Exists(file) && (File.GetUnixFileMode(file) & ~FileMode) != 0)
            {
                File.SetUnixFileMode(file, FileMode);
            }
        }
    }

    public async Task<PutOutcome> PutAsync(string userKey, string name, long timestamp, ReadOnlyMemory<byte> data, int maxFiles, CancellationToken cancellationToken) =>
        (PutOutcome)await WriteAsync(session =>
        {
            // The endpoint's own array when it is one whole, rather than a copy of it.
            var bytes = MemoryMarshal.TryGetArray(data, out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length ? whole.Array : data.ToArray();
            var update = session.Update;
            update.Parameters["$t"].Value = timestamp;
            update.Parameters["$d"].Value = bytes;
            update.Parameters["$u"].Value = userKey;
            update.Parameters["$n"].Value = name;
            if (update.ExecuteNonQuery() == 0)
            {
                // The count sees the names added earlier in the same transaction.
                session.Count.Parameters["$u"].Value = userKey;
                if (Convert.ToInt64(session.Count.ExecuteScalar()) >= maxFiles)
                {
                    return PutOutcome.TooManyFiles;
                }

                var insert = session.Insert;
                insert.Parameters["$u"].Value = userKey;
                insert.Parameters["$n"].Value = name;
                insert.Parameters["$t"].Value = timestamp;
                insert.Parameters["$d"].Value = bytes;
                insert.ExecuteNonQuery();
            }

            return PutOutcome.Stored;
        }, cancellationToken);

    public Task<SaveData?> GetAsync(string userKey, string name, long? newerThan, CancellationToken cancellationToken) =>
        ReadAsync(session =>
        {
            var get = session.Get;
            get.Parameters["$u"].Value = userKey;
            get.Parameters["$n"].Value = name;
            get.Parameters["$t"].Value = newerThan is { } t ? t : DBNull.Value;
            using var reader = get.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            // Copied straight from SQLite's cache into a lent array: no new array per download.
            var data = SaveData.Rent(checked((int)reader.GetBytes(0, 0, null, 0, 0)));
            try
            {
                reader.GetBytes(0, 0, data.Array, 0, data.Length);
                return data;
            }
            catch
            {
                data.Dispose();
                throw;
            }
        }, cancellationToken);

    public Task<long?> GetTimestampAsync(string userKey, string name, CancellationToken cancellationToken) =>
        ReadAsync(session =>
        {
            var command = session.Timestamp;
            command.Parameters["$u"].Value = userKey;
            command.Parameters["$n"].Value = name;
            return command.ExecuteScalar() is long time ? time : (long?)null;
        }, cancellationToken);

    public async Task<bool> DeleteAsync(string userKey, string name, CancellationToken cancellationToken) =>
        (bool)await WriteAsync(session =>
        {
            var command = session.Delete;
            command.Parameters["$u"].Value = userKey;
            command.Parameters["$n"].Value = name;
            return command.ExecuteNonQuery() > 0;
        }, cancellationToken);

    public Task<IReadOnlyList<string>> ListAsync(string userKey, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<string>>(session =>
        {
            var command = session.List;
            command.Parameters["$u"].Value = userKey;
            var names = new List<string>();
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }

            return names;
        }, cancellationToken);

    public Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();

        // A fresh connection, not a pooled session: the health check must see a file that vanished.
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT max(version) FROM schema_info";
            return Task.FromResult(command.ExecuteScalar() is long version && version == SchemaVersionException.Supported);
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            throw new StoreUnavailableException($"{Path} is locked", e);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _writeSession?.Dispose();
        _writeSession = null;
        while (_readers.TryDequeue(out var session))
        {
            session.Dispose();
        }

        _writer.Dispose();
    }

    // SQLite answers on the calling thread whatever the API says, so the reads and writes run
    // synchronously once a session is had; a session whose statement failed is closed rather than
    // handed out again.
    private async Task<T> ReadAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellationToken)
    {
        await _readGate.WaitAsync(cancellationToken);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var session = _readers.TryDequeue(out var pooled) ? pooled : SqliteSession.Open(_connectionString, _pragmas);
            T result;
            try
            {
                result = work(session);
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                session.Dispose();
                throw Busy(e);
            }
            catch
            {
                session.Dispose();
                throw;
            }

            // The gate bounds the sessions in use, so every one can go back.
            if (_disposed)
            {
                session.Dispose();
            }
            else
            {
                _readers.Enqueue(session);
            }

            return result;
        }
        finally
        {
            _readGate.Release();
        }
    }

    // Writes are combined: each one joins the queue, and whichever writer holds the gate commits
    // everything queued so far in one transaction (at most MaxBatch), so that under many uploaders
    // the commits, not the uploads, take turns. A write is answered only once its transaction has
    // committed; a writer that finds its own write done by another leaves at once.
    private async Task<object> WriteAsync(Func<SqliteSession, object> work, CancellationToken cancellationToken)
    {
        var write = new PendingWrite(work);
        _pending.Enqueue(write);
        var entered = false;
        try
        {
            await EnterWriterAsync(cancellationToken);
            entered = true;
        }
        catch when (write.TryWithdraw())
        {
            // Refused before any transaction took it: it will never be written.
            throw;
        }
        catch
        {
            // Another writer took it into its transaction meanwhile: that outcome is the answer.
        }

        if (entered)
        {
            try
            {
                // The gate's holder always finishes its batch before letting go, so this write is
                // either done or still queued; a long queue takes more than one batch.
                while (!write.Done.Task.IsCompleted)
                {
                    CommitPending();
                }
            }
            finally
            {
                _writer.Release();
            }
        }

        return await write.Done.Task;
    }

    // Called with the writer gate held.
    private void CommitPending()
    {
        var batch = new List<PendingWrite>();
        while (batch.Count < MaxBatch && _pending.TryDequeue(out var next))
        {
            if (next.TryTake())
            {
                batch.Add(next);
            }
        }

        try
        {
            var results = Write(session =>
            {
                using var transaction = session.Connection.BeginTransaction();
                session.Enlist(transaction);
                var done = new object[batch.Count];
                for (var i = 0; i < batch.Count; i++)
                {
                    done[i] = batch[i].Work(session);
                }

                transaction.Commit();
                return done;
            });
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(results[i]);
            }
        }
        catch (Exception e) when (batch.Count > 1 && e is not StoreUnavailableException)
        {
            // One write's fault must not fail the others: each goes again in a transaction of its own.
            foreach (var write in batch)
            {
                try
                {
                    write.Done.TrySetResult(Write(session =>
                    {
                        using var transaction = session.Connection.BeginTransaction();
                        session.Enlist(transaction);
                        var result = write.Work(session);
                        transaction.Commit();
                        return result;
                    }));
                }
                catch (Exception single)
                {
                    write.Done.TrySetException(single);
                }
            }
        }
        catch (Exception e)
        {
            foreach (var write in batch)
            {
                write.Done.TrySetException(e);
            }
        }
    }

    // Called with the writer gate held.
    private T Write<T>(Func<SqliteSession, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _writeSession ??= SqliteSession.Open(_connectionString, _pragmas);
        try
        {
            return work(_writeSession);
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            _writeSession.Dispose();
            _writeSession = null;
            throw Busy(e);
        }
        catch
        {
            _writeSession.Dispose();
            _writeSession = null;
            throw;
        }
        finally
        {
            _writeSession?.Enlist(null);
        }
    }

    // Writers queue behind one another; one waiting on another process's lock must not make the ones
    // behind it wait a busy timeout each, so the queue itself is bounded by the same time.
    private async Task EnterWriterAsync(CancellationToken cancellationToken)
    {
        if (!await _writer.WaitAsync(_busyTimeout, cancellationToken))
        {
            throw new StoreUnavailableException($"{Path}: the writes waiting before this one took longer than {_busyTimeout.TotalSeconds:0} s");
        }
    }

    private StoreUnavailableException Busy(SqliteException e) =>
        new($"{Path} stayed locked by another process for {_busyTimeout.TotalSeconds:0} s", e);

    private sealed class PendingWrite(Func<SqliteSession, object> work)
    {
        private const int Queued = 0;
        private const int Taken = 1;
        private const int Withdrawn = 2;

        private int _state;

        public Func<SqliteSession, object> Work { get; } = work;

        public TaskCompletionSource<object> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>A transaction claims the write; false when its writer gave up on it first.</summary>
        public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

        /// <summary>The writer gives up on it; false when a transaction has it already.</summary>
        public bool TryWithdraw() => Interlocked.CompareExchange(ref _state, Withdrawn, Queued) == Queued;
    }

    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    private static void CreatePrivate(string folder, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, FolderMode);
        }

        // SQLite gives its -wal and -shm files the mode of the database file, so making that one
        // private before SQLite first opens it keeps all three private from their first byte.
        if (!File.Exists(file))
        {
            using var created = new FileStream(file, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
