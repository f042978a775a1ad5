using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>The history and the reading controls beside the column of a wide window, on the real episode screen.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SideReadingTests
{
    private static readonly Vector2 Wide = new(1920, 1080);

    private static readonly string Story = Episode(
        Slot("a", "b"),
        Slot("b", "q1"),
        Choice("q1", Pick("Left", "la"), Pick("Right", "ra")),
        Slot("la", "lb"),
        Slot("lb", "q2"),
        Choice("q2", Pick("On", "e"), Pick("Off", "e")),
        Slot("ra", "e"),
        End("e"));

    [Fact]
    public void The_history_beside_the_column_follows_the_reading_and_goes_back_from_a_pick()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Wide, language: "fr").OpenAndWaitForFirstSlot();
        var history = screen.World.FindComponent<SideHistory>()!;
        screen.Host.StepFrames(2);
        Assert.Equal(["Row"], Names(history));
        Assert.Equal("Historique", Label(history.Node, "label_SideHistoryTitle"));

        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        Assert.Equal(["Row", "Row", "Pick", "Row"], Names(history));
        Assert.Contains("Left", history.Rows[2].FindDescendant("Text")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.Contains("Text of la.", history.Rows[3].FindDescendant("Text")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.Equal(0, history.Node.FindDescendant("scroll_SideHistory")!.GetComponent<ScrollView>()!.VerticalNormalizedPosition, 3);

        // The wheel over the story and H leave the story's panel shut: the history is already in sight.
        screen.Host.Scroll(1, screen.Host.ScreenSize / 2);
        screen.Host.Step();
        Assert.False(screen.Screen.HistoryOpen);
        screen.Host.PressKey(Key.H);
        screen.Host.Step();
        Assert.False(screen.Screen.HistoryOpen);
        Assert.True(screen.World.FindComponent<EpisodeSides>()!.History!.Folded);
        screen.Host.PressKey(Key.H);
        screen.Host.Step();
        Assert.False(screen.World.FindComponent<EpisodeSides>()!.History!.Folded);

        // Going back from a pick drops the rows of the path no longer taken.
        screen.Host.Tap(HeadlessHost.ScreenCenter(history.Rows[2].FindDescendant("button_SideGoBackHere")!));
        screen.Host.StepFrames(2);
        Assert.Equal("q1", screen.Panel!.id);
        Assert.Equal(["Row", "Row"], Names(history));
        screen.PressChoice(1);
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        Assert.Equal(["Row", "Row", "Pick", "Row"], Names(history));
        Assert.Contains("Right", history.Rows[2].FindDescendant("Text")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);

        // At the end the way back is gone, but what was read stays on show.
        screen.Tap();
        screen.Host.StepSeconds(1);
        Assert.True(screen.Screen.ReadingFinished);
        Assert.Equal(["Row", "Row", "Pick", "Row"], Names(history));
        Assert.All(history.Rows, r => Assert.Null(r.FindDescendant("button_SideGoBackHere")));
    }

    [Fact]
    public void A_resumed_reading_shows_beside_the_column_what_was_read_before_the_restart()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Wide).OpenAndWaitForFirstSlot();
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();

        // The app closes and opens again on the same folder: the screen resumes on "la".
        Variables.isAReplay = false;
        screen.World.Scenes.ReloadActive();
        screen.Host.StepFrames(10);
        Assert.Equal("la", screen.Screen.idCurrentPassage);
        var history = screen.World.FindComponent<SideHistory>()!;
        Assert.Equal(["Row", "Row", "Pick", "Row"], Names(history));
        screen.Host.Tap(HeadlessHost.ScreenCenter(history.Rows[2].FindDescendant("button_SideGoBackHere")!));
        screen.Host.StepFrames(2);
        Assert.Equal("q1", screen.Panel!.id);
    }

    [Fact]
    public void A_window_dragged_narrower_makes_the_rows_again_once_it_holds_still()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Wide).OpenAndWaitForFirstSlot();
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        var history = screen.World.FindComponent<SideHistory>()!;
        var first = history.Rows[0];

        // While the width changes frame after frame the rows stay; once it holds, they fit the new card.
        for (var width = 1900; width >= 1400; width -= 100)
        {
            screen.Host.ScreenSize = new Vector2(width, 1080);
            screen.Host.Step();
            Assert.Same(first, history.Rows[0]);
        }

        screen.Host.StepSeconds(SideHistory.ResizeSettle + 0.1f);
        Assert.NotSame(first, history.Rows[0]);
        Assert.Equal(["Row", "Row"], Names(history));
        var card = screen.World.FindComponent<EpisodeSides>()!.History!.Rect.SizeDelta.X;
        Assert.True(card < EpisodeSides.MaximumWidth, $"the card is {card} wide: the window did not narrow it");
    }

    [Fact]
    public void The_controls_beside_the_column_work_and_move_to_the_top_bar_and_back_as_the_window_changes_shape()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Wide).OpenAndWaitForFirstSlot();
        var controls = screen.World.FindComponent<SideControls>()!;
        screen.Host.StepFrames(2);
        Assert.True(controls.Beside);
        Assert.Equal(["Back to last choice", "Skip what was read", "Auto-forward", "History", "Reading settings"],
            controls.Node.FindDescendant("list_SideControls")!.Children.Select(r => r.FindDescendant("Label")!.GetComponent<Label>()!.Text));
        var topBar = screen.Screen.rect_MainCanvas!.Node.Find("TopBar")!;
        TopBarShows(topBar, home: true, back: false, skip: false, auto: false, history: false);

        // Nothing to go back to yet: the way back is there, dimmed, and leads nowhere.
        var back = controls.Node.FindDescendant(SideControls.BackRow)!;
        Assert.False(back.GetComponent<Button>()!.IsInteractable());
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        Assert.Equal("la", screen.Screen.idCurrentPassage);
        Assert.True(back.GetComponent<Button>()!.IsInteractable());

        // The toggles are the screen's own, lit while on.
        Press(screen, controls, SideControls.AutoRow);
        Assert.True(screen.Screen.AutoForward);
        Assert.NotEqual(controls.Node.FindDescendant(SideControls.SkipRow)!.GetComponent<Picture>()!.Color, controls.Node.FindDescendant(SideControls.AutoRow)!.GetComponent<Picture>()!.Color);
        Press(screen, controls, SideControls.AutoRow);
        Assert.False(screen.Screen.AutoForward);
        Press(screen, controls, SideControls.HistoryRow);
        Assert.True(screen.World.FindComponent<EpisodeSides>()!.History!.Folded);
        Press(screen, controls, SideControls.HistoryRow);
        Assert.False(screen.World.FindComponent<EpisodeSides>()!.History!.Folded);

        // A phone's shape, live: the round buttons come back to the top bar, the reading stays where it was.
        var slots = screen.SlotNames;
        screen.Host.ScreenSize = new Vector2(540, 960);
        screen.Host.StepFrames(2);
        Assert.False(controls.Beside);
        TopBarShows(topBar, home: true, back: true, skip: true, auto: true, history: true);
        Assert.Equal("la", screen.Screen.idCurrentPassage);
        Assert.Equal(slots, screen.SlotNames);
        screen.Host.PressKey(Key.H);
        screen.Host.Step();
        Assert.True(screen.Screen.HistoryOpen, "in a portrait window H opens the history over the story");
        screen.Host.PressKey(Key.Escape);
        screen.Host.Step();

        // Wide again: the controls go back beside the column, and the way back still leads to the choice.
        screen.Host.ScreenSize = Wide;
        screen.Host.StepFrames(2);
        Assert.True(controls.Beside);
        TopBarShows(topBar, home: true, back: false, skip: false, auto: false, history: false);
        Assert.Equal(["Row", "Row", "Pick", "Row"], Names(screen.World.FindComponent<SideHistory>()!));
        Press(screen, controls, SideControls.BackRow);
        Assert.Equal("q1", screen.Panel!.id);
    }

    [Fact]
    public void A_larger_text_or_another_font_reaches_the_rows_beside_the_column_and_none_overlaps_the_next()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Wide).OpenAndWaitForFirstSlot();
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        var history = screen.World.FindComponent<SideHistory>()!;
        var reading = Storyloom.Reading.ReadingState.Of(screen.World);
        reading.Change(reading.Settings with { TextScale = 1.5f, Font = "DejaVu Sans Mono" });
        screen.Host.StepFrames(3);
        var body = Storyloom.Style.Theme.Of(screen.World).Type.Body;
        var rows = history.Rows.Where(r => !r.IsDestroyPending).ToList();
        Assert.Equal(4, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var (bottomLeft, _, topRight, _) = rows[i].Rect.WorldCorners;
            var text = rows[i].FindDescendant("Text")!.GetComponent<Label>()!;
            Assert.Equal(body, text.FontSize, 2);
            Assert.True(text.GetPreferredHeight(text.Rect.Width) <= text.Rect.Height + 1, $"row {i}: its text needs {text.GetPreferredHeight(text.Rect.Width)} in {text.Rect.Height}");
            if (i + 1 < rows.Count)
            {
                Assert.True(bottomLeft.Y >= rows[i + 1].Rect.WorldCorners.TopLeft.Y - 0.5f, $"row {i} reaches into row {i + 1}");
            }
        }
    }

    [Fact]
    public void The_sides_add_nothing_to_what_a_frame_allocates_once_built()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Wide).OpenAndWaitForFirstSlot();
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(2);
        Assert.Equal(4, screen.World.FindComponent<SideHistory>()!.Rows.Count);
        var beside = Allocated(screen);

        // The same moment in a portrait window, where the sides are out of sight, is the measure.
        screen.Host.ScreenSize = new Vector2(1080, 1920);
        screen.Host.StepSeconds(1);
        Assert.True(beside <= Allocated(screen), $"{beside} bytes in 60 frames with the sides built");

        static long Allocated(EpisodeScreenHarness screen)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            screen.Host.StepFrames(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Theory]
    [InlineData(1280, 720, "fr")]
    [InlineData(1280, 720, "en")]
    [InlineData(1920, 1080, "fr")]
    [InlineData(1920, 1080, "en")]
    [InlineData(1280, 1024, "fr")]
    [InlineData(1280, 1024, "en")]
    public void The_side_texts_fit_their_boxes_and_stay_readable_in_a_short_window(int width, int height, string language)
    {
        using var screen = new EpisodeScreenHarness(Story, screen: new Vector2(width, height), language: language).OpenAndWaitForFirstSlot();
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(1);

        var labels = screen.World.FindComponent<EpisodeSides>()!.Node.GetComponentsInChildren<Label>(includeInactive: false)
            .Where(label => label.Text.Length > 0 && label.Rect.Width > 0).ToList();
        Assert.Contains(labels, label => label.Text.Contains("Text of la.", StringComparison.Ordinal));
        var faults = labels
            .Where(label => Overflows(label) || Pixels(label) < 13.99f)
            .Select(label => $"'{label.Text}' at {label.Node.Path}: {Pixels(label):0.0} px, needs {label.GetPreferredSize(label.Rect.Width)} in {label.Rect.Width} x {label.Rect.Height}")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        static float Pixels(Label label)
        {
            var (bl, br, _, _) = label.Rect.WorldCorners;
            return label.FontSize * Vector2.Distance(bl, br) / label.Rect.Width;
        }

        static bool Overflows(Label label)
        {
            var needed = label.GetPreferredSize(label.Rect.Width);
            return needed.X > label.Rect.Width + 1 || needed.Y > label.Rect.Height + 1;
        }
    }

    private static void Press(EpisodeScreenHarness screen, SideControls controls, string row)
    {
        screen.Host.Tap(HeadlessHost.ScreenCenter(controls.Node.FindDescendant(row)!));
        screen.Host.StepFrames(2);
    }

    private static void TopBarShows(Node topBar, bool home, bool back, bool skip, bool auto, bool history)
    {
        Assert.Equal(
            (home, back, skip, auto, history),
            (Active(EpisodeScreen.HomeButton), Active(EpisodeScreen.BackButton), Active(EpisodeScreen.SkipButton), Active(EpisodeScreen.AutoButton), Active(EpisodeScreen.HistoryButton)));

        bool Active(string name) => topBar.Find(name)!.ActiveSelf;
    }

    private static List<string> Names(SideHistory history) => [.. history.Rows.Where(r => !r.IsDestroyPending).Select(r => r.Name)];

    private static string Label(Node root, string name) => root.FindDescendant(name)!.GetComponent<Label>()!.Text;
}
