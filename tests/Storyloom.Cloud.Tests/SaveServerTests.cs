/*
 * Tests the save server's contract from outside: what the form requests store and return, which
 * input is refused with which status, and what reaches the database and the log. Most tests start
 * a server on a fresh folder, some with lowered limits, and talk to it through its SaveFormClient
 * under a newly made user name. Refusal tests usually end with a list or download, since a correct
 * status alone would not show that nothing was stored. The last few skip the form requests: they
 * look at how the server behaves at start-up, or open the SQLite file directly.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Tests;

public sealed class SaveServerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and Dispose removes it.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Pairs each of the 14 names with both backends, giving 28 cases. The names cover climbing out
    /// of the folder, absolute and nested paths, a missing or bare extension, a trailing slash, a
    /// backslash, a space, a non-ASCII letter, a missing folder, an empty name and one of 304
    /// characters (4 + 296 + 4).
    /// </summary>
    public static TheoryData<string, string> BadNamesOnEveryBackend()
    {
        var data = new TheoryData<string, string>();
        foreach (var backend in new[] { CloudBackend.Sqlite, CloudBackend.Postgres })
        {
            foreach (var name in new[]
            {
                "../x.sgv", "sgv/../../x.sgv", "/etc/x.sgv", "sgv/x", "sgv/a/b.sgv", "sgv/" + new string('a', 296) + ".sgv",
                "sgv/.sgv", "sgv/x.sgv/", "sgv\\x.sgv", "sgv/x y.sgv", "sgv/é.sgv", "x.sgv", "", "sgv/..sgv",
            })
            {
                data.Add(backend, name);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task The_five_requests_store_list_time_and_delete_files_per_user(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path);
        var client = server.Client;
        var user = NewUser();
        // A user the server has never seen is no error: the list and the download both come back
        // with empty bodies.
        Assert.Empty((await client.ListAsync(user)).Body);
        Assert.Empty((await client.DownloadAsync(user, "sgv/user.sgv")).Body);

        Assert.Equal(HttpStatusCode.OK, (await client.UploadAsync(user, "sgv/user.sgv", 1_700_000_000, [1, 2, 3])).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.UploadAsync(user, "sgv/serie-8.sgv", 1_700_000_005, [4])).Status);
        // Names are joined with semicolons, and serie-8 comes first although it was uploaded
        // second, so the order is not that of the uploads.
        Assert.Equal("sgv/serie-8.sgv;sgv/user.sgv", (await client.ListAsync(user)).Text);
        Assert.Equal("1700000000", (await client.TimestampAsync(user, "sgv/user.sgv")).Text);
        Assert.Equal([1, 2, 3], (await client.DownloadAsync(user, "sgv/user.sgv")).Body);

        // A timed download sends the file only when the stored copy is newer, to the second.
        Assert.Equal([1, 2, 3], (await client.DownloadAsync(user, "sgv/user.sgv", 1_699_999_999)).Body);
        Assert.Empty((await client.DownloadAsync(user, "sgv/user.sgv", 1_700_000_000)).Body);

        // Another user's space is separate.
        var other = NewUser();
        Assert.Empty((await client.ListAsync(other)).Body);
        Assert.Empty((await client.DownloadAsync(other, "sgv/user.sgv")).Body);

        // Uploading to an existing name replaces its content; the download below must return only
        // the new byte.
        Assert.Equal(HttpStatusCode.OK, (await client.UploadAsync(user, "sgv/user.sgv", 1_700_000_100, [9])).Status);
        Assert.Equal([9], (await client.DownloadAsync(user, "sgv/user.sgv")).Body);

        Assert.Equal(HttpStatusCode.OK, (await client.DeleteAsync(user, "sgv/user.sgv")).Status);
        // Deleting one file leaves the user's other file listed, and the deleted one answers a
        // timestamp request with an empty body.
        Assert.Equal("sgv/serie-8.sgv", (await client.ListAsync(user)).Text);
        Assert.Empty((await client.TimestampAsync(user, "sgv/user.sgv")).Body);
        Assert.Equal(HttpStatusCode.OK, await client.HealthAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task A_wrong_or_missing_API_key_gets_401_with_an_empty_body_and_touches_nothing(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path);
        var user = NewUser();
        // The file that must survive. The refused uploads below carry other content and a newer
        // time, so the final download would reveal any that got through.
        await server.Client.UploadAsync(user, "sgv/user.sgv", 1, [1]);

        // Near misses as well as plain nonsense: one character too many, one too few, and a change
        // of case. The last is a wrong key only while the real one contains a lower-case letter.
        foreach (var key in new[] { "wrong", "", CloudServer.ApiKey + "x", CloudServer.ApiKey[..^1], CloudServer.ApiKey.ToUpperInvariant() })
        {
            var upload = await server.Client.UploadAsync(user, "sgv/user.sgv", 2, [2], apiKey: key);
            Assert.Equal(HttpStatusCode.Unauthorized, upload.Status);
            Assert.Empty(upload.Body);
            var list = await server.Client.ListAsync(user, apiKey: key);
            Assert.Equal(HttpStatusCode.Unauthorized, list.Status);
            Assert.Empty(list.Body);
        }

        // Built with Form because ListAsync always sends an apiKey field, and here the field has
        // to be absent rather than empty.
        var missing = await server.Client.Form(("getFilenames", ""), ("user", user));
        Assert.Equal(HttpStatusCode.Unauthorized, missing.Status);
        Assert.Equal([1], (await server.Client.DownloadAsync(user, "sgv/user.sgv")).Body);
    }

    [SkippableTheory]
    [MemberData(nameof(BadNamesOnEveryBackend))]
    public async Task A_file_name_outside_the_save_folder_pattern_is_refused_with_400_for_every_request(string backend, string name)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path);
        var client = server.Client;
        var user = NewUser();

        // The four requests that carry a file name must each refuse it. Listing takes no name, so
        // it serves to show that nothing was stored for the user.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.UploadAsync(user, name, 1, [1])).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.DownloadAsync(user, name)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.DeleteAsync(user, name)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.TimestampAsync(user, name)).Status);
        Assert.Empty((await client.ListAsync(user)).Body);
        // Any path containing the database's file name is accepted, which also covers SQLite's
        // companion files such as the one ending in -wal. Anything else in the folder would be a
        // file created from the refused name.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_folder.Path), p => !p.Contains(SqliteSaveStore.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// The accepting side of the name check: letters of both cases, digits, dots, underscores and
    /// hyphens are allowed between the folder and the extension.
    /// </summary>
    [Theory]
    [InlineData("sgv/user.sgv")]
    [InlineData("sgv/serie-8.sgv")]
    [InlineData("sgv/a.b_c-D9.sgv")]
    public void Names_of_the_save_folder_pass_the_allowlist(string name) => Assert.True(SaveName.IsValid(name));

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task A_file_or_request_over_its_size_limit_gets_413_and_stores_nothing(string backend)
    {
        // The request limit is kept well above the file limit, so that a file just over its own
        // limit is refused for its size and not for that of the whole form.
        await using var server = await CloudServer.StartAsync(backend, _folder.Path, new Dictionary<string, string?>
        {
            ["Cloud:MaxFileBytes"] = "1000",
            ["Cloud:MaxRequestBytes"] = "4000",
        });
        var user = NewUser();

        // The limit is inclusive: 1000 bytes pass and 1001 do not. The 100,000-byte upload exceeds
        // the request limit too, and is large enough for the client to wait for the go-ahead
        // before sending.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(user, "sgv/a.sgv", 1, new byte[1000])).Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await server.Client.UploadAsync(user, "sgv/b.sgv", 1, new byte[1001])).Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await server.Client.UploadAsync(user, "sgv/c.sgv", 1, new byte[100_000])).Status);

        // A body without a length ahead is cut off by the server once it passes the request limit; the
        // server may close the connection while the client still sends, so either ending is a refusal.
        var chunked = new MultipartFormDataContent { { new StringContent(server.Client.ApiKey), "apiKey" }, { new StringContent(user), "user" }, { new StreamContent(new MemoryStream(new byte[50_000])), "data", "data.dat" } };
        // Setting the length to null stops HttpClient from announcing one, so the body goes out
        // chunked. SendAsync then sees no length and does not wait for a go-ahead either.
        chunked.Headers.ContentLength = null;
        try
        {
            // Only a broken connection is swallowed below. A response with another status raises
            // an assertion exception, which the catch does not match, so it still fails the test.
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await server.Client.SendAsync(chunked)).Status);
        }
        catch (HttpRequestException)
        {
        }

        Assert.Equal("sgv/a.sgv", (await server.Client.ListAsync(user)).Text);
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task A_user_at_the_file_cap_can_replace_files_but_not_add_one(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path, new Dictionary<string, string?> { ["Cloud:MaxFilesPerUser"] = "3" });
        var user = NewUser();

        // Concurrent new names must not slip past the count together.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => server.Client.UploadAsync(user, $"sgv/f{i}.sgv", 1, [(byte)i])));
        // Of eight simultaneous new names exactly three may win and the other five must get 507.
        // Which three is left open, so the test takes an existing name from the list afterwards.
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.InsufficientStorage, a.Status));
        var stored = (await server.Client.ListAsync(user)).Text.Split(';');
        Assert.Equal(3, stored.Length);

        // Replacing a file leaves the count at three, so the cap does not apply.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(user, stored[0], 2, [42])).Status);
        Assert.Equal([42], (await server.Client.DownloadAsync(user, stored[0])).Body);
        // The cap counts per user: a new user can still store f0 while the first one is full.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.UploadAsync(NewUser(), "sgv/f0.sgv", 1, [1])).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task Requests_past_the_rate_limit_get_429_with_Retry_After_for_that_user_only(string backend)
    {
        // A window of two minutes leaves ample time for the first five requests and the refused
        // ones to fall into the same window.
        await using var server = await CloudServer.StartAsync(backend, _folder.Path, new Dictionary<string, string?>
        {
            ["Cloud:RateLimit:PermitLimit"] = "5",
            ["Cloud:RateLimit:WindowSeconds"] = "120",
        });
        var user = NewUser();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.ListAsync(user)).Status);
        }

        // The sixth request in the window is the first one refused.
        var limited = await server.Client.ListAsync(user);
        Assert.Equal((HttpStatusCode)429, limited.Status);
        Assert.NotNull(limited.RetryAfter);
        // The delay has to be at least one second and no longer than the window itself.
        Assert.InRange(limited.RetryAfter.Value.TotalSeconds, 1, 120);
        // Uploads draw on the same allowance as lists, so changing the kind of request does not
        // help the user.
        Assert.Equal((HttpStatusCode)429, (await server.Client.UploadAsync(user, "sgv/user.sgv", 1, [1])).Status);

        Assert.Equal(HttpStatusCode.OK, (await server.Client.ListAsync(NewUser())).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(CloudBackend.All), MemberType = typeof(CloudBackend))]
    public async Task Requests_without_a_user_token_or_a_request_field_or_a_valid_timestamp_get_400(string backend)
    {
        await using var server = await CloudServer.StartAsync(backend, _folder.Path);
        var client = server.Client;
        Assert.Equal(HttpStatusCode.BadRequest, (await client.ListAsync("")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.UploadAsync("", "sgv/user.sgv", 1, [1])).Status);
        // Key and user are valid here, but no field says which of the requests is meant.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.Form(("apiKey", client.ApiKey), ("user", NewUser()))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.Form(("apiKey", client.ApiKey), ("getFile", "sgv/user.sgv"), ("user", NewUser()), ("timestamp", "soon"))).Status);
        // StringContent is sent as text/plain, so the body is no form even though its text looks
        // like one.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.SendAsync(new StringContent("getFilenames="))).Status);
    }

    [Fact]
    public async Task The_user_token_is_stored_only_as_its_SHA256_and_no_secret_or_file_byte_reaches_the_log()
    {
        // The secret content is 43 bytes (11 + 32) and fits the limit of 64; with 64 more bytes it
        // makes 107 and is refused.
        await using var server = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path, new Dictionary<string, string?> { ["Cloud:MaxFileBytes"] = "64" });
        var token = "token-" + Guid.NewGuid().ToString("N");
        var secretBytes = Encoding.UTF8.GetBytes("file-bytes-" + Guid.NewGuid().ToString("N"));
        // One upload that is stored, followed by three refusals for different reasons: size, file
        // name and API key. The log checks below count on exactly these three.
        await server.Client.UploadAsync(token, "sgv/user.sgv", 1, secretBytes);
        await server.Client.UploadAsync(token, "sgv/big.sgv", 1, [.. secretBytes, .. new byte[64]]);
        await server.Client.UploadAsync(token, "../x.sgv", 1, secretBytes);
        await server.Client.ListAsync(token, apiKey: "wrong-" + token);

        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteSaveStore.FileName)}"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT user_key FROM save_files";
            // ExecuteScalarAsync returns the first column of the first row, which is enough
            // because only one of the uploads was stored.
            Assert.Equal(UserKey.From(token), await command.ExecuteScalarAsync());
        }

        // Read while the server is still running, since SQLite normally removes the write-ahead
        // log when the last connection closes. The search covers raw bytes, so the token would be
        // found in any column.
        var database = await File.ReadAllBytesAsync(Path.Combine(_folder.Path, SqliteSaveStore.FileName) + "-wal");
        Assert.Equal(-1, database.AsSpan().IndexOf(Encoding.UTF8.GetBytes(token)));

        var log = server.Log.ToArray();
        var refusals = log.Where(line => line.Contains("refused a request", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, refusals.Length);
        Assert.Contains(refusals, line => line.Contains("413", StringComparison.Ordinal));
        Assert.Contains(refusals, line => line.Contains("file name", StringComparison.Ordinal));
        Assert.Contains(refusals, line => line.Contains("API key", StringComparison.Ordinal));
        var secretText = Encoding.UTF8.GetString(secretBytes);
        // The hashed user key is barred from the log as well, not only the token itself.
        Assert.DoesNotContain(log, line => line.Contains(token, StringComparison.Ordinal) || line.Contains(CloudServer.ApiKey, StringComparison.Ordinal)
            || line.Contains(secretText, StringComparison.Ordinal) || line.Contains(UserKey.From(token), StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_refuses_to_start_without_an_API_key_and_says_how_to_set_one()
    {
        // The exception has to come from Build, before any server runs. The double underscore is
        // how .NET configuration spells the colon of Cloud:ApiKey in an environment variable, so
        // the message names something the operator can set directly.
        var error = Assert.Throws<CloudConfigurationException>(() => Program.Build(["--urls=http://127.0.0.1:0", $"--Cloud:DataDir={_folder.Path}"]));
        Assert.Contains("Cloud__ApiKey", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_database_made_by_a_newer_server_stops_the_start()
    {
        // The empty block is deliberate: starting and stopping the server once creates the
        // database with its schema_info table.
        await using (var server = await CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path))
        {
        }

        // Without pooling the file handle is released on dispose, so the test holds nothing open
        // when the server starts again.
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteSaveStore.FileName)};Pooling=false"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "UPDATE schema_info SET version = 99";
            await command.ExecuteNonQueryAsync();
        }

        // StartAsync itself must throw, and the message must name the version found.
        var error = await Assert.ThrowsAsync<SchemaVersionException>(() => CloudServer.StartAsync(CloudBackend.Sqlite, _folder.Path));
        Assert.Contains("99", error.Message, StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A fresh name per call keeps file counts, rate limits and lists of different tests apart,
    /// even in a database they share.
    /// </summary>
    private static string NewUser() => "user-" + Guid.NewGuid().ToString("N");
}
