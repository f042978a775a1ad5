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
        lobby.scroll_Home!.StopMovement();
        lobby.rect_HomeContent!.AnchoredPosition = new Vector2(0, 600);
        app.Host.Step();
        var canvas = app.World.FindDescendant("Canvas_Lobby")!.GetComponent<Canvas>()!;

        foreach (var size in new[] { new Vector2(1920, 1080), new Vector2(1280, 720), new Vector2(1024, 1024), new Vector2(1080, 2400), new Vector2(1080, 1920) })
        {
            app.Host.ScreenSize = size;
            app.Host.StepSeconds(0.5f);

            var wide = size.X >= size.Y;
            Assert.Equal(Variables.screen.Home, Variables.displayedScreen);
            Assert.True(app.World.FindDescendant("element_Home")!.ActiveInHierarchy);
            Assert.Equal(wide, lobby.layout_Lobby!.IsWide);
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

            Assert.Equal(size.X, canvas.Rect.WorldCorners.Item2.X - canvas.Rect.WorldCorners.Item1.X, 1);
            Assert.Equal(size.Y, canvas.Rect.WorldCorners.Item3.Y - canvas.Rect.WorldCorners.Item1.Y, 1);
        }

        // A place scrolled to in the wide geometry is the one the wide geometry comes back to.
        app.Host.ScreenSize = new Vector2(1280, 720);
        app.Host.StepSeconds(0.5f);
        lobby.scroll_Home.StopMovement();
        var wideY = lobby.rect_HomeContent.AnchoredPosition.Y;
        app.Host.ScreenSize = new Vector2(540, 960);
        app.Host.StepSeconds(0.5f);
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

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 1024)]
    public void The_locked_banner_shows_inside_the_window_and_waits_out_of_sight(float width, float height)
    {
        using var app = new ShellHarness("en", screen: new Vector2(width, height)).Start();
        var lobby = app.Lobby;
        var banner = lobby.element_Locked!.Rect;
        var window = new Storyloom.Engine.Rect(0, 0, width, height);

        Assert.False(Visible(banner, window));
        lobby.Show_Locked();
        app.Host.StepSeconds(1);
        Assert.True(Visible(banner, window), $"{banner.WorldCorners}");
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
        Assert.True(pageLow.X <= optionsLow.X + 0.5f && pageLow.Y <= optionsLow.Y + 0.5f && pageHigh.X >= optionsHigh.X - 0.5f && pageHigh.Y >= optionsHigh.Y - 0.5f, $"{pageLow} {pageHigh} over {optionsLow} {optionsHigh}");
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
        return right > left && top > bottom;
    }
}
