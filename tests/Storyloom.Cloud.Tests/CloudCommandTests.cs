/*
 * Starts the command line through StoryloomProcess.RunAsync with settings that point at a real
 * CloudServer or a RawHttpServer, then checks the exit code, the JSON lines on standard output,
 * the error text and the files on both sides. Exit code 0 means success, 1 that something failed
 * or was absent, and 2 a command line that makes no sense. Run adds the data folder and device id
 * to the arguments; tests that change the settings call RunAsync directly and pass these
 * themselves. Line builds the expected output as text, and Token gives access to the cloud space
 * the command is expected to use.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Storyloom.Saves.Cloud;

namespace Storyloom.Cloud.Tests;

/// <summary>`storyloom cloud ...` as an operator runs it: the built command line in a child process against the real server.</summary>
public sealed class CloudCommandTests : IAsyncLifetime
{
    /// <summary>
    /// Passed as --device-id. Without --user it is the id the command's token is made from, so
    /// Token(Device) reaches the same cloud space.
    /// </summary>
    private const string Device = "device-of-the-operator";
    /// <summary>
    /// Goes into both the settings and Token; if the two differed, the tests would look into
    /// another user's space than the command.
    /// </summary>
    private const string Password = "pw-0123456789abc";
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _serverFolder = new();
    /// <summary>
    /// Kept apart from the server's folder, so a save found in here was put there by the test or by
    /// the command.
    /// </summary>
    private readonly TempFolder _data = new();
    private CloudServer _server = null!;

    public async Task InitializeAsync() => _server = await CloudServer.StartAsync(CloudBackend.Sqlite, _serverFolder.Path);

    public async Task DisposeAsync()
    {
        // The server stops before its folder goes, since its database is in it.
        await _server.DisposeAsync();
        _serverFolder.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Builds a new dictionary at each read, so a test can change its copy without touching another
    /// run. It needs the started server for the address.
    /// </summary>
    private Dictionary<string, string> Settings => new()
    {
        ["Cloud:ServerUrl"] = _server.Address.ToString(),
        ["Cloud:ApiKey"] = CloudServer.ApiKey,
        ["Cloud:UserPassword"] = Password,
    };

    private static string Token(string user) => CloudUserToken.From(user, Password);

    [Fact]
    public async Task Upload_all_sends_every_save_file_of_the_folder_and_list_shows_each_with_its_cloud_time()
    {
        WriteLocal("sgv/user.sgv", [1, 2, 3], Noon);
        WriteLocal("sgv/serie-8.sgv", [8, 8], Noon.AddHours(1));
        // Has another extension, so it must not show up among the upload lines below.
        WriteLocal("sgv/notes.txt", [0], Noon);

        var upload = await Run("cloud", "upload", "--all");

        Assert.Equal(0, upload.Code);
        // Compared unsorted, so this also fixes the order of the upload: serie-8 before user.
        Assert.Equal(
            [Line("sgv/serie-8.sgv", "upload", "ok", 0), Line("sgv/user.sgv", "upload", "ok", 0)],
            upload.Lines.Select(l => l.ToJsonString()));
        Assert.Equal([1, 2, 3], (await _server.Client.DownloadAsync(Token(Device), "sgv/user.sgv")).Body);

        var list = await Run("cloud", "list");

        Assert.Equal(0, list.Code);
        // These lines are sorted first. Each begins with its file property, so ordinal order of
        // the text is order by file name.
        Assert.Equal(
            [Line("sgv/serie-8.sgv", "list", "ok", 0, "2024-05-01T13:00:00Z"), Line("sgv/user.sgv", "list", "ok", 0, "2024-05-01T12:00:00Z")],
            list.Lines.Select(l => l.ToJsonString()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Download_all_and_delete_all_with_a_user_id_work_on_that_users_cloud_space()
    {
        await _server.Client.UploadAsync(Token("other-user"), "sgv/user.sgv", 1, [4, 5]);
        await _server.Client.UploadAsync(Token("other-user"), "sgv/serie-8.sgv", 1, [6]);
        // The device's own space holds the same name with other content, to show at the end that
        // --user kept the command away from it.
        await _server.Client.UploadAsync(Token(Device), "sgv/user.sgv", 1, [9]);

        var download = await Run("cloud", "download", "--all", "--user", "other-user");

        Assert.Equal(0, download.Code);
        Assert.Equal(2, download.Lines.Count(l => l["outcome"]!.GetValue<string>() == "ok"));
        Assert.Equal([4, 5], File.ReadAllBytes(LocalPath("sgv/user.sgv")));
        Assert.Equal([6], File.ReadAllBytes(LocalPath("sgv/serie-8.sgv")));

        var one = await Run("cloud", "delete", "sgv/serie-8.sgv", "--user", "other-user");

        Assert.Equal((0, Line("sgv/serie-8.sgv", "delete", "ok", 0)), (one.Code, Assert.Single(one.Lines).ToJsonString()));
        // Puts back the file just deleted, so that --all has two files to remove again.
        await _server.Client.UploadAsync(Token("other-user"), "sgv/serie-8.sgv", 1, [6]);

        var delete = await Run("cloud", "delete", "--all", "--user", "other-user");

        Assert.Equal(0, delete.Code);
        Assert.Equal(["sgv/serie-8.sgv", "sgv/user.sgv"], delete.Lines.Select(l => l["file"]!.GetValue<string>()).Order(StringComparer.Ordinal));
        Assert.Empty((await _server.Client.ListAsync(Token("other-user"))).Body);
        // The device's file survives a delete --all for the other user.
        Assert.Equal([9], (await _server.Client.DownloadAsync(Token(Device), "sgv/user.sgv")).Body);
    }

    [Fact]
    public async Task Sync_of_one_file_lets_the_newer_side_win_in_both_directions()
    {
        WriteLocal("sgv/user.sgv", [1], Noon);
        // The cloud copy is one second newer, the smallest difference whole-second times can
        // express, so the direction must be down.
        await _server.Client.UploadAsync(Token(Device), "sgv/user.sgv", Seconds(Noon) + 1, [2]);

        var cloudNewer = await Run("cloud", "sync", "sgv/user.sgv");

        Assert.Equal((0, Line("sgv/user.sgv", "sync", "ok", 0, direction: "down")), (cloudNewer.Code, Assert.Single(cloudNewer.Lines).ToJsonString()));
        Assert.Equal([2], File.ReadAllBytes(LocalPath("sgv/user.sgv")));

        // One minute past Noon is later than the cloud's Noon + 1 s, so the second sync must turn
        // round and go up.
        WriteLocal("sgv/user.sgv", [3], Noon.AddMinutes(1));
        var localNewer = await Run("cloud", "sync", "sgv/user.sgv");

        Assert.Equal((0, Line("sgv/user.sgv", "sync", "ok", 0, direction: "up")), (localNewer.Code, Assert.Single(localNewer.Lines).ToJsonString()));
        Assert.Equal([3], (await _server.Client.DownloadAsync(Token(Device), "sgv/user.sgv")).Body);
        // The upload passes on the file's own modification time, Noon + 60 s, and not the time of
        // the upload; later syncs compare against it.
        Assert.Equal(Seconds(Noon) + 60, long.Parse((await _server.Client.TimestampAsync(Token(Device), "sgv/user.sgv")).Text, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The first string is more than a label: the test compares it to choose which setting to
    /// spoil. An HTTP refusal shows its status, 401, as the error. With --all the failure comes in
    /// the listing, so the line says list and names no file.
    /// </summary>
    public static TheoryData<string, string[], string> Failures => new()
    {
        { "a file the cloud does not have", ["cloud", "download", "sgv/serie-3.sgv"], Line("sgv/serie-3.sgv", "download", "failed", 3) },
        { "a wrong API key", ["cloud", "list"], Line("", "list", "failed", 401) },
        { "a server that is down", ["cloud", "delete", "sgv/user.sgv"], Line("sgv/user.sgv", "delete", "failed", 1) },
        { "a server that is down", ["cloud", "sync", "--all"], Line("", "list", "failed", 1) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_request_gives_its_line_with_the_error_code_and_exit_code_1(string problem, string[] args, string expected)
    {
        var settings = Settings;
        if (problem == "a wrong API key")
        {
            settings["Cloud:ApiKey"] = "not-the-key";
        }
        else if (problem == "a server that is down")
        {
            settings["Cloud:ServerUrl"] = $"http://127.0.0.1:{ClosedPort()}/";
        }

        // Called directly and not through Run, which would use the unspoilt settings.
        var result = await StoryloomProcess.RunAsync(settings, [.. args, "--data-dir", _data.Path, "--device-id", Device]);

        Assert.Equal(1, result.Code);
        Assert.Equal(expected, Assert.Single(result.Lines).ToJsonString());
    }

    /// <summary>
    /// A refused name is failed, while a valid name with nothing behind it on the side that was
    /// asked is absent; scripts can tell the two apart although both exit with 1.
    /// </summary>
    public static TheoryData<string[], string, string> Untrue => new()
    {
        // A name that would be written outside the save folder is refused before anything is sent.
        { ["download", "../outside.sgv"], "failed", "bad name" },
        { ["download", "sgv/../../outside2.sgv"], "failed", "bad name" },
        { ["sync", "../outside.sgv"], "failed", "bad name" },
        { ["upload", "user.sgv"], "failed", "bad name" },
        { ["upload", "sgv/notes.txt"], "failed", "bad name" },
        { ["upload", "sgv/nope.sgv"], "absent", "no local file" },
        { ["delete", "sgv/nope.sgv"], "absent", "not found" },
        { ["sync", "sgv/nope.sgv"], "absent", "not found" },
    };

    [Theory]
    [MemberData(nameof(Untrue))]
    public async Task What_did_not_happen_is_reported_as_failed_or_absent_with_exit_code_1(string[] args, string outcome, string errorName)
    {
        // One unrelated file in the cloud. The last assertion expects it to be the only one, so an
        // upload or delete that happened in spite of the report would be seen.
        await _server.Client.UploadAsync(Token(Device), "sgv/user.sgv", 1, [1]);
        var files = Directory.GetFileSystemEntries(_data.Path, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log", StringComparison.Ordinal));

        var result = await Run(["cloud", .. args]);

        Assert.Equal(1, result.Code);
        var line = Assert.Single(result.Lines);
        // args[1] is the name as it was typed; the line must repeat it unchanged even when it was
        // refused.
        Assert.Equal((args[1], outcome, errorName), (line["file"]!.GetValue<string>(), line["outcome"]!.GetValue<string>(), line["errorName"]!.GetValue<string>()));
        Assert.NotEqual(0, line["error"]!.GetValue<int>());
        // Both climbing names lead to the parent of the data folder: ../outside.sgv by one step,
        // sgv/../../outside2.sgv by going into sgv and up twice.
        Assert.False(File.Exists(Path.Combine(_data.Path, "..", "outside.sgv")));
        Assert.False(File.Exists(Path.Combine(_data.Path, "..", "outside2.sgv")));
        Assert.Equal(["sgv/user.sgv"], (await _server.Client.ListAsync(Token(Device))).Text.Split(';'));
    }

    [Fact]
    public async Task Listing_an_empty_cloud_says_so_on_standard_error_and_succeeds()
    {
        var result = await Run("cloud", "list");

        Assert.Equal((0, ""), (result.Code, result.Output));
        // The note goes to standard error so that standard output holds nothing but result lines,
        // and an empty listing stays empty for a script.
        Assert.Contains("the cloud holds no files for this user", result.Error);
    }

    [Fact]
    public async Task A_listing_longer_than_the_bound_is_refused_before_any_file_is_made()
    {
        // Makes about 4 MB of listing from 200,000 valid names, so it is refused for its length
        // and not for a bad name in it.
        var names = string.Join(';', Enumerable.Range(0, 200_000).Select(i => $"sgv/serie-{i}.sgv"));
        using var raw = new RawHttpServer((body, stream) => body.Contains("getFilenames", StringComparison.Ordinal)
            ? RawHttpServer.Answer(stream, names)
            : RawHttpServer.AnswerBytes(stream, [7]));
        var settings = Settings;
        settings["Cloud:ServerUrl"] = raw.Url;

        var result = await StoryloomProcess.RunAsync(settings, "cloud", "download", "--all", "--data-dir", _data.Path, "--device-id", Device);

        Assert.Equal(1, result.Code);
        Assert.Equal(Line("", "list", "failed", CloudErrorCode.TooLarge), Assert.Single(result.Lines).ToJsonString());
        // One request in total: the listing was rejected before a download was sent.
        Assert.Equal(1, raw.Requests);
        // The sgv folder itself may exist, but it must hold no files.
        Assert.False(Directory.Exists(LocalPath("sgv")) && Directory.EnumerateFiles(LocalPath("sgv")).Any());
    }

    /// <summary>
    /// download --all fails while listing, so its line names list as the operation. An upload
    /// expects an empty answer, so it reports an unexpected answer and not one that is too large.
    /// </summary>
    [Theory]
    [InlineData("list", "list", "too large")]
    [InlineData("download", "list", "too large")]
    [InlineData("upload", "upload", "unexpected answer")]
    public async Task An_endless_answer_ends_the_command_at_once_with_exit_code_1_having_read_a_bounded_part(string operation, string failed, string errorName)
    {
        long sent = 0;
        using var raw = new RawHttpServer(async (_, stream) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            // The 8 GiB limit only keeps the server from writing forever; a client that stops
            // reading breaks the connection long before.
            while (Interlocked.Read(ref sent) < 8L << 30)
            {
                await stream.WriteAsync(chunk);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        var settings = Settings;
        settings["Cloud:ServerUrl"] = raw.Url;
        // Gives upload --all a file to send; without it no request would reach the endless server.
        WriteLocal("sgv/user.sgv", [1], Noon);
        string[] args = operation == "list" ? ["cloud", "list"] : ["cloud", operation, "--all"];

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = await StoryloomProcess.RunAsync(settings, [.. args, "--data-dir", _data.Path, "--device-id", Device]);

        Assert.Equal(1, result.Code);
        var line = Assert.Single(result.Lines);
        Assert.Equal((failed, "failed", errorName), (line["operation"]!.GetValue<string>(), line["outcome"]!.GetValue<string>(), line["errorName"]!.GetValue<string>()));
        // Separates stopping at the size bound from merely running into the timeout, which would
        // also end with exit code 1.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(14), $"the command took {clock.Elapsed}, as long as the timeout");
        // At most 64 MiB may have left the server, which allows for socket buffers but not for a
        // client that reads without a bound.
        Assert.InRange(Interlocked.Read(ref sent), 0, 64L << 20);
    }

    /// <summary>
    /// The answer is always 2048 bytes: a setting of 2048 takes it and 2047 refuses it, so the
    /// bound is inclusive. The second value is the expected exit code and also selects the expected
    /// line.
    /// </summary>
    [Theory]
    [InlineData("2048", 0)]
    [InlineData("2047", 1)]
    public async Task The_largest_file_a_download_takes_is_the_setting_Cloud_MaxFileBytes(string maxFileBytes, int exit)
    {
        using var raw = new RawHttpServer((_, stream) => RawHttpServer.AnswerBytes(stream, new byte[2048]));
        var settings = Settings;
        settings["Cloud:ServerUrl"] = raw.Url;
        settings["Cloud:MaxFileBytes"] = maxFileBytes;

        var result = await StoryloomProcess.RunAsync(settings, "cloud", "download", "sgv/user.sgv", "--data-dir", _data.Path, "--device-id", Device);

        Assert.Equal(exit, result.Code);
        Assert.Equal(exit == 0 ? Line("sgv/user.sgv", "download", "ok", 0) : Line("sgv/user.sgv", "download", "failed", CloudErrorCode.TooLarge), Assert.Single(result.Lines).ToJsonString());
        // A refused download must leave no file, not even a partial one.
        Assert.Equal(exit == 0, File.Exists(LocalPath("sgv/user.sgv")));
    }

    [Fact]
    public async Task A_listed_time_with_a_fraction_of_a_second_is_read()
    {
        // 1700000000 is 2023-11-14 22:13:20 UTC. The half second must neither make the time
        // unreadable nor appear in the output.
        using var raw = new RawHttpServer((body, stream) => RawHttpServer.Answer(stream, body.Contains("getFilenames", StringComparison.Ordinal) ? "sgv/user.sgv" : "1700000000.5"));
        var settings = Settings;
        settings["Cloud:ServerUrl"] = raw.Url;

        var result = await StoryloomProcess.RunAsync(settings, "cloud", "list", "--data-dir", _data.Path, "--device-id", Device);

        Assert.Equal((0, Line("sgv/user.sgv", "list", "ok", 0, "2023-11-14T22:13:20Z")), (result.Code, Assert.Single(result.Lines).ToJsonString()));
    }

    [Fact]
    public async Task Without_a_cloud_address_it_sends_nothing_and_says_which_setting_to_set()
    {
        // The settings are empty, so the command has no address at all; it must name the setting
        // to fill in and print no result line.
        var result = await StoryloomProcess.RunAsync(new Dictionary<string, string>(), "cloud", "list", "--data-dir", _data.Path);

        Assert.Equal((1, ""), (result.Code, result.Output));
        Assert.Contains("Cloud:ServerUrl", result.Error);
    }

    /// <summary>
    /// The third case gives only an option with a value: "someone" belongs to --user and must not
    /// be taken for the FILE.
    /// </summary>
    [Theory]
    [InlineData("upload")]
    [InlineData("upload", "sgv/user.sgv", "--all")]
    [InlineData("delete", "--user", "someone")]
    public async Task Neither_or_both_of_a_file_and_all_is_a_command_line_error(params string[] args)
    {
        var result = await Run(["cloud", .. args]);

        Assert.Equal(2, result.Code);
        Assert.Contains("give either FILE or --all", result.Error);
        Assert.Empty(result.Lines);
    }

    /// <summary>
    /// Puts the shared options after the command's own arguments, so callers write only what
    /// differs.
    /// </summary>
    private Task<StoryloomProcess.Result> Run(params string[] args) =>
        StoryloomProcess.RunAsync(Settings, [.. args, "--data-dir", _data.Path, "--device-id", Device]);

    /// <summary>
    /// Callers compare the JSON as text, so the order of the properties matters: file, operation,
    /// outcome, error, then errorName, direction and time when present. A sync that went down gives
    /// {"file":"sgv/user.sgv","operation":"sync","outcome":"ok","error":0,"direction":"down"};
    /// errorName appears only with an error other than 0.
    /// </summary>
    private static string Line(string file, string operation, string outcome, int error, string? time = null, string? direction = null)
    {
        var line = new JsonObject { ["file"] = file, ["operation"] = operation, ["outcome"] = outcome, ["error"] = error };
        if (error != 0)
        {
            line["errorName"] = CloudErrorCode.NameOf(error);
        }

        if (direction is not null)
        {
            line["direction"] = direction;
        }

        if (time is not null)
        {
            line["time"] = time;
        }

        return line.ToJsonString();
    }

    private string LocalPath(string name) => Path.Combine(_data.Path, name);

    private void WriteLocal(string name, byte[] data, DateTime modifiedUtc)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LocalPath(name))!);
        File.WriteAllBytes(LocalPath(name), data);
        // Set after the write, because writing the content sets the time to now; sync and list
        // depend on this value.
        File.SetLastWriteTimeUtc(LocalPath(name), modifiedUtc);
    }

    /// <summary>
    /// Expects a UTC value and drops any fraction of a second.
    /// </summary>
    private static long Seconds(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    // A port that was just free: nothing listens there, so a connection is refused at once.
    private static int ClosedPort()
    {
        // Port 0 asks the system for a free port. It is known only after Start, and the listener
        // closes as the method returns.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
