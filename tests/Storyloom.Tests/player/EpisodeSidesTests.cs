using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EpisodeSidesTests
{
    [Fact]
    public void A_wide_window_keeps_the_story_column_at_full_height_and_gives_the_sides_to_the_reader_panels()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "e"), End("e")), screen: new Vector2(1920, 1080)).OpenAndWaitForFirstSlot();
        var sides = screen.World.FindComponent<EpisodeSides>()!;
        var column = screen.Screen.rect_MainCanvas!;
        Assert.Equal(1080, column.WorldCorners.Item3.Y - column.WorldCorners.Item1.Y, 1);
        Assert.Equal(1080, screen.Slots[0].Find(SlotNames.LabelParent)![0].Rect.Size.X, 1);

        // Filled by the reading's history and controls, each panel stands beside the column, clear of it.
        screen.Host.Step();
        Assert.True(sides.HasRoom);
        Assert.True(sides.History!.Node.ActiveSelf);
        Assert.True(sides.Controls!.Node.ActiveSelf);
        var (left, right) = (sides.History.Node.Rect.WorldCorners, sides.Controls.Node.Rect.WorldCorners);
        Assert.True(left.Item3.X <= column.WorldCorners.Item1.X, "the history panel reaches into the column");
        Assert.True(right.Item1.X >= column.WorldCorners.Item3.X, "the controls panel reaches into the column");

        // A press on a panel is the panel's, never a tap on the story.
        var shown = screen.Screen.idCurrentPassage;
        screen.Host.Tap(HeadlessHost.ScreenCenter(sides.History.Node));
        screen.Host.StepSeconds(0.5f);
        Assert.Equal(shown, screen.Screen.idCurrentPassage);

        screen.Host.Tap(HeadlessHost.ScreenCenter(sides.Controls.Node.Find("button_Fold")!));
        Assert.True(sides.Controls.Folded);
        Assert.False(sides.Controls.Node.Find("Card")!.ActiveSelf);
        Assert.Equal(shown, screen.Screen.idCurrentPassage);
        screen.Tap();
        Assert.Equal("b", screen.Screen.idCurrentPassage);

        // Back to a phone's shape, live: no room beside the column, the panels go.
        screen.Host.ScreenSize = new Vector2(1080, 1920);
        screen.Host.Step();
        Assert.False(sides.HasRoom);
        Assert.False(sides.History.Node.ActiveSelf);
    }
}
