/*
 * Changes the window's size under a running lobby, or opens it in several shapes, and checks
 * pages, popups, the locked banner and the reading page by their geometry. Each test starts a
 * ShellHarness, reaches a page through taps or lobby calls, sets ScreenSize and steps long enough
 * for the layout to settle before it reads anything. A window at least as wide as it is high
 * counts as wide, squares included. Positions come from WorldCorners, in window pixels with the
 * origin at the bottom left, and the helpers Inside and Visible compare them with a little slack.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Ui;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

/// <summary>A live window changing shape under the lobby: nothing is rebuilt, the page and its scroll stay where the reader left them.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class WindowShapeTests
{
    [Fact]
    public void Resizing_between_portrait_and_landscape_keeps_the_open_page_and_its_scroll_position()
    {
        using var app = new ShellHarness("fr").Start();
        var lobby = app.Lobby;
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        // Any leftover scroll movement is stopped first, or it could carry the content away from
        // the 600 set next.
        lobby.scroll_Home!.StopMovement();
        lobby.rect_HomeContent!.AnchoredPosition = new Vector2(0, 600);
        app.Host.Step();
        var canvas = app.World.FindDescendant("Canvas_Lobby")!.GetComponent<Canvas>()!;

        // Three wide shapes come before the two portrait ones, so the portrait place of 600 has to
        // survive several wide layouts in a row.
        foreach (var size in new[] { new Vector2(1920, 1080), new Vector2(1280, 720), new Vector2(1024, 1024), new Vector2(1080, 2400), new Vector2(1080, 1920) })
        {
            app.Host.ScreenSize = size;
            app.Host.StepSeconds(0.5f);

            var wide = size.X >= size.Y;
            Assert.Equal(Variables.screen.Home, Variables.displayedScreen);
            Assert.True(app.World.FindDescendant("element_Home")!.ActiveInHierarchy);
            Assert.Equal(wide, lobby.layout_Lobby!.IsWide);
            // Only the wide menu is anchored up to the top edge, which tells the side rail from
            // the portrait bar.
            Assert.Equal(wide, app.World.FindDescendant("element_Menu")!.Rect.AnchorMax.Y == 1);

            // The wide home is shorter: its scroll settles inside its own range, and a portrait window finds the reader's place again.
            var y = lobby.rect_HomeContent.AnchoredPosition.Y;
            if (wide)
            {
                Assert.InRange(y, -1, 600.1f);
            }
            else
            {
                Assert.Equal(600, y, 1);
            }

            // The corners run bottom left, bottom right, top right, so these two differences are
            // the canvas's width and height, which must equal the window's.
            Assert.Equal(size.X, canvas.Rect.WorldCorners.Item2.X - canvas.Rect.WorldCorners.Item1.X, 1);
            Assert.Equal(size.Y, canvas.Rect.WorldCorners.Item3.Y - canvas.Rect.WorldCorners.Item1.Y, 1);
        }

        // A place scrolled to in the wide geometry is the one the wide geometry comes back to.
        app.Host.ScreenSize = new Vector2(1280, 720);
        app.Host.StepSeconds(0.5f);
        lobby.scroll_Home.StopMovement();
        // The wide place is read and not assumed, because the shorter page may have settled below
        // 600.
        var wideY = lobby.rect_HomeContent.AnchoredPosition.Y;
        app.Host.ScreenSize = new Vector2(540, 960);
        app.Host.StepSeconds(0.5f);
        // Each geometry remembers its own place: portrait returns to 600 even in a window half as
        // wide as before, and landscape then returns to wideY.
        Assert.Equal(600, lobby.rect_HomeContent.AnchoredPosition.Y, 1);
        app.Host.ScreenSize = new Vector2(1280, 720);
        app.Host.StepSeconds(0.5f);
        Assert.Equal(wideY, lobby.rect_HomeContent.AnchoredPosition.Y, 1);
        app.Host.ScreenSize = new Vector2(1080, 1920);
        app.Host.StepSeconds(0.5f);

        // Another page, and back to landscape: still that page.
        app.Host.Tap(LobbyScreen.MenuOption);
        app.Host.StepSeconds(0.5f);
        app.Host.ScreenSize = new Vector2(1920, 1080);
        app.Host.StepSeconds(0.5f);
        Assert.Equal(Variables.screen.Option, Variables.displayedScreen);
        Assert.True(lobby.element_Option!.ActiveInHierarchy);
    }

    /// <summary>
    /// A popup open in a wide window while the window turns portrait and back: still open, the keyboard's
    /// focus still where the reader moved it, and the card in each shape's geometry, whole inside the window.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("confirm")]
    public void A_popup_open_while_the_window_changes_shape_stays_open_focused_and_laid_out_for_each_shape(string which)
    {
        using var app = new ShellHarness("fr", screen: new Vector2(1280, 720)).Start();
        var lobby = app.Lobby;
        Variables.user!.isBeta = true;
        if (which == "quit")
        {
            lobby.Show_Popup_Quit();
        }
        else
        {
            lobby.Ask_DeleteBeta();
        }

        var (panel, card, question) = which == "quit"
            ? (lobby.element_Popup_Quit!, lobby.rect_Popup_Quit!, lobby.label_Popup_Quit!)
            : (lobby._confirm!.Panel, lobby._confirm.Container, lobby._confirm.Question);
        var focus = panel.GetComponent<PopupFocus>()!;
        app.Host.StepSeconds(0.6f);
        // A popup opens with its safe answer focused. Left then moves the focus away, so a resize
        // that reset it would be caught by the comparison with moved.
        Assert.Equal(focus.SafeAnswer, focus.Focused);
        app.Host.PressKey(Engine.Input.Key.Left);
        app.Host.Step();
        var moved = focus.Focused;
        Assert.NotEqual(focus.SafeAnswer, moved);

        foreach (var size in new[] { new Vector2(540, 960), new Vector2(1920, 1080), new Vector2(1080, 2400), new Vector2(1024, 1024), new Vector2(1280, 720) })
        {
            app.Host.ScreenSize = size;
            app.Host.StepSeconds(0.5f);

            var wide = size.X >= size.Y;
            Assert.True(panel.ActiveSelf);
            // At full scale the opening animation is over, and the resize has not started it
            // again.
            Assert.Equal(1, card.LocalScale.X, 3);
            Assert.Equal(moved, focus.Focused);
            // The ring has to be on at the focused index and off elsewhere: with two buttons and
            // moved at 0, the expected row is true, false.
            Assert.Equal(focus.Buttons.Select((b, i) => i == moved), focus.Buttons.Select(b => b.Ring.ActiveSelf));
            Assert.Equal(wide ? LobbyScreen.WidePopupSize : new Vector2(880, 560), card.SizeDelta);
            Assert.True(Inside(card, size), $"{size}: {card.WorldCorners}");
            // Narrower cards wrap the question onto more lines, so its height is measured at the
            // current width, with one unit of slack.
            Assert.True(question.GetPreferredSize(question.Rect.Width).Y <= question.Rect.Height + 1, $"{size}: the question overflows");
            foreach (var (button, _) in focus.Buttons)
            {
                Assert.True(Inside(button.Node.Rect, card), $"{size}: {button.Node.Name} leaves the card");
            }
        }

        // The keyboard still drives the same popup: Enter on the moved focus answers it.
        app.Host.PressKey(Engine.Input.Key.Right);
        app.Host.Step();
        app.Host.PressKey(Engine.Input.Key.Enter);
        app.Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.False(app.Host.QuitRequested);
    }

    /// <summary>
    /// Two opposite corners are enough for an upright box. Half a pixel of slack is allowed on each
    /// side: in a window 540 wide, a right edge at 540.4 passes and one at 540.6 fails.
    /// </summary>
    private static bool Inside(RectTransform rect, Vector2 window)
    {
        var (bl, _, tr, _) = rect.WorldCorners;
        return bl.X >= -0.5f && bl.Y >= -0.5f && tr.X <= window.X + 0.5f && tr.Y <= window.Y + 0.5f;
    }

    /// <summary>
    /// The same test against another box's corners, whose lower left need not be at zero.
    /// </summary>
    private static bool Inside(RectTransform rect, RectTransform within)
    {
        var (bl, _, tr, _) = rect.WorldCorners;
        var (obl, _, otr, _) = within.WorldCorners;
        return bl.X >= obl.X - 0.5f && bl.Y >= obl.Y - 0.5f && tr.X <= otr.X + 0.5f && tr.Y <= otr.Y + 0.5f;
    }

    /// <summary>Shown inside the window and across a wide series page, then out of sight again; also in a window that changed shape before.</summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 1024, false)]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, true)]
    public void The_locked_banner_shows_inside_the_window_and_waits_out_of_sight(float width, float height, bool resized)
    {
        var opened = resized ? new Vector2(height, width) : new Vector2(width, height);
        using var app = new ShellHarness("en", screen: opened).Start();
        var lobby = app.Lobby;
        var banner = lobby.element_Locked!.Rect;
        // Built from the final size and not the opened one, since the banner is only judged after
        // any resize.
        var window = new Storyloom.Engine.Rect(0, 0, width, height);
        if (resized)
        {
            app.Host.ScreenSize = new Vector2(width, height);
            app.Host.StepSeconds(0.5f);
        }

        // Checked after the resize, because a banner parked just outside the old shape could end
        // up inside the new one.
        Assert.False(Visible(banner, window));
        lobby.Show_Locked();
        app.Host.StepSeconds(1);
        Assert.True(Visible(banner, window), $"{banner.WorldCorners}");
        var (bl, br, _, _) = banner.WorldCorners;
        // A wide window 1280 across needs a banner between 1024 and 1280 wide that starts within
        // the first 128 pixels. Portrait is only asked to show it.
        if (width >= height)
        {
            Assert.InRange(br.X - bl.X, width * 0.8f, width);
            Assert.InRange(bl.X, 0, width * 0.1f);
        }

        // By now 3.5 seconds have passed since the call, and the banner must have left by itself
        // and cleared its flag.
        app.Host.StepSeconds(2.5f);
        Assert.False(lobby.isLockedOn);
        Assert.False(Visible(banner, window));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 1024)]
    public void The_reading_page_stands_clear_of_the_rail_and_covers_the_options_under_it(float width, float height)
    {
        using var app = new ShellHarness("fr", screen: new Vector2(width, height)).Start();
        var lobby = app.Lobby;
        // Each tap opens the page that holds the next button, so the order matters, and each pause
        // lets the page settle before the next tap.
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        app.Host.StepSeconds(0.5f);
        app.Host.Tap(LobbyScreen.MenuOption);
        app.Host.StepSeconds(0.5f);
        app.Host.Tap(LobbyScreen.ReadingButton);
        app.Host.StepSeconds(0.5f);

        Assert.True(lobby.element_ReadingPage!.ActiveInHierarchy);
        var (pageLow, _, pageHigh, _) = lobby.element_ReadingPage.Rect.WorldCorners;
        var (optionsLow, _, optionsHigh, _) = lobby.element_Option!.Rect.WorldCorners;
        var (_, _, menuHigh, _) = app.World.FindDescendant("element_Menu")!.Rect.WorldCorners;
        Assert.True(pageLow.X >= -0.5f && pageHigh.X <= width + 0.5f, $"{pageLow} {pageHigh}");
        // The reading page must reach at least as far as the options on all four sides, or a strip
        // of them would show around it.
        Assert.True(pageLow.X <= optionsLow.X + 0.5f && pageLow.Y <= optionsLow.Y + 0.5f && pageHigh.X >= optionsHigh.X - 0.5f && pageHigh.Y >= optionsHigh.Y - 0.5f, $"{pageLow} {pageHigh} over {optionsLow} {optionsHigh}");
        // Only the wide layout puts the menu beside the page, so only there must the page start
        // where the rail ends, give or take half a pixel.
        if (width >= height)
        {
            Assert.True(pageLow.X >= menuHigh.X - 0.5f, $"the page starts at {pageLow.X}, the rail ends at {menuHigh.X}");
        }
    }

    // Any part of it inside the window.
    private static bool Visible(RectTransform banner, Storyloom.Engine.Rect window)
    {
        var (bl, _, tr, _) = banner.WorldCorners;
        var left = MathF.Max(bl.X, window.X);
        var right = MathF.Min(tr.X, window.X + window.Width);
        var bottom = MathF.Max(bl.Y, window.Y);
        var top = MathF.Min(tr.Y, window.Y + window.Height);
        // The edges above are those of the overlap between banner and window. The comparison is
        // strict, so a banner that only touches an edge does not count: resting on top of a 720
        // high window, both bottom and top come to 720.
        return right > left && top > bottom;
    }
}
