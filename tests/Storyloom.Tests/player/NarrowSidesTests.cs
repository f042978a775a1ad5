/*
 * Checks how the reading controls and the history fit beside the story column as the window
 * changes shape: full panels when wide, a slim card of icons when narrow, and nothing beside it in
 * portrait. Each test opens the same small story in a window of a given size, waits for the first
 * slot, and then reads EpisodeSides for the form and SideControls for the rows. Input goes through
 * the host as taps, mouse moves and keys, followed by a few frames so that layout, colours and
 * tooltips catch up before they are checked. Lit, Press and TopBarShows hold the steps the tests
 * share.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>The sides of a window with room beside the column for a slim column of icons only, on the real episode screen.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class NarrowSidesTests
{
    private static readonly Vector2 Square = new(1024, 1024);

    /// <summary>
    /// Two choices in a row let the tests go back to q1 from la, and stand at q2 with one pick
    /// already made. The right-hand branch only has to reach the end.
    /// </summary>
    private static readonly string Story = Episode(
        Slot("a", "b"),
        Slot("b", "q1"),
        Choice("q1", Pick("Left", "la"), Pick("Right", "ra")),
        Slot("la", "lb"),
        Slot("lb", "q2"),
        Choice("q2", Pick("On", "e"), Pick("Off", "e")),
        Slot("ra", "e"),
        End("e"));

    /// <summary>
    /// The English row names in the order of the controls list; the check against them compares
    /// order as well as text.
    /// </summary>
    private static readonly string[] Names = ["Back to last choice", "Skip what was read", "Auto-forward", "History", "Reading settings"];

    /// <summary>
    /// At the same height of 1024, widening the window from 1024 to 1280 turns Narrow into Wide, so
    /// width alone can decide the form. The portrait window leaves no room at all.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, SideForm.Narrow)]
    [InlineData(1280, 1024, SideForm.Wide)]
    [InlineData(1280, 720, SideForm.Wide)]
    [InlineData(1080, 1920, SideForm.None)]
    public void The_room_beside_the_column_picks_the_form_of_the_sides(int width, int height, SideForm form)
    {
        using var screen = new EpisodeScreenHarness(Story, screen: new Vector2(width, height)).OpenAndWaitForFirstSlot();
        screen.Host.StepFrames(2);
        var sides = screen.World.FindComponent<EpisodeSides>()!;
        var controls = screen.World.FindComponent<SideControls>()!;
        Assert.Equal(form, sides.Form);
        // Beside holds for both Narrow and Wide, IconsOnly just for Narrow, and the history panel
        // shows just in Wide. The round buttons of the top bar appear only in the form that has no
        // controls beside the column.
        Assert.Equal(form != SideForm.None, controls.Beside);
        Assert.Equal(form == SideForm.Narrow, controls.IconsOnly);
        Assert.Equal(form == SideForm.Wide, sides.History!.Node.ActiveSelf);
        TopBarShows(screen, buttons: form == SideForm.None);
    }

    [Fact]
    public void A_square_window_keeps_the_controls_beside_the_column_as_icons_named_in_tooltips()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Square).OpenAndWaitForFirstSlot();
        screen.Host.StepFrames(2);
        var controls = screen.World.FindComponent<SideControls>()!;
        var sides = screen.World.FindComponent<EpisodeSides>()!;
        var column = screen.Screen.rect_MainCanvas!.WorldCorners;
        var card = sides.Controls!.Node.Rect.WorldCorners;

        // A slim card clear of the column, inside the window, with the icons and no visible names or fold tab.
        Assert.True(card.BottomLeft.X >= column.BottomRight.X, "the icons reach into the column");
        Assert.True(card.TopRight.X <= Square.X, "the icons reach past the window's edge");
        Assert.False(sides.Controls.Node.Find("button_Fold")!.ActiveSelf);
        var rows = controls.List!.Children;
        Assert.Equal(Names, rows.Select(r => r.FindDescendant("Label")!.GetComponent<Label>()!.Text));
        // The labels are switched off, not removed: they still carry the text that the tooltip is
        // expected to show.
        Assert.All(rows, r => Assert.False(r.FindDescendant("Label")!.ActiveSelf));
        // An icon row is about as wide as it is high; the extra 1 allows for rounding.
        Assert.All(rows, r => Assert.True(r.Rect.Width <= SideControlsTemplate.RowHeight + 1, $"{r.Name} is {r.Rect.Width} wide"));

        // The mouse on an icon names it beside it, over the column's edge; off it, the name goes.
        var tooltip = screen.World.FindComponent<ControlTooltip>()!;
        screen.Host.MoveMouse(HeadlessHost.ScreenCenter(controls.Node.FindDescendant(SideControls.SkipRow)!));
        screen.Host.StepFrames(2);
        Assert.Equal("Skip what was read", tooltip.Text);
        // The controls stand to the right of the column, so the pill opens to the left: its right
        // edge must not pass the icon's left edge, and its own left edge must stay inside the
        // window.
        var pill = tooltip.Node.Find(ControlTooltip.PillName)!.Rect.WorldCorners;
        Assert.True(pill.TopRight.X <= controls.Node.FindDescendant(SideControls.SkipRow)!.Rect.WorldCorners.BottomLeft.X, "the name covers its icon");
        Assert.True(pill.BottomLeft.X >= 0, "the name runs out of the window");
        screen.Host.MoveMouse(null);
        screen.Host.StepFrames(2);
        Assert.Equal("", tooltip.Text);

        // The keyboard reaches the icons after the way home, and its ring names them too.
        screen.Host.PressKey(Key.Tab);
        screen.Host.StepFrames(2);
        screen.Host.PressKey(Key.Tab);
        screen.Host.StepFrames(2);
        Assert.Equal(SideControls.SkipRow, screen.Screen.keyFocus!.Focused!.Node.Name);
        Assert.Equal("Skip what was read", tooltip.Text);
        // Two more presses go from Skip past Auto-forward to History.
        screen.Host.PressKey(Key.Tab);
        screen.Host.StepFrames(2);
        screen.Host.PressKey(Key.Tab);
        screen.Host.StepFrames(2);
        Assert.Equal("History", tooltip.Text);
        screen.Host.PressKey(Key.Space);
        screen.Host.StepFrames(2);
        Assert.True(screen.Screen.HistoryOpen, "the ringed icon opens the history over the story");
        // Space pressed the ringed icon and did not also read on, so the story still stands at a.
        Assert.Equal("a", screen.Screen.idCurrentPassage);
        screen.Host.PressKey(Key.H);
        screen.Host.StepFrames(2);
        Assert.False(screen.Screen.HistoryOpen);

        // A press beside the column, on the card between icons or on the empty side, never reads on.
        var shown = screen.Screen.idCurrentPassage;
        var skip = controls.Node.FindDescendant(SideControls.SkipRow)!.Rect.WorldCorners;
        var auto = controls.Node.FindDescendant(SideControls.AutoRow)!.Rect.WorldCorners;
        // The three points are the gap between the Skip and Auto rows, the middle of the empty
        // side left of the column, and halfway between the column's right edge and the card's left
        // edge.
        foreach (var point in new[] { new Vector2((skip.BottomLeft.X + skip.BottomRight.X) / 2, (skip.BottomLeft.Y + auto.TopLeft.Y) / 2), new Vector2(column.BottomLeft.X / 2, Square.Y / 2), new Vector2(card.BottomLeft.X / 2 + column.BottomRight.X / 2, Square.Y / 2) })
        {
            screen.Host.Tap(point);
            screen.Host.StepSeconds(0.5f);
            Assert.Equal(shown, screen.Screen.idCurrentPassage);
        }

        // The taps beside the icons must not have switched a toggle on either.
        Assert.False(screen.Screen.AutoForward);
        Assert.False(screen.Screen.SkipToggled);
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("en")]
    public void Every_icon_is_named_in_words_that_fit_their_pill_inside_the_window_and_stay_readable(string language)
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Square, language: language).OpenAndWaitForFirstSlot();
        screen.Host.StepFrames(2);
        var controls = screen.World.FindComponent<SideControls>()!;
        var tooltip = screen.World.FindComponent<ControlTooltip>()!;
        // Faults are collected and reported together, so one run lists every name that does not
        // fit rather than stopping at the first.
        var faults = new List<string>();
        foreach (var row in controls.List!.Children)
        {
            screen.Host.MoveMouse(HeadlessHost.ScreenCenter(row));
            screen.Host.StepFrames(2);
            var name = row.FindDescendant("Label")!.GetComponent<Label>()!.Text;
            var label = tooltip.Node.Find(ControlTooltip.PillName)!.Find("Label")!.GetComponent<Label>()!;
            var (bottomLeft, bottomRight, topRight, _) = label.Rect.WorldCorners;
            // The size is asked for at the label's present width, so a name that has to wrap shows
            // up as too much height.
            var needed = label.GetPreferredSize(label.Rect.Width);
            // Turns the font size into pixels on the screen by the scale at which the label is
            // drawn. A label 200 units wide that spans 100 pixels has a scale of 0.5, so a font
            // size of 28 comes out 14 pixels high.
            var pixels = label.FontSize * Vector2.Distance(bottomLeft, bottomRight) / label.Rect.Width;
            // The lower limit is 14 pixels, written as 13.99 so that rounding does not fail a name
            // that is exactly 14 high. The sizes get a tolerance of 1 for the same reason.
            if (tooltip.Text != name || needed.X > label.Rect.Width + 1 || needed.Y > label.Rect.Height + 1 || bottomLeft.X < 0 || topRight.X > Square.X || pixels < 13.99f)
            {
                faults.Add($"'{name}' shown as '{tooltip.Text}': needs {needed} in {label.Rect.Width} x {label.Rect.Height}, from {bottomLeft.X} to {topRight.X} px, {pixels:0.0} px high");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1024, 1024)]
    [InlineData(1920, 1080)]
    public void The_icons_do_what_the_labelled_controls_do(int width, int height)
    {
        using var screen = new EpisodeScreenHarness(Story, screen: new Vector2(width, height)).OpenAndWaitForFirstSlot();
        var controls = screen.World.FindComponent<SideControls>()!;
        var history = screen.World.FindComponent<EpisodeSides>()!.History!;
        // Of the two sizes tested only the narrow one is square, so equal sides are enough to tell
        // them apart.
        var narrow = width == height;
        screen.Host.StepFrames(2);
        Assert.Equal(narrow, controls.IconsOnly);
        // Back starts unlit and disabled, since no choice lies behind the reader at the first
        // passage.
        Assert.False(Lit(controls, SideControls.BackRow));
        Assert.False(controls.Node.FindDescendant(SideControls.BackRow)!.GetComponent<Button>()!.IsInteractable());
        // At a choice the toggles wait for the pick: neither skip nor auto-forward turns itself off there.
        screen.Tap();
        screen.Tap();
        Assert.Equal("q1", screen.Panel!.id);

        Press(screen, controls, SideControls.SkipRow);
        Assert.True(screen.Screen.SkipToggled);
        Assert.True(Lit(controls, SideControls.SkipRow));
        Press(screen, controls, SideControls.SkipRow);
        Assert.False(screen.Screen.SkipToggled);
        Assert.False(Lit(controls, SideControls.SkipRow));

        Press(screen, controls, SideControls.AutoRow);
        Assert.True(screen.Screen.AutoForward);
        Assert.True(Lit(controls, SideControls.AutoRow));
        Press(screen, controls, SideControls.AutoRow);
        Assert.False(screen.Screen.AutoForward);
        Assert.False(Lit(controls, SideControls.AutoRow));

        // The history: beside the column it folds; where there is no room for it, it opens over the story and the icon shuts it again.
        Assert.Equal(!narrow, Lit(controls, SideControls.HistoryRow));
        Press(screen, controls, SideControls.HistoryRow);
        Assert.Equal(narrow, screen.Screen.HistoryOpen);
        Assert.Equal(!narrow, history.Folded);
        Assert.Equal(narrow, Lit(controls, SideControls.HistoryRow));
        Press(screen, controls, SideControls.HistoryRow);
        Assert.False(screen.Screen.HistoryOpen);
        Assert.False(history.Folded);

        Press(screen, controls, SideControls.SettingsRow);
        Assert.True(screen.Screen.ReadingSettingsOpen);
        Assert.True(Lit(controls, SideControls.SettingsRow));
        Press(screen, controls, SideControls.SettingsRow);
        Assert.False(screen.Screen.ReadingSettingsOpen);

        // The pick at index 0 is "Left"; the tap after it moves on to la. Back then has a choice
        // to return to and brings up the panel of q1 again.
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        Assert.Equal("la", screen.Screen.idCurrentPassage);
        Press(screen, controls, SideControls.BackRow);
        Assert.Equal("q1", screen.Panel!.id);
    }

    [Fact]
    public void A_live_resize_from_square_to_wide_to_portrait_and_back_keeps_the_reading_and_the_controls_state()
    {
        using var screen = new EpisodeScreenHarness(Story, screen: Square).OpenAndWaitForFirstSlot();
        var controls = screen.World.FindComponent<SideControls>()!;
        var sides = screen.World.FindComponent<EpisodeSides>()!;
        // Two taps go from a through b to q1. After the pick, three more go to la, lb and the
        // second choice, q2.
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Tap();
        screen.Tap();
        screen.Host.StepSeconds(0.3f);
        Assert.Equal("q2", screen.Panel!.id);

        // Auto-forward waits at a choice: it stays on through every shape.
        Press(screen, controls, SideControls.AutoRow);
        Assert.True(screen.Screen.AutoForward);
        // The slots are noted before the first resize, so that the same list after three changes
        // of shape shows that the story view kept its place.
        var slots = screen.SlotNames;

        screen.Host.ScreenSize = new Vector2(1920, 1080);
        screen.Host.StepFrames(3);
        Assert.Equal(SideForm.Wide, sides.Form);
        Assert.False(controls.IconsOnly);
        Assert.All(controls.List!.Children, r => Assert.True(r.FindDescendant("Label")!.ActiveInHierarchy));
        Assert.True(Lit(controls, SideControls.AutoRow));
        Assert.True(sides.History!.Node.ActiveSelf);
        // The rows stand for a, b, the pick at q1, la and lb. The open choice q2 has no row yet.
        // Rows about to be destroyed are left out, because a refilled list can still hold them for
        // a while.
        Assert.Equal(["Row", "Row", "Pick", "Row", "Row"], screen.World.FindComponent<SideHistory>()!.Rows.Where(r => !r.IsDestroyPending).Select(r => r.Name));
        TopBarShows(screen, buttons: false);

        // A fold chosen in the wide window waits through the square one, where the icons never fold.
        screen.Host.Tap(HeadlessHost.ScreenCenter(sides.Controls!.Node.Find("button_Fold")!));
        screen.Host.StepFrames(2);
        Assert.True(sides.Controls.Folded);

        screen.Host.ScreenSize = new Vector2(1080, 1920);
        screen.Host.StepFrames(3);
        Assert.Equal(SideForm.None, sides.Form);
        Assert.False(controls.Beside);
        TopBarShows(screen, buttons: true);
        Assert.Equal("q2", screen.Panel!.id);
        Assert.True(screen.Screen.AutoForward);

        // The card shows here although the controls were folded in the wide window, and the fold
        // returns with the wide window at the end: the square form sets it aside without clearing
        // it.
        screen.Host.ScreenSize = Square;
        screen.Host.StepFrames(3);
        Assert.Equal(SideForm.Narrow, sides.Form);
        Assert.True(controls.IconsOnly);
        Assert.True(sides.Controls.Node.Find("Card")!.ActiveSelf);
        Assert.False(sides.History.Node.ActiveSelf);
        TopBarShows(screen, buttons: false);
        Assert.Equal("q2", screen.Panel!.id);
        Assert.Equal(slots, screen.SlotNames);
        Assert.True(screen.Screen.AutoForward);
        Assert.True(Lit(controls, SideControls.AutoRow));
        // The press shows that the icon still works after the resizes, not just that its colour
        // was kept.
        Press(screen, controls, SideControls.AutoRow);
        Assert.False(screen.Screen.AutoForward);

        screen.Host.ScreenSize = new Vector2(1920, 1080);
        screen.Host.StepFrames(3);
        Assert.True(sides.Controls.Folded);
        Assert.False(sides.Controls.Node.Find("Card")!.ActiveSelf);
    }

    /// <summary>
    /// A row counts as lit when its picture has exactly the Honey colour of the current theme, so
    /// this checks what the reader sees and not the state behind it.
    /// </summary>
    private static bool Lit(SideControls controls, string row) =>
        controls.Node.FindDescendant(row)!.GetComponent<Picture>()!.Color == Storyloom.Style.Theme.Of(controls.Node.World!).Palette.Honey;

    /// <summary>
    /// Taps the middle of the row on the screen, so the press goes the way a reader's would. The
    /// two frames afterwards let the state and the row's colour follow before a test reads them.
    /// </summary>
    private static void Press(EpisodeScreenHarness screen, SideControls controls, string row)
    {
        screen.Host.Tap(HeadlessHost.ScreenCenter(controls.Node.FindDescendant(row)!));
        screen.Host.StepFrames(2);
    }

    /// <summary>The top bar keeps the way home always; the round buttons only while the controls are not beside the column.</summary>
    private static void TopBarShows(EpisodeScreenHarness screen, bool buttons)
    {
        var topBar = screen.Screen.rect_MainCanvas!.Node.Find("TopBar")!;
        Assert.True(topBar.Find(EpisodeScreen.HomeButton)!.ActiveSelf);
        // Comparing the three buttons as one tuple makes a failure show the state of all of them
        // at once.
        Assert.Equal(
            (buttons, buttons, buttons),
            (topBar.Find(EpisodeScreen.SkipButton)!.ActiveSelf, topBar.Find(EpisodeScreen.AutoButton)!.ActiveSelf, topBar.Find(EpisodeScreen.HistoryButton)!.ActiveSelf));
    }
}
