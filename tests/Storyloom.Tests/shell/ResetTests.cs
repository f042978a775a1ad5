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
        Assert.True(File.Exists(series));

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        Assert.True(app.Lobby._confirm!.Panel.ActiveSelf);
        app.Host.PressKey(Key.Escape);
        app.Host.Step();
        Assert.False(app.Lobby._confirm.Panel.ActiveSelf);
        Assert.False(app.Lobby.showquit);

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.ConfirmNo);
        app.Host.Step();
        Assert.True(File.Exists(series));
        Assert.True(Variables.user!.isBeta);
    }

    [Fact]
    public void Without_a_cloud_the_full_reset_empties_the_save_folder_and_writes_a_fresh_user_alone_queued_for_upload()
    {
        using var app = TesterOnOptions();
        var store = Manager_Save.instance!;
        store.autoSave = false;

        app.Host.Tap(LobbyScreen.DeleteButton);
        app.Host.StepSeconds(0.6f);
        app.Lobby._confirm!.Yes.Press();
        Assert.True(app.Lobby.element_Wait!.ActiveSelf);
        app.Host.StepFrames(3);

        Assert.False(app.Lobby.element_Wait.ActiveSelf);
        Assert.False(Variables.user!.isBeta);
        Assert.Equal("en", Variables.user.language);
        Assert.Equal([SavePaths.User], Directory.GetFiles(Path.Combine(app.Folder, SavePaths.Folder)).Select(f => SavePaths.Folder + Path.GetFileName(f)));
        Assert.Equal([SavePaths.User], store.DirtyFiles.Keys);
        Assert.Equal(-store.uploadInterval, store.lastUploadTime);
        Assert.False(store.pauseCloud);
    }

    /// <summary>A tester's lobby, its series saved, on the options tab.</summary>
    private static ShellHarness TesterOnOptions()
    {
        var app = new ShellHarness().Start();
        Variables.user!.isBeta = true;
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        app.Host.Tap(LobbyScreen.MenuOption);
        app.Host.Step();
        Assert.True(app.Lobby.button_Delete!.ActiveSelf);
        return app;
    }
}
