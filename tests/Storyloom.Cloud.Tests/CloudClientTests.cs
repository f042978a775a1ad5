/*
 * Drives the save store's cloud routines frame by frame through a CloudClientHarness, then checks
 * the local files, what the server holds and the requests recorded in device.Requests. Tests that
 * need real storage talk to the CloudServer started in InitializeAsync and use _server.Client to
 * fill or inspect the cloud without going through the store under test. Tests that need a broken,
 * oversized or odd answer start their own RawHttpServer, whose callback gets the request body and
 * writes the response. Results are asserted once Run has returned, and tests with several phases
 * clear device.Requests between them because the list keeps growing.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Saves.Cloud;

namespace Storyloom.Cloud.Tests;

/// <summary>The app's cloud client against the real server (SQLite on a temp file) and against a bare server for broken answers.</summary>
[Collection(SaveStoreCollection.Name)]
public sealed class CloudClientTests : IAsyncLifetime
{
    /// <summary>
    /// A whole UTC second, so tests can step away from it by exact amounts; as a Unix time it is
    /// 1714564800.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly TempFolder _serverFolder = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method. xUnit also makes a new
    /// instance of the class for each test, so no cloud content passes from one test to the next.
    /// </summary>
    private CloudServer _server = null!;

    public async Task InitializeAsync() => _server = await CloudServer.StartAsync(CloudBackend.Sqlite, _serverFolder.Path);

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, because its SQLite database lies in there
        // and an open file can block the deletion on some systems.
        await _server.DisposeAsync();
        _serverFolder.Dispose();
    }

    [Fact]
    public async Task Upload_download_and_delete_carry_the_file_byte_for_byte_with_its_time_to_the_nearest_second()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        // The extra 600 ms lie past the half second, so rounding gives Noon + 1 where cutting off
        // the fraction would give Noon. The timestamp assertion below tells the two apart.
        device.WriteLocal(SavePaths.User, [1, 2, 3, 250], Noon.AddMilliseconds(600));

        device.Run(device.Store.UploadToCloud(SavePaths.User));
        // Read with the server's own test client, so an upload error cannot be hidden by a
        // matching error in the store's download.
        Assert.Equal([1, 2, 3, 250], (await _server.Client.DownloadAsync(device.Token, SavePaths.User)).Body);
        Assert.Equal(Seconds(Noon) + 1, long.Parse((await _server.Client.TimestampAsync(device.Token, SavePaths.User)).Text, CultureInfo.InvariantCulture));

        // With the local copy gone, the bytes read back below can only have come from the cloud.
        File.Delete(device.PathOf(SavePaths.User));
        device.Run(device.Store.DownloadFromCloud(SavePaths.User));
        Assert.Equal([1, 2, 3, 250], device.ReadLocal(SavePaths.User));

        device.Run(device.Store.DeleteFromCloud(SavePaths.User));
        Assert.Empty((await _server.Client.ListAsync(device.Token)).Body);
        Assert.All(device.Requests, r => Assert.Equal(CloudErrorCode.None, r.ErrorCode));
    }

    /// <summary>
    /// With DeferCommits on, a write is left to the committer, and its BeforeCommit hook blocks
    /// here until disk is set. That holds a save half way while the test steps frames, and shows
    /// that the cloud routine waits for it without blocking the frame loop.
    /// </summary>
    [Fact]
    public async Task Uploads_and_downloads_wait_for_the_saves_on_their_way_in_their_routine_while_the_frames_go_on()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        var files = device.Store.Facility;
        files.DeferCommits = true;
        using var disk = new ManualResetEventSlim();
        // Stays true only while each wait ends by disk.Set. If a frame itself waited for the
        // commit, Set would not be reached, the wait would give up after ten seconds and held
        // would turn false.
        var held = true;
        files.Committer.BeforeCommit = _ => held &= disk.Wait(TimeSpan.FromSeconds(10));
        files.Write(SavePaths.User, "user", System.Text.Json.Nodes.JsonValue.Create("saved"));

        var upload = device.Host.World.StartRoutine(device.Store.UploadToCloud(SavePaths.User));
        // Twenty frames pass while the commit is blocked; the upload must still be pending after
        // them, or it would have sent the file before the save reached it.
        device.Host.StepFrames(20);
        Assert.False(upload.IsDone);
        disk.Set();
        // The upload was begun with StartRoutine, so a second routine that only watches IsDone is
        // run to keep the frames going until it ends.
        device.Run(Until(() => upload.IsDone));

        Assert.True(held, "a frame waited for the disk");
        Assert.Equal(device.ReadLocal(SavePaths.User), (await _server.Client.DownloadAsync(device.Token, SavePaths.User)).Body);

        // The download lands after a save made before it, and is what stays.
        disk.Reset();
        // Taken before the next write is queued, so it holds the bytes the cloud has, to compare
        // with the file after the download.
        var uploaded = device.ReadLocal(SavePaths.User);
        files.Write(SavePaths.User, "user", System.Text.Json.Nodes.JsonValue.Create("newer, not uploaded"));
        var download = device.Host.World.StartRoutine(device.Store.DownloadFromCloud(SavePaths.User));
        device.Host.StepFrames(20);
        // Only now can the queued "newer" save commit. A download that did not wait for it would
        // be overwritten by it, and the two assertions on the content would fail.
        disk.Set();
        device.Run(Until(() => download.IsDone));

        Assert.True(held, "a frame waited for the disk");
        Assert.Equal(uploaded, device.ReadLocal(SavePaths.User));
        // Reading through the store as well as from disk shows that it gives the downloaded value
        // and not the one written just before.
        Assert.Equal("saved", files.Read(SavePaths.User, "user")!.GetValue<string>());
        Assert.All(device.Requests, r => Assert.Equal(CloudErrorCode.None, r.ErrorCode));
    }

    /// <summary>
    /// Yields once a frame until the condition holds. The condition is tested before the first
    /// yield, so one that is already true ends the routine at once; there is no time limit in here.
    /// </summary>
    private static System.Collections.IEnumerator Until(Func<bool> done)
    {
        while (!done())
        {
            yield return null;
        }
    }

    /// <summary>
    /// The cases are an empty name, another extension, .sgv in the middle of the name and no
    /// extension. All four single-file routines must finish without recording a request for them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sgv/user.json")]
    [InlineData("sgv/user.sgv.bak")]
    [InlineData("user")]
    public void A_name_not_ending_in_sgv_sends_nothing(string name)
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        device.Run(device.Store.UploadToCloud(name));
        device.Run(device.Store.DownloadFromCloud(name));
        device.Run(device.Store.SyncWithCloud(name));
        device.Run(device.Store.DeleteFromCloud(name));
        Assert.Empty(device.Requests);
    }

    [Fact]
    public async Task DownloadAll_fetches_only_the_listed_files_that_are_missing_locally()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        // Both files are put in the cloud directly, so the device starts without them and must
        // learn their names from the listing.
        await _server.Client.UploadAsync(device.Token, "sgv/user.sgv", 1, [1]);
        await _server.Client.UploadAsync(device.Token, "sgv/serie-8.sgv", 1, [8]);

        device.Run(device.Store.DownloadAllFromCloud());
        Assert.Equal([1], device.ReadLocal("sgv/user.sgv"));
        Assert.Equal([8], device.ReadLocal("sgv/serie-8.sgv"));
        // Counts downloads alone, because the listing that comes first is recorded in Requests
        // too.
        Assert.Equal(2, device.Requests.Count(r => r.Operation == "download"));

        device.Requests.Clear();
        device.Run(device.Store.DownloadAllFromCloud());
        // Both files now exist locally, so the second pass asks for the listing and stops there.
        Assert.Equal(["list"], device.Requests.Select(r => r.Operation));
    }

    [Fact]
    public async Task Sync_lets_the_newer_side_win_to_the_second_in_both_directions()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        var token = device.Token;

        // The cloud is one second newer: its copy comes down.
        device.WriteLocal("sgv/serie-1.sgv", [1], Noon);
        // One second is the smallest difference the whole-second timestamps can show, so it must
        // be enough to decide the winner.
        await _server.Client.UploadAsync(token, "sgv/serie-1.sgv", Seconds(Noon) + 1, [2]);
        device.Run(device.Store.SyncWithCloud("sgv/serie-1.sgv"));
        Assert.Equal([2], device.ReadLocal("sgv/serie-1.sgv"));

        // The local file is one second newer: it goes up.
        device.WriteLocal("sgv/serie-2.sgv", [3], Noon.AddSeconds(1));
        await _server.Client.UploadAsync(token, "sgv/serie-2.sgv", Seconds(Noon), [4]);
        device.Run(device.Store.SyncWithCloud("sgv/serie-2.sgv"));
        // The cloud held [4] at Noon and the local file is from Noon + 1, so [3] replaces it; the
        // local file itself must stay as it was.
        Assert.Equal([3], (await _server.Client.DownloadAsync(token, "sgv/serie-2.sgv")).Body);
        Assert.Equal([3], device.ReadLocal("sgv/serie-2.sgv"));

        // Neither side has it: one download request and nothing else.
        device.Requests.Clear();
        device.Run(device.Store.SyncWithCloud("sgv/serie-3.sgv"));
        // The missing cloud file is learnt from the download's own FileNotFound, without a
        // timestamp request first, and no empty local file may be left behind.
        Assert.Equal(["download"], device.Requests.Select(r => r.Operation));
        Assert.Equal(CloudErrorCode.FileNotFound, device.Requests[0].ErrorCode);
        Assert.Null(device.ReadLocal("sgv/serie-3.sgv"));

        // SyncAll and DeleteAll act on every listed file.
        device.Run(device.Store.SyncAllWithCloud());
        // Only the end state is asserted: serie-1 and serie-2, left in the cloud by the steps
        // above, must be gone.
        device.Run(device.Store.DeleteAllFromCloud());
        Assert.Empty((await _server.Client.ListAsync(token)).Body);
    }

    [Fact]
    public async Task UploadAll_sends_every_file_of_the_folder_and_the_listing_gives_each_its_own_time()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        device.WriteLocal("sgv/user.sgv", [1], Noon);
        // The two files get different times so that a listing which mixed up the times, or gave
        // one time to both, would fail.
        device.WriteLocal("sgv/serie-8.sgv", [8], Noon.AddHours(1));
        device.Run(device.Store.UploadAllToCloud("sgv/"));

        string[] names = [];
        DateTime[] times = [];
        // The callback receives two parallel arrays: times[i] belongs to names[i]. They are copied
        // out to locals to be checked after the routine ends.
        device.Run(device.Store.ListFromCloud((n, t) => (names, times) = (n, t)));
        // The names come in ordinal order, serie-8 before user, although user was written first;
        // the times below follow that order, so the later time comes first.
        Assert.Equal(["sgv/serie-8.sgv", "sgv/user.sgv"], names);
        Assert.Equal([Noon.AddHours(1), Noon], times);
        // Checked apart from the values, because DateTime equality compares ticks and ignores
        // Kind; a local or unspecified time would pass the line above.
        Assert.All(times, t => Assert.Equal(DateTimeKind.Utc, t.Kind));
        Assert.Equal("sgv/serie-8.sgv;sgv/user.sgv", (await _server.Client.ListAsync(device.Token)).Text);
    }

    /// <summary>
    /// Id and password are joined with nothing between them, so ("abc", "") and ("ab", "c") give
    /// the same token. An empty id gives an empty token whatever the password is.
    /// </summary>
    [Theory]
    [InlineData("abc", "", "abc")]
    [InlineData("ab", "c", "abc")]
    [InlineData("", "secret", "")]
    [InlineData("", "", "")]
    public void The_user_token_is_the_SHA1_of_id_and_password_read_back_as_UTF8(string userId, string password, string hashed)
    {
        // The decoder is set not to throw, so bytes that are not valid UTF-8 become U+FFFD. The
        // token is therefore lossy text and not a reversible form of the digest; a strict decoder
        // would fail on the "abc" case.
        var expected = hashed.Length == 0 ? "" : new UTF8Encoding(false, false).GetString(SHA1.HashData(Encoding.UTF8.GetBytes(hashed)));
        Assert.Equal(expected, CloudUserToken.From(userId, password));

        // The digest of "abc" starts a9 99: neither byte begins a valid UTF-8 sequence.
        if (hashed == "abc")
        {
            // The digest goes on with 3e 36 47, which are the ASCII characters >6G, so the token
            // starts with two replacement characters followed by these.
            Assert.StartsWith("\uFFFD\uFFFD>6G", CloudUserToken.From(userId, password), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The client does not hold the request back: one is sent, and the server's HTTP status 400
    /// becomes its ErrorCode unchanged.
    /// </summary>
    [Fact]
    public void An_empty_user_id_sends_an_empty_token_which_the_server_refuses()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        device.WriteLocal(SavePaths.User, [1]);
        device.Run(device.Store.UploadToCloud(SavePaths.User, userId: ""));
        Assert.Equal((int)HttpStatusCode.BadRequest, Assert.Single(device.Requests).ErrorCode);
    }

    [Fact]
    public void A_list_ending_in_a_semicolon_gives_a_last_empty_name_that_sends_nothing_and_unsafe_names_are_skipped()
    {
        var downloads = new List<string>();
        using var raw = new RawHttpServer((body, stream) =>
        {
            if (body.Contains(CloudForm.GetFilenames, StringComparison.Ordinal))
            {
                // Splitting at ';' gives six names: a.sgv, two that climb out of the folder, one
                // with another extension, b.sgv and an empty one after the last semicolon. Only
                // a.sgv and b.sgv may be fetched.
                return RawHttpServer.Answer(stream, "sgv/a.sgv;sgv/../../evil.sgv;../evil.sgv;sgv/b.txt;sgv/b.sgv;");
            }

            // The callback runs on the server's side while the test drives frames, so the list is
            // filled under a lock.
            lock (downloads)
            {
                downloads.Add(WebUtility.UrlDecode(body));
            }

            // A timestamp request gets Unix seconds as text, and what remains is answered as a
            // download of one byte.
            return body.Contains(CloudForm.GetTimestamp, StringComparison.Ordinal) ? RawHttpServer.Answer(stream, "1714564800") : RawHttpServer.AnswerBytes(stream, [7]);
        });
        using var device = new CloudClientHarness(raw.Url);

        device.Run(device.Store.DownloadAllFromCloud());
        Assert.Equal([7], device.ReadLocal("sgv/a.sgv"));
        Assert.Equal([7], device.ReadLocal("sgv/b.sgv"));
        // Must be counted before ListFromCloud runs, because its timestamp requests would land in
        // the same list.
        Assert.Equal(2, downloads.Count);
        Assert.False(File.Exists(device.PathOf("evil.sgv")));
        Assert.False(File.Exists(device.PathOf("../evil.sgv")));
        // Four of the six names are not fetched, yet just three warnings are expected.
        Assert.Equal(3, device.Log.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("skipped a listed name", StringComparison.Ordinal)));

        string[] names = [];
        DateTime[] times = [];
        device.Run(device.Store.ListFromCloud((n, t) => (names, times) = (n, t)));
        // Unlike the download, the listing hands the names on unfiltered: all six arrive, and the
        // empty last one has the default time.
        Assert.Equal(6, names.Length);
        Assert.Equal("", names[^1]);
        Assert.Equal(default, times[^1]);
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc), times[0]);
    }

    [Fact]
    public void A_download_cut_off_mid_body_leaves_the_local_file_as_it_was()
    {
        using var raw = new RawHttpServer(async (_, stream) =>
        {
            // Promises 1000 bytes but only 400 follow before the callback ends, so the client sees
            // the body break off and must not take the part it has for a whole file.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray());
            await stream.WriteAsync(new byte[400]);
        });
        using var device = new CloudClientHarness(raw.Url);
        device.WriteLocal(SavePaths.User, [1, 2, 3]);

        device.Run(device.Store.DownloadFromCloud(SavePaths.User));
        // Sync goes through the same broken answer and must not replace the local file with the
        // partial content either.
        device.Run(device.Store.SyncWithCloud(SavePaths.User));

        Assert.Equal([1, 2, 3], device.ReadLocal(SavePaths.User));
        Assert.All(device.Requests, r => Assert.Equal(CloudErrorCode.Transport, r.ErrorCode));
        // The save must be the only file in its folder, so a partial or temporary file left by the
        // failed download would be noticed.
        Assert.Equal([SavePaths.User.Split('/')[1]], Directory.GetFiles(Path.GetDirectoryName(device.PathOf(SavePaths.User))!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_download_that_cannot_be_written_is_a_failed_request_not_a_success()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        await _server.Client.UploadAsync(device.Token, "sgv/serie-1.sgv", 1, [1]);
        // A folder where the file should be: the write fails even for root.
        Directory.CreateDirectory(device.PathOf("sgv/serie-1.sgv"));

        device.Run(device.Store.DownloadFromCloud("sgv/serie-1.sgv"));

        // The server answered properly here; the request is still recorded as failed, with
        // LocalFile, because its result could not be stored.
        var request = Assert.Single(device.Requests);
        Assert.Equal((CloudErrorCode.LocalFile, "local file"), (request.ErrorCode, request.ErrorName));
        Assert.True(request.Failed);
        Assert.True(Directory.Exists(device.PathOf("sgv/serie-1.sgv")));
    }

    [Fact]
    public void A_server_that_never_answers_ends_each_request_at_its_timeout_while_frames_keep_running()
    {
        // The callback never completes, so the connection stays open without a byte and only the
        // client's timeout can end the request.
        using var raw = new RawHttpServer((_, _) => Task.Delay(Timeout.Infinite));
        using var device = new CloudClientHarness(raw.Url);
        var second = TimeSpan.FromSeconds(1);
        // All five timeouts are set to one second, so the limit is the same whichever one applies
        // to the upload or the listing.
        device.Store.cloudTimeouts = new CloudTimeouts(second, second, second, second, second);
        device.WriteLocal(SavePaths.User, [1]);

        var started = DateTime.UtcNow;
        var frames = device.Run(device.Store.UploadToCloud(SavePaths.User), limitSeconds: 10);
        // The lower bound shows that the request really waited for its timeout and did not fail
        // early; 0.9 leaves room for timer inaccuracy.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 10);
        // The frames must go on during that second; a request that blocked the frame loop would
        // leave only a few.
        Assert.True(frames > 20, $"only {frames} frames ran while the request waited");

        var calledBack = false;
        // A failed listing still calls back, with two empty arrays, so a caller waiting for the
        // callback is not left hanging.
        device.Run(device.Store.ListFromCloud((names, times) => calledBack = names.Length == 0 && times.Length == 0), limitSeconds: 10);
        Assert.True(calledBack);
        Assert.Equal([CloudErrorCode.Transport, CloudErrorCode.Transport], device.Requests.Select(r => r.ErrorCode));
        Assert.All(device.Requests, r => Assert.Equal("timeout", r.ErrorName));
    }

    /// <summary>
    /// Operations that expect content fail with TooLarge when it passes the bound. An upload or
    /// delete expects an empty answer, so content there is an UnexpectedBody whatever its size.
    /// </summary>
    public static TheoryData<string, int> EndlessAnswers => new()
    {
        { "download", CloudErrorCode.TooLarge },
        { "list", CloudErrorCode.TooLarge },
        { "timestamp", CloudErrorCode.TooLarge },
        { "upload", CloudErrorCode.UnexpectedBody },
        { "delete", CloudErrorCode.UnexpectedBody },
    };

    [Theory]
    [MemberData(nameof(EndlessAnswers))]
    public void An_endless_answer_is_cut_off_at_its_bound_and_fails_long_before_the_timeout(string operation, int code)
    {
        // Written by the server callback and read by the test, hence the Interlocked calls around
        // it.
        long sent = 0;
        using var raw = new RawHttpServer(async (_, stream) =>
        {
            // No length: the body goes on until the client stops reading.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
            var chunk = new byte[64 * 1024];
            // The filler contains no ';', so to a listing it is one endless name, and only a bound
            // on the size can stop it, not the bound on the number of names.
            Array.Fill(chunk, (byte)'7');
            // Stops at 4 GiB so that the loop ends even if the client never hangs up; normally a
            // write fails once the connection is closed.
            while (Interlocked.Read(ref sent) < 4L << 30)
            {
                await stream.WriteAsync(chunk);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        using var device = new CloudClientHarness(raw.Url);
        // A bound of 256 KiB is reached after about four chunks, so a client that respects it
        // hangs up almost at once.
        device.Store.cloudLimits = new CloudLimits(MaxFileBytes: 256 * 1024, MaxListedFiles: 100);
        device.WriteLocal(SavePaths.User, [1, 2, 3]);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        device.Run(operation switch
        {
            "download" => device.Store.DownloadFromCloud(SavePaths.User),
            "list" => device.Store.DownloadAllFromCloud(),
            "timestamp" => device.Store.ListFromCloud((_, _) => { }),
            "upload" => device.Store.UploadToCloud(SavePaths.User),
            _ => device.Store.DeleteFromCloud(SavePaths.User),
        }, limitSeconds: 30);

        var request = operation == "timestamp" ? device.Requests[^1] : Assert.Single(device.Requests);
        Assert.Equal((code, CloudErrorCode.NameOf(code)), (request.ErrorCode, request.ErrorName));
        Assert.Empty(request.Body);
        Assert.Equal([1, 2, 3], device.ReadLocal(SavePaths.User));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the request took {clock.Elapsed}");

        // What the server got out before the client hung up is the bound plus the sockets' buffers,
        // not the gigabytes an unbounded read would have taken in.
        Thread.Sleep(200);
        // The ceiling is 64 MiB, far above the 256 KiB bound to allow for buffers, and far below
        // the 4 GiB the server would send.
        Assert.InRange(Interlocked.Read(ref sent), 0, 64L << 20);
    }

    [Fact]
    public void A_listing_with_more_names_than_the_bound_is_refused_with_a_warning_and_nothing_is_fetched()
    {
        using var raw = new RawHttpServer((body, stream) => body.Contains("getFilenames", StringComparison.Ordinal)
            ? RawHttpServer.Answer(stream, "sgv/a.sgv;sgv/b.sgv;sgv/c.sgv;")
            : RawHttpServer.AnswerBytes(stream, [7]));
        using var device = new CloudClientHarness(raw.Url);
        // Three names against a bound of two: the listing is refused as a whole, so not even the
        // first two are fetched.
        device.Store.cloudLimits = new CloudLimits(MaxFileBytes: 1024, MaxListedFiles: 2);

        device.Run(device.Store.DownloadAllFromCloud());

        Assert.Equal(CloudErrorCode.TooLarge, Assert.Single(device.Requests).ErrorCode);
        Assert.Null(device.ReadLocal("sgv/a.sgv"));
        Assert.Contains(device.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("more than 2 names", StringComparison.Ordinal));

        // At the bound, with the trailing ';' of some servers, the listing is taken.
        device.Requests.Clear();
        device.Store.cloudLimits = new CloudLimits(MaxFileBytes: 1024, MaxListedFiles: 3);
        device.Run(device.Store.DownloadAllFromCloud());
        // One listing and three downloads. The empty piece after the last ';' is not counted, or
        // four names would have exceeded the bound of three.
        Assert.Equal(4, device.Requests.Count);
        Assert.Equal([7], device.ReadLocal("sgv/c.sgv"));
    }

    [Fact]
    public void A_file_larger_than_MaxFileBytes_is_not_brought_down_even_with_its_length_declared()
    {
        using var raw = new RawHttpServer((_, stream) => RawHttpServer.AnswerBytes(stream, new byte[2048]));
        using var device = new CloudClientHarness(raw.Url);
        // One byte below the size of the answer. The second half sets exactly 2048 on the same
        // store, which shows that the bound is inclusive and is read anew for the next request.
        device.Store.cloudLimits = new CloudLimits(MaxFileBytes: 2047, MaxListedFiles: 10);

        device.Run(device.Store.DownloadFromCloud(SavePaths.User));
        Assert.Equal(CloudErrorCode.TooLarge, Assert.Single(device.Requests).ErrorCode);
        Assert.Null(device.ReadLocal(SavePaths.User));

        device.Store.cloudLimits = new CloudLimits(MaxFileBytes: 2048, MaxListedFiles: 10);
        device.Run(device.Store.DownloadFromCloud(SavePaths.User));
        Assert.Equal(2048, device.ReadLocal(SavePaths.User)!.Length);
    }

    /// <summary>
    /// .NET's multipart content writes field names without quotes unless they are added, so the raw
    /// body is checked to make sure they are there.
    /// </summary>
    [Fact]
    public void The_upload_names_its_multipart_fields_with_quoted_names()
    {
        var bodies = new List<string>();
        using var raw = new RawHttpServer((body, stream) =>
        {
            lock (bodies)
            {
                bodies.Add(body);
            }

            // An upload counts as successful only with an empty answer; text here would make it an
            // UnexpectedBody.
            return RawHttpServer.Answer(stream, "");
        });
        using var device = new CloudClientHarness(raw.Url);
        device.WriteLocal(SavePaths.User, [1]);

        device.Run(device.Store.UploadToCloud(SavePaths.User));

        var form = Assert.Single(bodies);
        foreach (var name in new[] { "apiKey", "putFile", "timestamp", "user" })
        {
            // The line break right after the name means the header ends there, so these four are
            // plain fields; only data carries a file name.
            Assert.Contains($"Content-Disposition: form-data; name=\"{name}\"\r\n", form, StringComparison.Ordinal);
        }

        Assert.Contains("Content-Disposition: form-data; name=\"data\"; filename=\"data.dat\"", form, StringComparison.Ordinal);
        Assert.Equal(CloudErrorCode.None, Assert.Single(device.Requests).ErrorCode);
    }

    [Fact]
    public void DeleteAll_deletes_every_sendable_name_the_cloud_lists_even_one_that_could_not_be_a_local_path()
    {
        var deleted = new List<string>();
        using var raw = new RawHttpServer((body, stream) =>
        {
            if (body.Contains("getFilenames", StringComparison.Ordinal))
            {
                // Saves/b.sgv and sgv/sub/c.sgv are not names the download would write, but
                // deleting needs no local path, so they must go. Only notes.txt stays, for its
                // extension.
                return RawHttpServer.Answer(stream, "sgv/a.sgv;Saves/b.sgv;sgv/sub/c.sgv;sgv/notes.txt;");
            }

            lock (deleted)
            {
                // Takes the name out of the decoded form body. Single throws when the field is
                // absent or repeated, so a malformed request cannot pass unnoticed.
                deleted.Add(WebUtility.UrlDecode(body).Split('&').Single(f => f.StartsWith("deleteFile=", StringComparison.Ordinal))["deleteFile=".Length..]);
            }

            return RawHttpServer.Answer(stream, "");
        });
        using var device = new CloudClientHarness(raw.Url);

        device.Run(device.Store.DeleteAllFromCloud());

        // Sorted because the order of the deletions is not part of the promise; in ordinal order
        // the capital S comes first.
        Assert.Equal(["Saves/b.sgv", "sgv/a.sgv", "sgv/sub/c.sgv"], deleted.Order(StringComparer.Ordinal));
        Assert.All(device.Requests, r => Assert.False(r.Failed));
    }

    [Fact]
    public void A_server_that_is_down_fails_fast_with_a_transport_error()
    {
        int port;
        // Port 0 lets the system pick a free port. It is read after Start, when it is known, and
        // released at the end of the block, so connections to it are then refused.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        using var device = new CloudClientHarness($"http://127.0.0.1:{port}/");
        device.Run(device.Store.DownloadAllFromCloud(), limitSeconds: 20);
        // Assert.Single also shows that nothing is tried after the failed listing.
        Assert.Equal((CloudErrorCode.Transport, "network"), (Assert.Single(device.Requests).ErrorCode, device.Requests[0].ErrorName));
    }

    [Fact]
    public async Task Changed_files_go_up_at_the_next_frame_after_UploadDirtyNow()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        // The FrameDriver in the active scene lets the store act on each step; this test starts no
        // upload routine itself.
        device.Host.World.Scenes.Active.AddRoot("Saves").AddComponent<Manager_Save.FrameDriver>();
        // This is static state shared by the whole process, so tests that touch it must not run at
        // the same time; xUnit runs the tests of one collection one after another.
        Storyloom.Variables.user = new Storyloom.User();
        device.Store.SaveUser();
        Assert.True(device.Store.DirtyFiles[SavePaths.User]);

        device.Host.Step();
        device.Store.UploadDirtyNow();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The loop also ends at the deadline without failing, and the assertion after it then
        // reports the files still dirty. The short sleep gives the network real time between
        // frames.
        while (device.Store.DirtyFiles.Count > 0 && DateTime.UtcNow < deadline)
        {
            device.Host.Step();
            Thread.Sleep(1);
        }

        Assert.Empty(device.Store.DirtyFiles);
        Assert.Equal(device.ReadLocal(SavePaths.User), (await _server.Client.DownloadAsync(device.Token, SavePaths.User)).Body);
    }

    [Fact]
    public void Without_a_cloud_address_nothing_is_sent_and_one_line_says_the_cloud_is_off()
    {
        using var device = new CloudClientHarness("");
        device.WriteLocal(SavePaths.User, [1]);
        device.Run(device.Store.UploadToCloud(SavePaths.User));
        device.Run(device.Store.SyncAllWithCloud());
        Assert.Empty(device.Requests);
        // Two operations ran, but the message may appear only once, and as information: having no
        // cloud is a valid setup and not an error.
        var line = Assert.Single(device.Log, l => l.Message.Contains("cloud is off", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.DoesNotContain("http", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whole Unix seconds with the fraction cut off. The value must already be UTC, because
    /// subtracting dates ignores their Kind.
    /// </summary>
    private static long Seconds(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;
}
