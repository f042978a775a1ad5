/*
 * Drives the lobby's quit popup, its confirmation popup and the error popup on a headless app,
 * checking what opens, where the keyboard focus sits and what each answer does. Each test builds
 * its own ShellHarness, sends keys or taps, and steps the host so that input and animations run.
 * Focus is read through Rings, which turns a popup's focus markers into a bool array with "yes"
 * first and "no" second. The user and the manager instances are static, so the class joins the
 * shared app state collection and does not run beside its other tests.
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
        // Samples the scale on each frame because the overshoot is passing: once the card has
        // settled its scale is 1 again, and only the kept maximum shows that it went above 1.01.
        for (var i = 0; i < 15; i++)
        {
            app.Host.Step();
            largest = Math.Max(largest, card.LocalScale.X);
        }

        // A second back key while the popup is open must neither stack another popup, nor close
        // this one, nor quit: the checks below find a single quit label in the scene, the panel
        // still active and no quit request.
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
        Assert.Equal(0, card.LocalScale.X);

        app.Host.PressKey(Key.Escape);
        app.Host.StepSeconds(0.6f);
        Assert.True(lobby.element_Popup_Quit.ActiveSelf);
    }

    /// <summary>
    /// The focus starts on "no". One Tab or Left puts it on "yes", so Enter quits; Tab twice, or Up
    /// then Down, ends on "no" again, so the press just closes the popup.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], Key.Enter, false)]
    [InlineData(new Key[0], Key.Space, false)]
    [InlineData(new[] { Key.Tab }, Key.Enter, true)]
    [InlineData(new[] { Key.Left }, Key.Enter, true)]
    [InlineData(new[] { Key.Tab, Key.Tab }, Key.Enter, false)]
    [InlineData(new[] { Key.Up, Key.Down }, Key.Space, false)]
    public void The_quit_popup_opens_with_the_focus_on_no_and_the_keyboard_moves_it_and_presses_it(Key[] moves, Key press, bool quits)
    {
        using var app = new ShellHarness("en").Start();
        var lobby = app.Lobby;
        app.Host.PressKey(Key.Escape);
        app.Host.StepSeconds(0.6f);
        Assert.Equal([false, true], Rings(lobby.element_Popup_Quit!));

        foreach (var move in moves)
        {
            app.Host.PressKey(move);
            app.Host.Step();
        }

        app.Host.PressKey(press);
        app.Host.Step();
        Assert.Equal(quits, app.Host.QuitRequested);
        // "No" clears showquit, while "yes" leaves it set as the quit request goes out, so both
        // flags equal the expected answer.
        Assert.Equal(quits, lobby.showquit);

        // Opened again, it starts over on "no".
        if (!quits)
        {
            app.Host.PressKey(Key.Escape);
            app.Host.StepSeconds(0.6f);
            Assert.Equal([false, true], Rings(lobby.element_Popup_Quit!));
        }
    }

    /// <summary>
    /// The action given to Ask runs on "yes" alone. Enter straight after the opening presses the
    /// focused "no" and the count stays 0; after Left has moved the focus, Enter runs it once.
    /// </summary>
    [Fact]
    public void A_reset_confirmation_offers_cancel_as_the_default_and_names_its_destructive_answer()
    {
        using var app = new ShellHarness("fr").Start();
        var lobby = app.Lobby;
        var deleted = 0;
        lobby.Ask("deleteConfirm", "deleteAnswer", () => deleted++);
        app.Host.StepSeconds(0.6f);
        var popup = lobby._confirm!;
        Assert.Equal(("Tout effacer", "Annuler"), (popup.YesLabel.Text, popup.NoLabel.Text));
        Assert.Equal([false, true], Rings(popup.Panel));

        app.Host.PressKey(Key.Enter);
        app.Host.Step();
        Assert.False(popup.Panel.ActiveSelf);
        Assert.Equal(0, deleted);

        lobby.Ask("deleteConfirm", "deleteAnswer", () => deleted++);
        app.Host.StepSeconds(0.6f);
        app.Host.PressKey(Key.Left);
        app.Host.Step();
        app.Host.PressKey(Key.Enter);
        app.Host.Step();
        Assert.Equal(1, deleted);
    }

    /// <summary>
    /// Lists the rings in the order PopupFocus holds its buttons, so [false, true] means that "no"
    /// has the focus.
    /// </summary>
    private static bool[] Rings(Engine.Node popup) =>
        [.. popup.GetComponent<PopupFocus>()!.Buttons.Select(b => b.Ring.ActiveSelf)];

    /// <summary>
    /// With no user there is no chosen language, so the popup goes by the device's: French gives
    /// "Réessayer", while Spanish falls back to the English "Retry".
    /// </summary>
    [Theory]
    [InlineData("fr", "Réessayer")]
    [InlineData("es", "Retry")]
    public void The_error_popup_before_any_user_speaks_the_system_language_and_its_retry_restarts_at_scene_zero(string system, string retry)
    {
        using var app = new ShellHarness(system);
        // Loads scene zero and steps once instead of calling Start, which would run on to the
        // lobby and past the moment when Variables.user is still null.
        app.World.Scenes.Load(SceneNumbers.StartUp);
        app.Host.Step();
        Assert.Null(Variables.user);

        Manager_Error.instance!.Show_Error();
        var panel = Manager_Error.instance.error!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(retry, panel[1].GetComponentInChildren<Engine.Ui.Label>()!.Text);
        Assert.NotEmpty(panel[0].GetComponentInChildren<Engine.Ui.Label>()!.Text);

        // The panel found earlier serves again once the lobby is up: retry hides it and loads
        // scene zero, from which the lobby must come up a second time.
        app.RunUntilLobbyReady();
        Manager_Error.instance.Show_Error();
        app.Host.Tap(ErrorPopup.RetryButton);
        app.Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(SceneNumbers.StartUp, app.World.Scenes.ActiveIndex);
        app.RunUntilLobbyReady();
    }
}
