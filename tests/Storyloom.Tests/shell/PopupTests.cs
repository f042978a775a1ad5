/*
 * Checks the two popups that can cover the app: the quit question opened by the back key, and the
 * connection error with its retry. Both are driven by keys and taps on the headless host, and the
 * frames stepped in between let the opening animation run. The error popup is looked at twice,
 * before a user exists and after the lobby is ready, because its language and its restart depend
 * on different stages of the start.
 */
using Storyloom.Engine.Input;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class PopupTests
{
    [Fact]
    public void The_back_key_opens_one_quit_popup_that_grows_past_full_size_and_settles()
    {
        using var app = new ShellHarness("fr").Start();
        var lobby = app.Lobby;
        var card = lobby.rect_Popup_Quit!;

        app.Host.PressKey(Key.Escape);
        app.Host.Step();
        Assert.True(lobby.showquit);
        Assert.Equal("Voulez-vous vraiment quitter Storyloom\u202f?", lobby.label_Popup_Quit!.Text);
        Assert.Equal(("Oui", "Non"), (lobby.label_Popup_Quit_Yes!.Text, lobby.label_Popup_Quit_No!.Text));
        var largest = 0f;
        // Samples the scale on each frame, since the overshoot is gone once the card settles at 1
        // and a single late check would miss it.
        for (var i = 0; i < 15; i++)
        {
            app.Host.Step();
            largest = Math.Max(largest, card.LocalScale.X);
        }

        // Escape on an open popup must neither stack a second one nor quit, which the next asserts
        // check.
        app.Host.PressKey(Key.Escape);
        app.Host.StepSeconds(0.5f);
        Assert.True(largest > 1.01f);
        Assert.Equal(1, card.LocalScale.X, 3);
        Assert.Single(app.World.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Engine.Ui.Label>()), l => l == lobby.label_Popup_Quit);
        Assert.True(lobby.element_Popup_Quit!.ActiveSelf);
        Assert.False(app.Host.QuitRequested);

        app.Host.Tap(LobbyScreen.QuitNo);
        Assert.False(lobby.showquit);
        Assert.False(lobby.element_Popup_Quit.ActiveSelf);
        // The scale returns to zero on closing, so the next opening grows from nothing again.
        Assert.Equal(0, card.LocalScale.X);

        app.Host.PressKey(Key.Escape);
        app.Host.StepSeconds(0.6f);
        Assert.True(lobby.element_Popup_Quit.ActiveSelf);
        // Enter stands for yes while the popup is open.
        app.Host.PressKey(Key.Enter);
        app.Host.Step();
        Assert.True(app.Host.QuitRequested);
    }

    [Theory]
    [InlineData("fr", "Réessayer")]
    [InlineData("es", "Retry")]
    public void The_error_popup_before_any_user_speaks_the_system_language_and_its_retry_restarts_at_scene_zero(string system, string retry)
    {
        using var app = new ShellHarness(system);
        app.World.Scenes.Load(SceneNumbers.StartUp);
        app.Host.Step();
        // With no user loaded there is no saved language, so the text has to follow the device;
        // Spanish shows the English "Retry".
        Assert.Null(Variables.user);

        Manager_Error.instance!.Show_Error();
        var panel = Manager_Error.instance.error!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(retry, panel[1].GetComponentInChildren<Engine.Ui.Label>()!.Text);
        Assert.NotEmpty(panel[0].GetComponentInChildren<Engine.Ui.Label>()!.Text);

        app.RunUntilLobbyReady();
        Manager_Error.instance.Show_Error();
        app.Host.Tap(ErrorPopup.RetryButton);
        app.Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(SceneNumbers.StartUp, app.World.Scenes.ActiveIndex);
        // Reaching the lobby again shows that the restart runs to its end and does not just load
        // the scene.
        app.RunUntilLobbyReady();
    }
}
