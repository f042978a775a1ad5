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

            Assert.Equal(Variables.screen.Home, Variables.displayedScreen);
            Assert.True(app.World.FindDescendant("element_Home")!.ActiveInHierarchy);
            Assert.Equal(600, lobby.rect_HomeContent.AnchoredPosition.Y, 1);
            Assert.Equal(size.Y, canvas.Rect.WorldCorners.Item3.Y - canvas.Rect.WorldCorners.Item1.Y, 1);
        }

        // Another page, and back to landscape: still that page.
        app.Host.Tap(LobbyScreen.MenuOption);
        app.Host.StepSeconds(0.5f);
        app.Host.ScreenSize = new Vector2(1920, 1080);
        app.Host.StepSeconds(0.5f);
        Assert.Equal(Variables.screen.Option, Variables.displayedScreen);
        Assert.True(lobby.element_Option!.ActiveInHierarchy);
    }
}
