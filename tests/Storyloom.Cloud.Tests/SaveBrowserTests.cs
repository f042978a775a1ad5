/*
 * Drives the save browser scene on a headless host and checks the rows, status label, overlay and
 * log after taps. xUnit makes a new instance for each test, so each has its own SQLite server and
 * temporary folder, started in InitializeAsync and ended in DisposeAsync. A test creates its
 * CloudClientHarness first, then calls Open, because the scene works with the harness's store; it
 * then taps and lets WaitIdle step frames until the operation ends. Tests that need odd, late or
 * failing answers point the harness at a RawHttpServer instead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Ui;
using Storyloom.Saves.Browser;
using Storyloom.Saves.Cloud;

namespace Storyloom.Cloud.Tests;

/// <summary>The save browser on the headless host, its buttons tapped, against the real server (and a bare one for answers it never gives).</summary>
[Collection(SaveStoreCollection.Name)]
public sealed class SaveBrowserTests : IAsyncLifetime
{
    private readonly TempFolder _serverFolder = new();
    /// <summary>
    /// Open adds its host here, so DisposeAsync can shut down its world even when the test failed
    /// halfway.
    /// </summary>
    private readonly List<HeadlessHost> _hosts = [];
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private CloudServer _server = null!;

    public async Task InitializeAsync() => _server = await CloudServer.StartAsync(CloudBackend.Sqlite, _serverFolder.Path);

    /// <summary>
    /// The order matters: worlds stop before the server they may still talk to, and the folder goes
    /// last because the server keeps its database in it.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var host in _hosts)
        {
            host.World.Shutdown();
        }

        await _server.DisposeAsync();
        _serverFolder.Dispose();
    }

    /// <summary>
    /// The two uploads carry timestamps one hour apart, 12:00 and 13:00 UTC on 1 May 2024, so a
    /// time shown on the wrong row fails the test.
    /// </summary>
    [Fact]
    public async Task Listing_makes_one_row_per_file_with_its_own_cloud_time_and_listing_again_replaces_the_rows()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        await _server.Client.UploadAsync(device.Token, "sgv/user.sgv", 1_714_564_800, [1]);
        await _server.Client.UploadAsync(device.Token, "sgv/serie-8.sgv", 1_714_568_400, [8]);
        var (host, list) = Open();

        Assert.Equal(device.DeviceId, list.IdInputField!.Text);
        for (var listing = 0; listing < 2; listing++)
        {
            host.Tap(SaveBrowserScene.ListButtonName);
            WaitIdle(host, list);
        }

        host.Step();
        var rows = list.Rows.ToDictionary(r => r.FileName, r => r.TimeText);
        // Two listings of two files must leave 2 children, not 4: this shows that the first rows
        // have left the scene tree and not just the Rows list. The count is taken one frame after
        // the operation ended.
        Assert.Equal(2, list.Content!.ChildCount);
        Assert.Equal(Time(1_714_564_800), rows["sgv/user.sgv"]);
        Assert.Equal(Time(1_714_568_400), rows["sgv/serie-8.sgv"]);
        Assert.False(host.World.FindDescendant(SaveBrowserScene.EmptyHintName)!.ActiveSelf);
        Assert.Equal(2, device.Log.Count(l => l.Message == "Listing..."));
        Assert.Equal(2, device.Log.Count(l => l.Message == "List complete."));
    }

    /// <summary>
    /// The name list holds an empty entry between b and c. Matching times to rows by position could
    /// then shift the time of c, so the bare server answers by the name in the request: 100 for a,
    /// 200 for b and 300 for anything else.
    /// </summary>
    [Fact]
    public void A_listing_with_an_empty_third_name_makes_rows_for_the_others_each_with_the_time_of_its_own_file()
    {
        using var raw = new RawHttpServer((body, stream) =>
        {
            // The body arrives form-encoded, with the slash in a name written as %2F, so it is
            // decoded before names are searched for in it.
            var form = WebUtility.UrlDecode(body);
            if (form.Contains(CloudForm.GetFilenames, StringComparison.Ordinal))
            {
                return RawHttpServer.Answer(stream, "sgv/a.sgv;sgv/b.sgv;;sgv/c.sgv");
            }

            var seconds = form.Contains("sgv/a.sgv", StringComparison.Ordinal) ? 100 : form.Contains("sgv/b.sgv", StringComparison.Ordinal) ? 200 : 300;
            return RawHttpServer.Answer(stream, seconds.ToString(CultureInfo.InvariantCulture));
        });
        using var device = new CloudClientHarness(raw.Url);
        var (host, list) = Open();

        host.Tap(SaveBrowserScene.ListButtonName);
        WaitIdle(host, list);

        Assert.Equal(
            [("sgv/a.sgv", Time(100)), ("sgv/b.sgv", Time(200)), ("sgv/c.sgv", Time(300))],
            list.Rows.Select(r => (r.FileName, r.TimeText)));
    }

    /// <summary>
    /// The three moves build on each other: the download brings [7, 7] to the device, the local
    /// file is then overwritten with [9] so that the upload has something new to send, and the
    /// delete removes what the upload left.
    /// </summary>
    [Fact]
    public async Task Each_row_button_moves_the_file_for_the_typed_user_id_under_the_busy_overlay()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        // This token pairs the typed id with the harness's password, so the test can look directly
        // at the files of the user whom the browser is meant to act for.
        var other = CloudUserToken.From("another-device", CloudClientHarness.Password);
        await _server.Client.UploadAsync(other, "sgv/user.sgv", 1_714_564_800, [7, 7]);
        var (host, list) = Open();
        list.IdInputField!.Text = "another-device";
        host.Tap(SaveBrowserScene.ListButtonName);
        WaitIdle(host, list);
        host.Step();
        var row = Assert.Single(list.Rows);

        TapRowButton(host, list, row, SaveFileRow.DownloadButton);
        Assert.Equal([7, 7], device.ReadLocal("sgv/user.sgv"));

        device.WriteLocal("sgv/user.sgv", [9]);
        TapRowButton(host, list, row, SaveFileRow.UploadButton);
        Assert.Equal([9], (await _server.Client.DownloadAsync(other, "sgv/user.sgv")).Body);

        TapRowButton(host, list, row, SaveFileRow.DeleteButton);
        Assert.Empty((await _server.Client.ListAsync(other)).Body);
        // The device's own user must have no files either; an upload that ignored the typed id
        // would show up here.
        Assert.Empty((await _server.Client.ListAsync(device.Token)).Body);

        // Skip(2) drops the start and end messages of the listing that made the row, leaving one
        // pair for each button in the order tapped.
        Assert.Equal(
            ["Downloading...", "Download complete.", "Uploading...", "Upload complete.", "Deleting...", "Delete complete."],
            device.Log.Select(l => l.Message).Where(m => m.EndsWith("...", StringComparison.Ordinal) || m.EndsWith("complete.", StringComparison.Ordinal)).Skip(2));
        // Row and list must share one overlay, since TapRowButton watches the list's overlay to
        // judge an operation begun by a row.
        Assert.Equal(row.Overlay, list.Overlay);
    }

    /// <summary>
    /// Listing and timestamp requests succeed, because without them there would be no row to tap;
    /// the remaining requests get status 500, so the download is what fails. A failed download must
    /// also leave no local file behind.
    /// </summary>
    [Fact]
    public void A_move_the_cloud_refuses_says_it_failed_instead_of_complete()
    {
        using var raw = new RawHttpServer((body, stream) =>
        {
            var form = WebUtility.UrlDecode(body);
            return form.Contains(CloudForm.GetFilenames, StringComparison.Ordinal) ? RawHttpServer.Answer(stream, "sgv/a.sgv")
                : form.Contains(CloudForm.GetTimestamp, StringComparison.Ordinal) ? RawHttpServer.Answer(stream, "100")
                : RawHttpServer.Answer(stream, "", status: 500);
        });
        using var device = new CloudClientHarness(raw.Url);
        var (host, list) = Open();
        host.Tap(SaveBrowserScene.ListButtonName);
        WaitIdle(host, list);
        host.Step();

        TapRowButton(host, list, Assert.Single(list.Rows), SaveFileRow.DownloadButton);

        Assert.StartsWith("Failed (http 500", list.label_Status!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(device.Log, l => l.Message == "Download complete.");
        Assert.Null(device.ReadLocal("sgv/a.sgv"));
    }

    /// <summary>
    /// The bare server holds its answer until the test releases it, which keeps the operation busy
    /// for as long as the test needs to tap on the covered screen.
    /// </summary>
    [Fact]
    public void The_busy_overlay_stays_up_until_the_answer_comes_and_takes_the_taps_meant_for_the_screen()
    {
        // SetResult is called on the thread that steps the host. Running continuations
        // asynchronously keeps the server's writing of the answer from running inside that call.
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var raw = new RawHttpServer(async (_, stream) =>
        {
            await answer.Task;
            await RawHttpServer.Answer(stream, "");
        });
        using var device = new CloudClientHarness(raw.Url);
        var (host, list) = Open();

        host.Tap(SaveBrowserScene.ListButtonName);
        host.StepFrames(5);
        Assert.True(list.Overlay!.ActiveSelf);
        // Both taps land on buttons under the overlay. That they had no effect is proved further
        // down: one request in total and no explorer start.
        host.Tap(SaveBrowserScene.ListButtonName);
        host.Tap(SaveBrowserScene.OpenFolderButtonName);
        Assert.True(list.Overlay.ActiveSelf);

        answer.SetResult();
        WaitIdle(host, list);

        Assert.False(list.Overlay.ActiveSelf);
        Assert.Equal(1, raw.Requests);
        Assert.Empty(host.ExplorerArguments);
        // An empty answer to a listing means no files, so the hint for an empty list appears.
        Assert.True(host.World.FindDescendant(SaveBrowserScene.EmptyHintName)!.ActiveSelf);
    }

    /// <summary>
    /// The server refuses the empty user with status 400. Assert.Single on the requests also shows
    /// that nothing more, such as a timestamp request, followed the refusal.
    /// </summary>
    [Fact]
    public void A_cleared_id_input_lists_with_an_empty_user_token_which_gives_no_rows()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        var (host, list) = Open();
        list.IdInputField!.Text = "";

        host.Tap(SaveBrowserScene.ListButtonName);
        WaitIdle(host, list);

        Assert.Empty(list.Rows);
        Assert.Equal((int)HttpStatusCode.BadRequest, Assert.Single(device.Requests).ErrorCode);
        Assert.StartsWith("Failed (http 400", list.label_Status!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(device.Log, l => l.Message == "List complete.");
    }

    /// <summary>
    /// The folder button selects the save folder in the explorer, while the row's button opens the
    /// file itself. Expected paths have each slash turned into a backslash, so a data folder /tmp/x
    /// gives /select,\tmp\x\sgv.
    /// </summary>
    [Fact]
    public async Task The_open_buttons_start_the_file_explorer_on_the_save_folder_and_on_the_local_copy_of_a_listed_file()
    {
        using var device = new CloudClientHarness(_server.Address.ToString());
        await _server.Client.UploadAsync(device.Token, "sgv/serie-8.sgv", 1, [8]);
        var (host, list) = Open();
        host.Tap(SaveBrowserScene.ListButtonName);
        WaitIdle(host, list);

        host.Tap(SaveBrowserScene.OpenFolderButtonName);
        // The button is looked up under this row's node and tapped by its screen position, as the
        // same button name is used for whichever row is meant.
        host.Tap(HeadlessHost.ScreenCenter(Assert.Single(list.Rows).Node.FindDescendant(SaveFileRow.EditButton)!));

        var data = device.Store.DataFolder;
        Assert.Equal(
            ["/select," + (data + "\\sgv").Replace('/', '\\'), "/open," + (data + "\\sgv/serie-8.sgv").Replace('/', '\\')],
            host.ExplorerArguments);
    }

    /// <summary>
    /// The listed name climbs out of the save folder through its ".." parts. The row is still made,
    /// with the time from the answer "1"; the refusal comes when the row is asked to open the file,
    /// and it shows as a warning in the log.
    /// </summary>
    [Fact]
    public void Open_refuses_a_listed_name_that_is_not_a_save_file_name()
    {
        using var raw = new RawHttpServer((body, stream) =>
            RawHttpServer.Answer(stream, WebUtility.UrlDecode(body).Contains(CloudForm.GetFilenames, StringComparison.Ordinal) ? "sgv/../../secret.sgv" : "1"));
        using var device = new CloudClientHarness(raw.Url);
        var (host, list) = Open();
        host.Tap(SaveBrowserScene.ListButtonName);
        WaitIdle(host, list);

        Assert.Single(list.Rows).EditBtn();

        Assert.Empty(host.ExplorerArguments);
        Assert.Contains(device.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("refused to open", StringComparison.Ordinal));
    }

    /// <summary>
    /// 1714564800 is noon UTC on 1 May 2024. Day and month differ in order between the two formats,
    /// 01/05 against 5/1, so a date written in the wrong format can't pass.
    /// </summary>
    [Theory]
    [InlineData("fr", "Lister", "Fichiers du cloud", "01/05/2024 12:00:00")]
    [InlineData("en", "List", "Cloud files", "5/1/2024 12:00:00")]
    public void The_browser_speaks_the_reader_s_language_and_writes_dates_in_its_format_whatever_the_process_culture(string language, string list, string heading, string time)
    {
        using var raw = new RawHttpServer((body, stream) =>
            RawHttpServer.Answer(stream, WebUtility.UrlDecode(body).Contains("getFilenames", StringComparison.Ordinal) ? "sgv/user.sgv" : "1714564800"));
        using var device = new CloudClientHarness(raw.Url);
        var culture = CultureInfo.CurrentCulture;
        // The process gets the culture opposite to the reader's language, so text that followed
        // the process instead of the reader would fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(language == "fr" ? "en-US" : "fr-FR");
        try
        {
            var (host, browser) = Open(language);
            host.Tap(SaveBrowserScene.ListButtonName);
            WaitIdle(host, browser);

            Assert.Equal(list, host.World.FindDescendant(SaveBrowserScene.ListButtonName)!.GetComponentInChildren<Label>()!.Text);
            Assert.Contains(host.World.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Label>()), l => l.Text == heading);
            // Only the start is compared, which leaves out what a format may put after the
            // seconds, such as an AM/PM mark.
            Assert.StartsWith(time, Assert.Single(browser.Rows).TimeText, StringComparison.Ordinal);
            Assert.Contains(device.Log, l => l.Message == "List complete.");
        }
        finally
        {
            // Restored even after a failed assertion, so that code running later on this thread
            // doesn't inherit the swapped culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    // The browser on a phone-shaped headless screen, with the harness's store as the live one, for a reader
    // without a saved record: the texts follow the device's language.
    private (HeadlessHost Host, BtnListSaves List) Open(string language = "en")
    {
        // Static state outlives a test, so it is cleared before the world is built.
        Storyloom.Variables.user = null;
        var device = new DeviceInfo("headless-device", "Headless", "Headless", "0.0.0", language);
        var host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes() }, new System.Numerics.Vector2(540, 960), device);
        // Registered before the scene loads, so the world is shut down even if loading throws.
        _hosts.Add(host);
        host.World.Scenes.Load(SceneNumbers.SaveBrowser);
        host.StepFrames(2);
        return (host, host.World.FindComponent<BtnListSaves>()!);
    }

    /// <summary>
    /// Taps a button of one row and runs the operation to its end. The overlay must be up straight
    /// after the tap, before a further frame is stepped, and down once the list is idle; callers
    /// can then check results at once.
    /// </summary>
    private static void TapRowButton(HeadlessHost host, BtnListSaves list, SaveFileRow row, string button)
    {
        host.Tap(HeadlessHost.ScreenCenter(row.Node.FindDescendant(button)!));
        Assert.True(list.Overlay!.ActiveSelf);
        WaitIdle(host, list);
        Assert.False(list.Overlay.ActiveSelf);
    }

    /// <summary>
    /// Steps frames on the test thread until the list is no longer busy. The loop body comes first,
    /// so at least one frame runs before IsBusy is read, and the short sleep gives network work
    /// time between frames. An operation that hangs fails the assertion after 30 seconds instead of
    /// blocking the run.
    /// </summary>
    private static void WaitIdle(HeadlessHost host, BtnListSaves list)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the operation did not end within 30 s");
            host.Step();
            Thread.Sleep(1);
        }
        while (list.IsBusy);
    }

    /// <summary>
    /// Builds the expected text for an English reader from Unix seconds in UTC, with the browser's
    /// own choice of culture. Tests using it therefore check which time a row shows; the format
    /// itself is pinned by the language test, which has literal dates.
    /// </summary>
    private static string Time(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds).ToString(SaveBrowserTexts.ReaderCulture("en", CultureInfo.CurrentCulture));
}
