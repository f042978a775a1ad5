using System.Numerics;
using Storyloom.Engine;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>The end panel over the whole of a wide window, and back in the column whenever the column has something to show over it.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EndPanelShapeTests
{
    [Fact]
    public void A_wide_window_shows_the_end_panel_over_all_of_it_and_the_column_takes_it_back_under_its_own_panels_and_in_portrait()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e"), End("e")), screen: new Vector2(1280, 720)).Open();
        screen.Tap();
        screen.Host.StepSeconds(1);
        var end = screen.Screen.script_End!.Node;
        var shape = end.GetComponent<EndPanelShape>()!;
        var column = screen.Screen.parent_StoryContainer!;

        Assert.True(shape.IsWide);
        Assert.Equal(EndPanelShape.CanvasName, end.Parent!.Name);
        AssertCovers(end, new Vector2(1280, 720));

        // The list of keys belongs to the column: the panel goes under it there, and comes back out once it closes.
        screen.Host.Type("?");
        screen.Host.Step();
        screen.Host.Step();
        Assert.True(screen.Screen.KeysOpen);
        Assert.Same(column, end.Parent);
        screen.Host.Type("?");
        screen.Host.Step();
        screen.Host.Step();
        Assert.False(screen.Screen.KeysOpen);
        Assert.Equal(EndPanelShape.CanvasName, end.Parent!.Name);

        screen.Host.ScreenSize = new Vector2(540, 960);
        screen.Host.Step();
        screen.Host.Step();
        Assert.False(shape.IsWide);
        Assert.Same(column, end.Parent);
        AssertCovers(end, new Vector2(540, 960));

        screen.Host.ScreenSize = new Vector2(1920, 1080);
        screen.Host.Step();
        screen.Host.Step();
        Assert.True(shape.IsWide);
        AssertCovers(end, new Vector2(1920, 1080));

        // On the way home the loading panel covers the screen as in portrait: the panel waits under it.
        screen.Host.Tap(EndPanelTemplate.HomeButton);
        screen.Host.Step();
        screen.Host.Step();
        Assert.True(screen.Screen.element_LoadingPanel!.ActiveInHierarchy);
        Assert.Same(column, end.Parent);
    }

    [Fact]
    public void Your_choices_takes_a_wide_windows_room_for_its_picks_and_gives_it_back_in_portrait()
    {
        using var screen = new EpisodeScreenHarness(
            Episode(Slot("a", "c"), Choice("c", Pick("Go round by the rocks, on the sea side", "e"), Pick("Turn back", "e")), End("e")),
            screen: new Vector2(1920, 1080)).Open();
        screen.Tap();
        screen.PressChoice(0);
        screen.Host.StepSeconds(1.2f);
        screen.Tap();
        screen.Host.StepSeconds(1);
        screen.Host.Tap(Manager_Episode.YourChoicesButton);
        var card = screen.Screen.script_End!.Node.Find(Manager_Episode.YourChoicesPanel)!.Find("Card")!.Rect;
        var pick = card.Node.Find("Pick")!.Find("label_Choice")!.GetComponent<Engine.Ui.Label>()!;

        Assert.Equal(Manager_Episode.WideYourChoicesWidth, card.SizeDelta.X);
        screen.Host.Step();
        Assert.True(pick.PreferredWidth <= pick.Rect.Width, $"{pick.PreferredWidth} in {pick.Rect.Width}");

        screen.Host.ScreenSize = new Vector2(1080, 1920);
        screen.Host.Step();
        Assert.Equal(960, card.SizeDelta.X);
        screen.Host.ScreenSize = new Vector2(1280, 720);
        screen.Host.Step();
        Assert.Equal(Manager_Episode.WideYourChoicesWidth, card.SizeDelta.X);
    }

    /// <summary>The panel over the whole window: in portrait the column is the window.</summary>
    private static void AssertCovers(Node panel, Vector2 window)
    {
        var (bl, _, tr, _) = panel.Rect.WorldCorners;
        Assert.Equal(0, bl.X, 1);
        Assert.Equal(0, bl.Y, 1);
        Assert.Equal(window.X, tr.X, 1);
        Assert.Equal(window.Y, tr.Y, 1);
    }
}
