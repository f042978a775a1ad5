/*
 * Checks that text size, high contrast and reduced motion reach the lobby, whether they are
 * changed on its reading page or set before the app starts. The text size test enters through
 * OnReadingPage and taps; the others change ReadingState on the harness's world before Start, so
 * the lobby is built with the setting in place. Open leads from the ready lobby, which starts on
 * the series page, to the wanted view and waits out the transitions. The lobby is reached through
 * a static instance, hence the shared collection.
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Reading;
using Storyloom.Shell;
using Storyloom.Tests.Reading;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class ReadingSettingsLobbyTests
{
    [Fact]
    public void The_reading_page_opens_from_the_options_and_a_larger_text_builds_the_lobby_again_on_it_and_is_kept()
    {
        using var app = OnReadingPage();
        var title = app.Lobby.element_ReadingPage!.FindDescendant("label_Reading_Title")!.GetComponent<Label>()!;
        var before = title.FontSize;
        Assert.Equal("Reading", title.Text);

        // The tap makes the lobby build itself again, so nodes found earlier are stale: the test
        // waits for the new lobby, then for its reading page, and looks the title up afresh.
        app.Host.Tap(ReadingPanel.TextSizeUp);
        app.RunUntilLobbyReady();
        app.RunUntil(() => app.Lobby.element_ReadingPage is { ActiveSelf: true }, "the reading page to open again");

        var after = app.Lobby.element_ReadingPage!.FindDescendant("label_Reading_Title")!.GetComponent<Label>()!;
        // One tap takes the scale from 1 to 1.15, so a title of size 40 would come back at 46.
        Assert.Equal(before * 1.15f, after.FontSize, 2);
        // A second Preferences object reads the file itself, which shows that the scale reached
        // the disk and not just the running app.
        Assert.Equal(1.15f, new Engine.Platform.Preferences(System.IO.Path.Combine(app.Folder, "preferences.json")).GetFloat(ReadingPreferences.TextScaleKey), 3);

        // Back goes up one level, from the reading page to the options tab, rather than leaving
        // the options.
        app.Host.PressKey(Engine.Input.Key.Escape);
        app.Host.Step();
        Assert.False(app.Lobby.element_ReadingPage!.ActiveSelf);
        Assert.True(app.Lobby.element_Option!.ActiveSelf);
    }

    [Theory]
    [InlineData(LobbyView.Series)]
    [InlineData(LobbyView.Home)]
    [InlineData(LobbyView.Search)]
    [InlineData(LobbyView.Options)]
    [InlineData(LobbyView.Reading)]
    [InlineData(LobbyView.Quit)]
    public void In_high_contrast_every_lobby_text_stands_at_seven_to_one_or_more_against_what_it_is_drawn_on(LobbyView view)
    {
        using var app = new ShellHarness();
        ReadingState.Of(app.World).Change(ReadingSettings.Default with { HighContrast = true });
        app.Start();
        Open(app, view);

        // Gathers the texts under a ratio of 7, so that a failure lists them all in its message
        // instead of stopping at the first.
        var failures = ContrastWalk.Below(app.World, 7);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_series_page_fades_in_where_it_stands_instead_of_sliding(bool reduced)
    {
        using var app = new ShellHarness();
        ReadingState.Of(app.World).Change(ReadingSettings.Default with { ReducedMotion = reduced });
        app.Start();
        var lobby = app.Lobby;
        // Start leaves the series page open. It is closed and given time to finish, so that the
        // next opening is seen from its beginning.
        lobby.OnClick_Serie_Close();
        app.Host.StepSeconds(0.5f);

        lobby.OnClick_Serie(SerieFixture.Id);
        app.RunUntil(() => lobby.element_Serie!.ActiveSelf, "the series page to show");
        // The look must come while the opening still runs. One frame in, the alpha is below 1 in
        // both cases, but the position is already zero only with reduced motion; after the slide
        // has ended the two cases would look alike.
        app.Host.Step();

        Assert.True(lobby.fader_Serie!.Alpha < 1, "the page fades in over its time either way");
        Assert.Equal(reduced, lobby.element_Serie!.Rect.AnchoredPosition == System.Numerics.Vector2.Zero);
    }

    private static ShellHarness OnReadingPage()
    {
        var app = new ShellHarness().Start();
        Open(app, LobbyView.Reading);
        return app;
    }

    /// <summary>
    /// Series needs no move, as the ready lobby already shows it, and Quit opens its popup from
    /// there. The other views close the series page before using the menu. Home has no case in the
    /// switch because closing that page is enough to reach it.
    /// </summary>
    private static void Open(ShellHarness app, LobbyView view)
    {
        app.RunUntilLobbyReady();
        if (view == LobbyView.Series)
        {
            return;
        }

        if (view == LobbyView.Quit)
        {
            app.Lobby.Show_Popup_Quit();
            app.Host.StepSeconds(0.8f);
            return;
        }

        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.6f);
        switch (view)
        {
            case LobbyView.Search:
                app.Host.Tap(LobbyScreen.MenuSearch);
                break;
            case LobbyView.Options:
                app.Host.Tap(LobbyScreen.MenuOption);
                break;
            case LobbyView.Reading:
                app.Host.Tap(LobbyScreen.MenuOption);
                app.Host.Step();
                app.Host.Tap(LobbyScreen.ReadingButton);
                break;
        }

        app.Host.StepSeconds(0.6f);
    }
}
