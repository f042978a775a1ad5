/*
 * Runs one backup-and-restore scenario against each storage backend. Forty files are uploaded to a
 * live server, a bash script backs it up, and the store is then changed so that a restore has
 * something to undo. The restore script runs once that server is disposed, and a second server
 * started with the same settings serves the files for comparison. SQLite scripts receive file
 * paths as arguments, while the Postgres ones receive only the backup path and find their database
 * through environment variables set by the nested scratch database.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Npgsql;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Tests;

/// <summary>
/// The deployment's backup and restore scripts (deploy/backup) on each store, end to end: a backup of
/// a running server, changes after it, a restore, and every file back byte for byte with its time.
/// </summary>
public sealed class BackupRestoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task A_backup_of_a_running_server_restores_every_file_byte_for_byte_and_drops_what_came_after(string backend)
    {
        CloudBackend.Require(backend);
        Skip.If(OperatingSystem.IsWindows(), "the scripts are bash");
        var dataDir = Path.Combine(_folder.Path, "data");
        var backup = Path.Combine(_folder.Path, "backup.bin");
        // Declared outside both server blocks, so the database is dropped only after the servers
        // are disposed. It stays null for other backends, which await using accepts.
        await using var database = backend == CloudBackend.Postgres ? await ScratchDatabase.CreateAsync() : null;
        var settings = new Dictionary<string, string?>();
        if (database is not null)
        {
            settings["ConnectionStrings:Postgres"] = database.ConnectionString;
        }

        // Sizes run from 0 bytes (i = 0) to 38,883 (i = 39), so an empty file is covered too.
        // Seven users share the files, user-0 owning 0, 7, 14, 21, 28 and 35, and each time is
        // distinct, so a mixed-up timestamp shows.
        var files = Enumerable.Range(0, 40).Select(i => (User: $"user-{i % 7}", Name: $"sgv/serie-{i}.sgv", Time: 1_700_000_000L + i, Data: RandomNumberGenerator.GetBytes(i * 997 % 65_536))).ToArray();
        await using (var server = await CloudServer.StartAsync(backend, dataDir, settings))
        {
            foreach (var file in files)
            {
                Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(file.User, file.Name, file.Time, file.Data)).Status);
            }

            // Must stay inside this block: the backup is taken while the server is still running.
            await RunScriptAsync(backend == CloudBackend.Sqlite ? "sqlite-backup.sh" : "postgres-backup.sh", database,
                backend == CloudBackend.Sqlite ? [Path.Combine(dataDir, SqliteSaveStore.FileName), backup] : [backup]);

            // What happens after the backup is what a restore takes back.
            await server.Client.UploadAsync(files[0].User, files[0].Name, 1, [0xFF]);
            await server.Client.DeleteAsync(files[1].User, files[1].Name);
            await server.Client.UploadAsync("user-late", "sgv/user.sgv", 1, [1]);
        }

        if (!OperatingSystem.IsWindows())
        {
            // Exact equality: any group or other permission bit on the backup fails the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup));
        }

        await RunScriptAsync(backend == CloudBackend.Sqlite ? "sqlite-restore.sh" : "postgres-restore.sh", database,
            backend == CloudBackend.Sqlite ? [backup, dataDir] : [backup]);

        await using (var server = await CloudServer.StartAsync(backend, dataDir, settings))
        {
            foreach (var file in files)
            {
                Assert.Equal(file.Data, (await server.Client.DownloadAsync(file.User, file.Name)).Body);
                Assert.Equal(file.Time.ToString(CultureInfo.InvariantCulture), (await server.Client.TimestampAsync(file.User, file.Name)).Text);
            }

            // This user appeared only after the backup, so an empty list shows that the restore
            // replaces the store instead of merging into it.
            Assert.Empty((await server.Client.ListAsync("user-late")).Body);
            // Ordinal order compares characters, not numbers: serie-7 comes last, after serie-35.
            Assert.Equal(string.Join(';', files.Where(f => f.User == "user-0").Select(f => f.Name).Order(StringComparer.Ordinal)), (await server.Client.ListAsync("user-0")).Text);
        }
    }

    public void Dispose() => _folder.Dispose();

    private static async Task RunScriptAsync(string script, ScratchDatabase? database, string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deploy", script));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        database?.SetEnvironment(start);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a script that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"{script} exited with {process.ExitCode}:\n{await output}\n{await error}");
    }

    /// <summary>A database of its own, so that restoring over it touches no other test's tables.</summary>
    private sealed class ScratchDatabase : IAsyncDisposable
    {
        private readonly NpgsqlConnectionStringBuilder _settings;
        private readonly string _admin;

        private ScratchDatabase(NpgsqlConnectionStringBuilder settings, string admin)
        {
            _settings = settings;
            _admin = admin;
        }

        public string ConnectionString => _settings.ConnectionString;

        public static async Task<ScratchDatabase> CreateAsync()
        {
            var admin = CloudBackend.PostgresConnectionString!;
            // The name is interpolated into SQL unquoted, which works because it holds only
            // lower-case letters, digits and underscores. With pooling off, closed connections do
            // not linger on the database.
            var settings = new NpgsqlConnectionStringBuilder(admin) { Database = "storyloom_restore_" + Guid.NewGuid().ToString("N")[..12], Pooling = false };
            await ExecuteAsync(admin, $"CREATE DATABASE {settings.Database}");
            return new ScratchDatabase(settings, admin);
        }

        public void SetEnvironment(ProcessStartInfo start)
        {
            start.Environment["PGHOST"] = _settings.Host;
            start.Environment["PGPORT"] = _settings.Port.ToString(CultureInfo.InvariantCulture);
            start.Environment["PGDATABASE"] = _settings.Database;
            start.Environment["PGUSER"] = _settings.Username;
            start.Environment["PGPASSWORD"] = _settings.Password;
        }

        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            // Goes through the admin connection, since Postgres cannot drop the database a session
            // is connected to. FORCE ends sessions still open on it.
            await ExecuteAsync(_admin, $"DROP DATABASE IF EXISTS {_settings.Database} WITH (FORCE)");
        }

        private static async Task ExecuteAsync(string connectionString, string sql)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }
}
