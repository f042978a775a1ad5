/*
 * Covers the bookkeeping around uploads: which files are dirty, when the upload interval restarts,
 * and which store is the live one. Save calls add paths to DirtyFiles and ResetDirtyTimer empties
 * it, while Tick compares the given time with lastUploadTime and moves it once 90 seconds have
 * passed. A store created while another lives is discarded, so tests that need a new one call
 * Destroy first. The last tests check the values taken from AppSettings.
 */
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Shell;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Saves;

/// <summary>
/// These tests change the static Variables and Manager_Save.instance, so they share a collection
/// with the other tests that do and run one after another.
/// </summary>
[Collection(AppStateCollection.Name)]
public class ManagerSaveSyncTests
{
    [Fact]
    public void Each_successful_write_marks_its_file_and_a_reset_forgets_them_and_restarts_the_interval()
    {
        using var saves = new StoreUnderTest();
        var store = saves.Store;
        // A fixed clock makes the time recorded by the reset exact.
        store.Clock = () => 42.5f;
        Variables.user = new User("fr");
        Variables.serieInfo = new SerieInfo();
        Variables.episode = new Episode();

        store.Save((Manager_Save.SaveType)7, "3", "9");
        store.SaveSerie("4");

        // Four records make three entries, because the series and episode of the first save share
        // serie-3.sgv.
        Assert.Equal(new Dictionary<string, bool> { ["sgv/user.sgv"] = true, ["sgv/serie-3.sgv"] = true, ["sgv/serie-4.sgv"] = true }, store.DirtyFiles);
        store.ResetDirtyTimer();
        Assert.Empty(store.DirtyFiles);
        Assert.Equal(42.5f, store.lastUploadTime);
    }

    [Fact]
    public void UploadDirtyNow_then_one_frame_restarts_the_interval_at_that_frame_and_changes_nothing_else()
    {
        using var saves = new StoreUnderTest();
        var store = saves.Store;
        Variables.user = new User("fr");
        store.SaveUser();
        store.lastUploadTime = 10;

        store.UploadDirtyNow();
        // Minus 90 is one whole interval before time zero, so the check is due at whatever frame
        // comes next, even one at time 0.
        Assert.Equal(-90f, store.lastUploadTime);
        store.Tick(12);

        Assert.Equal(12f, store.lastUploadTime);
        Assert.Equal(["sgv/user.sgv"], store.DirtyFiles.Keys);
        Assert.False(store.pauseCloud);
        Assert.True(store.autoSave);
    }

    [Theory]
    [InlineData(10f, 99.9f, true, 10f)]
    [InlineData(10f, 100f, true, 100f)]
    [InlineData(10f, 250f, true, 250f)]
    [InlineData(10f, 250f, false, 10f)]
    public void The_per_frame_check_restarts_the_interval_once_it_has_elapsed_and_only_while_autoSave_holds(float last, float now, bool autoSave, float expected)
    {
        using var saves = new StoreUnderTest();
        saves.Store.lastUploadTime = last;
        saves.Store.autoSave = autoSave;

        saves.Store.Tick(now);

        Assert.Equal(expected, saves.Store.lastUploadTime);
    }

    [Fact]
    public void A_second_store_created_while_one_lives_is_discarded_and_its_check_never_runs()
    {
        using var saves = new StoreUnderTest();

        var second = new Manager_Save(saves.Root, SaveTestFolder.Password);
        second.UploadDirtyNow();
        // For a live store 5 - (-90) = 95 seconds would have elapsed and lastUploadTime would
        // become 5. It stays at -90, so the check did not run.
        second.Tick(5);

        Assert.Same(saves.Store, Manager_Save.instance);
        Assert.True(second.IsDiscarded);
        Assert.Equal(-90f, second.lastUploadTime);
        saves.Store.Destroy();
        Assert.Null(Manager_Save.instance);
        Assert.Same(saves.Reopen(), Manager_Save.instance);
    }

    [Fact]
    public void Pausing_and_resuming_the_sync_switch_pauseCloud()
    {
        using var saves = new StoreUnderTest();

        saves.Store.PauseSync();
        var paused = saves.Store.pauseCloud;
        saves.Store.ResumeSync();

        Assert.True(paused);
        Assert.False(saves.Store.pauseCloud);
    }

    [Fact]
    public void The_frame_driver_steps_the_live_store_on_the_engine_clock()
    {
        using var saves = new StoreUnderTest();
        var host = new HeadlessHost();
        host.World.Scenes.Active.AddRoot("Saves").AddComponent<Manager_Save.FrameDriver>();
        saves.Store.UploadDirtyNow();

        // The first frame, at 0.25, finds the interval elapsed and restarts it. The next two come
        // far too soon to move it again.
        host.StepFrames(3, 0.25f);

        Assert.Equal(0.25f, saves.Store.lastUploadTime);
        Assert.Equal(host.World.Time.Time, saves.Store.Clock());
    }

    [Fact]
    public void The_cloud_address_and_credentials_come_from_the_settings_and_are_never_logged()
    {
        var settings = AppSettings.FromValues(new Dictionary<string, string?>
        {
            ["Cloud:ServerUrl"] = "https://saves.example.test/api",
            ["Cloud:ApiKey"] = "K3y-0f-twelve",
            ["Cloud:UserPassword"] = "Pa55-of-sixteen!",
        });
        // The capture starts before the store exists, so lines logged during its creation are
        // checked too.
        using var capture = LogCapture.Begin();
        using var saves = new StoreUnderTest(settings);
        Variables.user = new User("fr");
        saves.Store.SaveUser();
        // This series has no file, so the load logs a warning and the check below has at least one
        // line to examine.
        saves.Store.LoadSerie("1");

        Assert.Equal("https://saves.example.test/api", saves.Store.serverUrl);
        Assert.Equal("K3y-0f-twelve", saves.Store._GetApiKey());
        Assert.Equal("Pa55-of-sixteen!", saves.Store._GetUserPassword());
        Assert.Equal(SaveTestFolder.Password, saves.Store._GetUserId());
        Assert.DoesNotContain(capture.Lines, line => line.Message.Contains("K3y") || line.Message.Contains("Pa55"));
    }

    [Fact]
    public void The_store_made_from_the_settings_uses_their_data_folder_and_device_id_and_is_made_once()
    {
        using var saves = new StoreUnderTest();
        // GetOrCreate returns a store that is already live, so this one has to go before the
        // settings can take effect.
        saves.Store.Destroy();
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["DataDir"] = saves.Root, ["Device:Id"] = "device-from-settings" });

        var store = Manager_Save.GetOrCreate(settings);
        Variables.user = new User("fr");
        store.SaveUser();

        // The empty settings passed here are ignored because a store lives already.
        Assert.Same(store, Manager_Save.GetOrCreate(AppSettings.FromValues(new Dictionary<string, string?>())));
        Assert.Equal(("device-from-settings", Path.GetFullPath(saves.Root)), (store._GetUserId(), store.DataFolder));
        Assert.Equal("""{"user":{"language":"fr","isBeta":false}}""", System.Text.Encoding.UTF8.GetString(SaveFileCipher.Decrypt(File.ReadAllBytes(saves.Full(SavePaths.User)), "device-from-settings")));
        // This store was made outside StoreUnderTest, so the test itself clears the static
        // instance.
        store.Destroy();
    }

    [Fact]
    public void Without_settings_the_cloud_values_are_empty()
    {
        using var saves = new StoreUnderTest();

        Assert.Equal(("", "", ""), (saves.Store.serverUrl, saves.Store._GetApiKey(), saves.Store._GetUserPassword()));
    }
}
