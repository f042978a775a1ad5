/*
 * Exercises the resets reached from the lobby's options, the delete and the restore from the
 * cloud, on real files in the harness's temporary folder. TesterOnOptions opens the options tab
 * with a beta user and takes the cloud address: none, a FakeCloud's or an unreachable one. A test
 * then taps a button, gives the confirmation time to open, answers it, and steps until
 * element_Wait is hidden, which marks the end of the reset. Results are read from the folder, from
 * the upload queue in Manager_Save.DirtyFiles and from the static Variables.user, which a full
 * reset replaces.
 */
using Storyloom.Engine.Input;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class ResetTests
{
    [Fact]
    public void The_testers_delete_asks_first_and_the_back_key_or_no_leaves_everything_in_place()
    {
        using var app = TesterOnOptions();
        var series = Path.Combine(app.Folder, SavePaths.Serie(7));
        // Checked beforehand, so that a file missing at the end can only have been deleted by the
        // popup's handling.
        Assert.True(File.Exists(series));

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        Assert.True(app.Lobby._confirm!.Panel.ActiveSelf);
        // Back closes the confirmation and goes no further: showquit stays false, so the same key
        // press does not also open the quit popup.
        app.Host.PressKey(Key.Escape);
        app.Host.Step();
        Assert.False(app.Lobby._confirm.Panel.ActiveSelf);
        Assert.False(app.Lobby.showquit);

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.ConfirmNo);
        app.Host.Step();
        Assert.True(File.Exists(series));
        // The helper set isBeta on the live user, so finding it still true shows that no fresh
        // user has taken its place.
        Assert.True(Variables.user!.isBeta);
    }

    [Fact]
    public void Without_a_cloud_the_full_reset_empties_the_save_folder_and_writes_a_fresh_user_alone_queued_for_upload()
    {
        using var app = TesterOnOptions();
        var store = Manager_Save.instance!;
        // Keeps automatic saving from touching the files and the queue that are checked below.
        store.autoSave = false;

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        // Presses the button directly, so no frame runs before the next check: the wait overlay
        // must be up as soon as the handler returns, and gone three frames later.
        app.Lobby._confirm!.Yes.Press();
        Assert.True(app.Lobby.element_Wait!.ActiveSelf);
        app.Host.StepFrames(3);

        Assert.False(app.Lobby.element_Wait.ActiveSelf);
        Assert.False(Variables.user!.isBeta);
        Assert.Equal("en", Variables.user.language);
        // GetFiles returns full paths, so each is cut back to the relative form of SavePaths.User.
        // The fresh user file is alone in the folder; the series file is gone.
        Assert.Equal([SavePaths.User], Directory.GetFiles(Path.Combine(app.Folder, SavePaths.Folder)).Select(f => SavePaths.Folder + Path.GetFileName(f)));
        Assert.Equal([SavePaths.User], store.DirtyFiles.Keys);
        // The last upload is placed one whole interval before zero: with an interval of 60 it
        // would be -60, so even at time 0 a full interval has passed.
        Assert.Equal(-store.uploadInterval, store.lastUploadTime);
        Assert.False(store.pauseCloud);
    }

    /// <summary>
    /// The full reset goes through the confirmation and leaves the reader folder empty. The other
    /// case calls OnClick_Options_Delete directly, with no popup to answer, and loses the rewind
    /// file while seen-7.json stays.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "seen-7.json" })]
    public void A_reset_forgets_the_readers_rewind_histories_and_the_full_one_every_reader_file(bool full, string[] kept)
    {
        using var app = TesterOnOptions();
        var reader = Directory.CreateDirectory(Path.Combine(app.Folder, Storyloom.Player.RewindHistoryFile.Folder)).FullName;
        File.WriteAllText(Path.Combine(reader, "rewind-7-701.json"), "{}");
        File.WriteAllText(Path.Combine(reader, "seen-7.json"), "{}");

        if (full)
        {
            app.Host.Tap(LobbyScreen.DeleteButton);
            app.Host.StepSeconds(0.6f);
            app.Host.Tap(LobbyScreen.ConfirmYes);
        }
        else
        {
            app.Lobby.OnClick_Options_Delete();
        }

        app.RunUntil(() => !app.Lobby.element_Wait!.ActiveSelf, "the reset");
        Assert.Equal(kept, Directory.GetFiles(reader).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("fr", "Vos données ont été effacées.")]
    [InlineData("en", "Your data was deleted.")]
    public void The_full_reset_keeps_the_readers_language_and_says_when_it_is_done(string language, string notice)
    {
        // The system is in English; a reader who chose French in the options reads in French.
        using var app = TesterOnOptions();
        // Changed on the live user without a save, so the reset itself has to carry the language
        // over to the fresh user.
        Variables.user!.language = language;
        Assert.False(app.Lobby.element_Notice!.ActiveSelf);

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.ConfirmYes);
        app.RunUntil(() => !app.Lobby.element_Wait!.ActiveSelf, "the full reset");

        Assert.Equal(language, Variables.user!.language);
        // Dropping the user forces LoadUser to read the file, which proves that the language was
        // written and not just kept in memory.
        Variables.user = null;
        Assert.True(Manager_Save.instance!.LoadUser());
        Assert.Equal(language, Variables.user!.language);
        Assert.True(app.Lobby.element_Notice.ActiveSelf);
        Assert.Equal(notice, app.Lobby.label_Notice!.Text);

        // One second past the notice's own time, by which it must have hidden itself.
        app.Host.StepSeconds(Manager_Lobby.NoticeSeconds + 1);
        Assert.False(app.Lobby.element_Notice.ActiveSelf);
    }

    [Fact]
    public void The_restore_empties_the_folder_and_brings_back_every_file_of_the_cloud_copy()
    {
        using var cloud = new FakeCloud();
        using var app = TesterOnOptions(cloud.Address);
        var folder = Path.Combine(app.Folder, SavePaths.Folder);
        // Has no counterpart in the cloud. A restore that merely overwrote files would leave it
        // behind, and the folder would hold three names instead of two.
        File.WriteAllText(Path.Combine(folder, "serie-99.sgv"), "a local file the cloud does not hold");
        Variables.user!.language = "fr";
        Manager_Save.instance!.SaveUser();
        cloud.Files[SavePaths.User] = File.ReadAllBytes(Path.Combine(app.Folder, SavePaths.User));
        cloud.Files[SavePaths.Serie(7)] = File.ReadAllBytes(Path.Combine(app.Folder, SavePaths.Serie(7)));
        // The cloud copy was taken while the language was French. Putting the live user back to
        // English means that "fr" at the end shows the user was loaded again from the restored
        // file, not kept from memory.
        Variables.user.language = "en";
        Assert.True(app.Lobby.button_Restore!.ActiveSelf);

        app.Host.Tap(LobbyScreen.RestoreButton);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.ConfirmYes);
        app.RunUntil(() => !app.Lobby.element_Wait!.ActiveSelf, "the restore");

        Assert.Equal(["serie-7.sgv", "user.sgv"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("fr", Variables.user!.language);
        Assert.Equal("Vos données ont été restaurées depuis le cloud.", app.Lobby.label_Notice!.Text);
        Assert.True(app.Lobby.element_Notice!.ActiveSelf);
        // After a restore the local files equal the cloud's, so none may be queued for upload.
        Assert.Empty(Manager_Save.instance!.DirtyFiles);
        Assert.False(Manager_Save.instance.pauseCloud);
        Assert.False(Manager_Error.instance!.IsShown);
    }

    [Fact]
    public void The_full_reset_deletes_the_cloud_copy_too()
    {
        using var cloud = new FakeCloud();
        using var app = TesterOnOptions(cloud.Address);
        // The content does not matter here, since the test looks at which names the cloud was
        // asked to delete.
        cloud.Files[SavePaths.User] = [1, 2, 3];
        cloud.Files[SavePaths.Serie(7)] = [4, 5, 6];

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.ConfirmYes);
        app.RunUntil(() => !app.Lobby.element_Wait!.ActiveSelf, "the full reset");

        Assert.Equal([SavePaths.Serie(7), SavePaths.User], cloud.Deleted.Order(StringComparer.Ordinal));
        Assert.False(Variables.user!.isBeta);
        // Emptying the cloud does not empty the queue: the fresh user is written after the old
        // saves are gone and waits there alone for upload.
        Assert.Equal([SavePaths.User], Manager_Save.instance!.DirtyFiles.Keys);
        Assert.False(Manager_Error.instance!.IsShown);
    }

    [Theory]
    [InlineData(LobbyScreen.RestoreButton)]
    [InlineData(LobbyScreen.DeleteButton)]
    public void A_reset_that_cannot_reach_the_cloud_still_finishes_here_and_raises_the_connection_popup(string button)
    {
        using var app = TesterOnOptions(FakeCloud.Unreachable);
        var user = Variables.user;

        app.Host.Tap(button);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.ConfirmYes);
        app.RunUntil(() => !app.Lobby.element_Wait!.ActiveSelf, "the reset");

        Assert.True(Manager_Error.instance!.IsShown);
        Assert.False(app.Lobby.element_Notice!.ActiveSelf);
        Assert.Equal("Cannot connect. Check your Internet access, then try again.", Manager_Error.instance.error![0].GetComponentInChildren<Engine.Ui.Label>()!.Text);
        Assert.False(Manager_Save.instance!.pauseCloud);
        // With nothing downloaded, the restore leaves the same user object in place, while the
        // full reset makes its fresh user without the cloud. The comparison is therefore true for
        // the restore button and false for the delete button.
        Assert.Equal(button == LobbyScreen.RestoreButton, ReferenceEquals(user, Variables.user));
        // The folder is emptied even though the cloud did not answer: nothing but user.sgv may
        // remain, and an empty folder passes too.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(app.Folder, SavePaths.Folder)), f => !f.EndsWith("user.sgv", StringComparison.Ordinal));

        app.Host.Tap(ErrorPopup.RetryButton);
        app.Host.Step();
        Assert.Equal(SceneNumbers.StartUp, app.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Only the restore depends on the address: TesterOnOptions has already checked that the delete
    /// button is shown without one.
    /// </summary>
    [Fact]
    public void Without_a_cloud_address_the_restore_is_not_offered()
    {
        using var app = TesterOnOptions();

        Assert.False(app.Lobby.button_Restore!.ActiveSelf);
    }

    /// <summary>A tester's lobby, its series saved, on the options tab.</summary>
    private static ShellHarness TesterOnOptions(string? cloud = null)
    {
        // Null leaves the harness's own settings, which hold no cloud address; a given address is
        // laid over them.
        var app = new ShellHarness(settings: cloud is null ? null : new Dictionary<string, string?> { [AppSettingKeys.CloudServerUrl] = cloud }).Start();
        // Set ahead of opening the tab, so that the tab shows the testers' delete button checked
        // at the end.
        Variables.user!.isBeta = true;
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        app.Host.Tap(LobbyScreen.MenuOption);
        app.Host.Step();
        Assert.True(app.Lobby.button_Delete!.ActiveSelf);
        return app;
    }
}
