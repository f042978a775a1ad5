/*
 * Drives the lobby's bottom menu, its scrolling pages and the tester-only delete button through
 * simulated taps, wheel turns and stepped frames. Most tests begin in ClosedPage, because the
 * lobby starts with the series page open, then change tab with Tap and read the result from the
 * lobby's nodes and from the static Variables. Time passes only when the host is stepped, so the
 * waits in seconds are simulated and decide how far an animation has got when it is checked.
 */
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class MenuTests
{
    /// <summary>
    /// The columns are the starting tab, the tapped tab, whether the search and option panels end
    /// up active, and the screen recorded as displayed. Home has no flag of its own: it is the case
    /// where both panels are off. The rows with the same tab twice check that a second tap leaves
    /// its panel open.
    /// </summary>
    [Theory]
    [InlineData(Variables.screen.Option, Variables.screen.Home, false, false, Variables.screen.Home)]
    [InlineData(Variables.screen.Search, Variables.screen.Home, false, false, Variables.screen.Home)]
    [InlineData(Variables.screen.Option, Variables.screen.Search, true, false, Variables.screen.Search)]
    [InlineData(Variables.screen.Home, Variables.screen.Search, true, false, Variables.screen.Search)]
    [InlineData(Variables.screen.Search, Variables.screen.Search, true, false, Variables.screen.Search)]
    [InlineData(Variables.screen.Search, Variables.screen.Option, false, true, Variables.screen.Option)]
    [InlineData(Variables.screen.Home, Variables.screen.Option, false, true, Variables.screen.Option)]
    [InlineData(Variables.screen.Option, Variables.screen.Option, false, true, Variables.screen.Option)]
    public void A_tab_tap_shows_its_panel_hides_the_one_left_and_tints_the_icons(Variables.screen from, Variables.screen tap, bool search, bool option, Variables.screen shown)
    {
        using var app = ClosedPage();
        var lobby = app.Lobby;
        Tap(app, from);
        app.Host.StepSeconds(0.2f);

        Tap(app, tap);
        app.Host.StepSeconds(0.2f);

        Assert.Equal((search, option, shown), (lobby.element_Search!.ActiveSelf, lobby.element_Option!.ActiveSelf, Variables.displayedScreen));
        var icons = new[] { lobby.image_Menu_Home!, lobby.image_Menu_Search!, lobby.image_Menu_Option! };
        // The array order must match the numeric values of Variables.screen, since the index is
        // compared with the cast enum: with Search shown, index 1 has the on colour and indexes 0
        // and 2 the off colour.
        Assert.Equal(icons.Select((_, i) => i == (int)shown ? lobby.color_On : lobby.color_Off), icons.Select(p => p.Color));
    }

    [Fact]
    public void Home_on_home_scrolls_back_to_the_top_and_does_nothing_at_the_top()
    {
        using var app = ClosedPage();
        var content = app.Lobby.rect_HomeContent!;

        Tap(app, Variables.screen.Home);
        app.Host.StepSeconds(0.6f);
        Assert.Equal(0, content.AnchoredPosition.Y);

        // Moves the page directly, without the wheel, so the scroll back starts from a known 900.
        content.AnchoredPosition = content.AnchoredPosition with { Y = 900 };
        Tap(app, Variables.screen.Home);
        app.Host.StepSeconds(0.25f);
        // A quarter of a second in, the page must be strictly between both ends, which shows that
        // it glides and does not jump; by 0.6 seconds in total it has arrived.
        Assert.InRange(content.AnchoredPosition.Y, 1, 899);
        app.Host.StepSeconds(0.35f);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(Variables.screen.Home, Variables.displayedScreen);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_series_page_and_the_home_page()
    {
        using var app = new ShellHarness().Start();
        var page = app.Lobby.scroll_Serie!.Content!;
        app.Host.Scroll(-3, app.Host.ScreenSize / 2);
        app.Host.StepSeconds(0.3f);
        Assert.True(page.AnchoredPosition.Y > 50, $"the series page stayed at {page.AnchoredPosition.Y}");

        // The series page must be closed first so that the wheel at the same screen point reaches
        // the home page.
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        var home = app.Lobby.rect_HomeContent!;
        app.Host.Scroll(-3, app.Host.ScreenSize / 2);
        app.Host.StepSeconds(0.3f);
        Assert.True(home.AnchoredPosition.Y > 50, $"the home page stayed at {home.AnchoredPosition.Y}");
    }

    [Fact]
    public void The_options_show_the_delete_button_to_testers_only()
    {
        using var app = ClosedPage();
        Tap(app, Variables.screen.Option);
        Assert.False(app.Lobby.button_Delete!.ActiveSelf);

        Variables.user!.isBeta = true;
        // The flag changed while the tab was open, so the test leaves the tab and enters it again
        // before looking at the button.
        Tap(app, Variables.screen.Home);
        Tap(app, Variables.screen.Option);
        Assert.True(app.Lobby.button_Delete!.ActiveSelf);
    }

    /// <summary>The lobby with its series page closed, the menu in reach.</summary>
    private static ShellHarness ClosedPage()
    {
        // Half a second lets the closing animation end; the assert stops a test early if the page
        // still covers the menu.
        var app = new ShellHarness().Start();
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        Assert.False(app.Lobby.element_Serie!.ActiveSelf);
        return app;
    }

    private static void Tap(ShellHarness app, Variables.screen tab) =>
        app.Host.Tap(tab switch
        {
            Variables.screen.Home => LobbyScreen.MenuHome,
            Variables.screen.Search => LobbyScreen.MenuSearch,
            _ => LobbyScreen.MenuOption,
        });
}
