/*
 * Checks how the server treats its SQLite file on disk: the access modes it sets, its exit on a
 * damaged file, and its answers while another connection holds the write lock. Tests start a
 * server on a "data" folder inside a temporary one, then inspect or change the file under it. Most
 * of the work goes through CloudServer and its form client; the damage test uses ServerProcess,
 * since it needs the exit code and console output of a complete run.
 */
using System.Net;
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Storyloom.Cloud.Saves;
using Storyloom.Cloud.Testing;

namespace Storyloom.Cloud.Tests;

/// <summary>The SQLite file as the machine sees it: who may read it, what a damaged or locked file does.</summary>
public sealed class SqliteFileTests : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new();

    private string Database => Path.Combine(_folder.Path, "data", SqliteSaveStore.FileName);

    /// <summary>
    /// The first start must create folder and files with owner-only modes. The second start gets a
    /// file that the test has made readable to group and others, and must narrow it again without
    /// losing the stored save.
    /// </summary>
    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_is_0700_and_the_database_with_its_log_files_0600_from_the_first_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        await using (var server = await CloudServer.StartAsync(CloudBackend.Sqlite, Path.Combine(_folder.Path, "data")))
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync("user-1", "sgv/user.sgv", 1, [1, 2, 3])).Status);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(Database)!));
            // The -wal and -shm files accompany a database in write-ahead mode while it is open,
            // so they are checked before the server is disposed. The upload beforehand makes sure
            // something has been written.
            foreach (var file in new[] { Database, Database + "-wal", Database + "-shm" })
            {
                Assert.True(File.Exists(file), file);
                Assert.Equal(Private, File.GetUnixFileMode(file));
            }
        }

        // A database that an earlier server left open to everyone is closed at the next start.
        File.SetUnixFileMode(Database, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using (var server = await CloudServer.StartAsync(CloudBackend.Sqlite, Path.Combine(_folder.Path, "data")))
        {
            Assert.Equal(Private, File.GetUnixFileMode(Database));
            Assert.Equal([1, 2, 3], (await server.Client.DownloadAsync("user-1", "sgv/user.sgv")).Body);
        }
    }

    /// <summary>
    /// Two kinds of damage are tried: a file that isn't a database at all, and one with an intact
    /// beginning and broken pages behind it, which a check of the header alone would let through.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("damaged pages")]
    public async Task A_damaged_database_stops_the_server_with_one_line_naming_the_file_and_what_to_do(string damage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Database)!);
        if (damage == "garbage")
        {
            // The bytes run 0, 7, 14 and so on, wrapping at 256, so the file lacks the text that a
            // SQLite file starts with.
            await File.WriteAllBytesAsync(Database, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 7))]);
        }
        else
        {
            // The server is disposed at the end of this block, before the test overwrites parts of
            // the file.
            await using (var server = await CloudServer.StartAsync(CloudBackend.Sqlite, Path.GetDirectoryName(Database)!))
            {
                await server.Client.UploadAsync("user-1", "sgv/user.sgv", 1, new byte[5000]);
            }

            // The schema page stays whole; the pages after it, the tables' own, are overwritten.
            await using var file = new FileStream(Database, FileMode.Open);
            // Overwrites bytes 4096 to 12287. The stream is closed when the else branch ends, so
            // the server started next finds the bytes written and the file free.
            file.Position = 4096;
            file.Write([.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 13 + 5))]);
        }

        var (exitCode, output) = await ServerProcess.RunToExitAsync(CloudServer.ApiKey, CloudBackend.Settings(CloudBackend.Sqlite, Path.GetDirectoryName(Database)!), TimeSpan.FromSeconds(60));

        Assert.Equal(1, exitCode);
        var error = Assert.Single(output, line => line.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(Database, error, StringComparison.Ordinal);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.Contains("backup", error, StringComparison.Ordinal);
        // Lines starting with "at " are those of a stack trace; the operator should see the one
        // error line instead.
        Assert.DoesNotContain(output, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal) || line.Contains("Unhandled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads must go on with the last committed save while uploads are refused. The refused uploads
    /// carry timestamps 2 to 9, all newer than the stored 1, so any of them written late would
    /// change both the data and the timestamp checked afterwards.
    /// </summary>
    [Fact]
    public async Task Uploads_while_another_process_holds_the_write_lock_get_503_with_Retry_After_and_reads_go_on()
    {
        var folder = Path.GetDirectoryName(Database)!;
        // A wait of one second for the lock keeps the refusals quick.
        await using var server = await CloudServer.StartAsync(CloudBackend.Sqlite, folder, new Dictionary<string, string?> { ["Cloud:SqliteBusyTimeoutSeconds"] = "1" });
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync("user-1", "sgv/user.sgv", 1, [1])).Status);

        // Without pooling, disposing the connection really closes it and frees the lock. The
        // transaction is not committed, so its row is rolled back and only the lock matters.
        await using (var other = new SqliteConnection($"Data Source={Database};Pooling=false"))
        {
            await other.OpenAsync();
            await using var transaction = (SqliteTransaction)await other.BeginTransactionAsync();
            await using (var write = other.CreateCommand())
            {
                write.CommandText = "INSERT INTO save_files (user_key, name, timestamp, data) VALUES ('x', 'sgv/x.sgv', 1, x'00')";
                await write.ExecuteNonQueryAsync();
            }

            var uploads = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => server.Client.UploadAsync("user-1", "sgv/user.sgv", 2 + i, [2])));
            Assert.All(uploads, upload =>
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, upload.Status);
                Assert.NotNull(upload.RetryAfter);
                Assert.Empty(upload.Body);
            });
            Assert.Equal([1], (await server.Client.DownloadAsync("user-1", "sgv/user.sgv")).Body);
        }

        // Nothing refused is written later, once the lock is gone.
        await Task.Delay(200);
        Assert.Equal([1], (await server.Client.DownloadAsync("user-1", "sgv/user.sgv")).Body);
        Assert.Equal("1", (await server.Client.TimestampAsync("user-1", "sgv/user.sgv")).Text);

        // Once the lock is gone, the same server must take uploads again without a restart.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync("user-1", "sgv/user.sgv", 20, [9])).Status);
        Assert.Equal([9], (await server.Client.DownloadAsync("user-1", "sgv/user.sgv")).Body);
        // A locked database is an expected condition, so it must not appear in the log as an
        // error.
        Assert.DoesNotContain(server.Log, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Dispose();
}
