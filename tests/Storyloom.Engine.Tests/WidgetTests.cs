/*
 * Drives the widgets as a player would: a test builds a canvas in a TestWorld, sends taps, drags,
 * wheel turns, text or keys through the headless host, and checks the state of the widgets. The
 * host is stepped once the widgets are built, since positions have to be laid out before input can
 * be aimed at them or rectangles compared. Two helpers do the geometry: AssertCaretInside compares
 * a caret with its clip area, and InParentTopLeft measures a node from its parent's upper left
 * corner, with y pointing up.
 */
using System.Numerics;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class WidgetTests
{
    [Fact]
    public void Tapping_a_button_runs_its_handlers_and_replaced_handlers_replace_them()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var presses = new List<string>();
        var button = Widgets.Button(canvas, "Play", "Play", () => presses.Add("first"));
        test.Host.Step();

        test.Host.Tap("Play");
        // Set drops the first handler; had it only added one, the second tap would leave "first",
        // "first", "second".
        button.OnClick.Set(() => presses.Add("second"));
        test.Host.Tap("Play");

        Assert.Equal(["first", "second"], presses);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_that_is_not_interactable_or_under_a_non_interactable_group_ignores_taps(bool buttonOff, bool groupOff)
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        // The group sits on the canvas, above the button, and each case switches off just one of
        // the two, so either alone must be enough to block the tap.
        var group = canvas.AddComponent<OpacityGroup>();
        var pressed = 0;
        var button = Widgets.Button(canvas, "Play", "Play", () => pressed++);
        button.Interactable = !buttonOff;
        group.Interactable = !groupOff;
        test.Host.Step();

        test.Host.Tap("Play");

        Assert.Equal(0, pressed);
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_of_a_scroll_view_is_not_a_click()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var scroll = Widgets.ScrollView(canvas, "List");
        var pressed = 0;
        for (var i = 0; i < 20; i++)
        {
            Widgets.Button(scroll.Content!.Node, "Row " + i, "Row " + i, () => pressed++).Node.Size(0, 100);
        }

        test.Host.StepFrames(2);
        // Taken after the layout has run. The press lands on a button, which would count a click
        // if the scroll view did not take the drag over.
        var start = HeadlessHost.ScreenCenter(test.World.FindDescendant("Row 2")!);

        test.Host.Drag(start, start + new Vector2(0, 300));

        Assert.Equal(0, pressed);
        // Shows that the drag did scroll, so the zero above is not merely a press that missed. The
        // bound stays under the 300 dragged and does not pin the exact distance.
        Assert.True(scroll.Content!.AnchoredPosition.Y > 200);
    }

    [Fact]
    public void A_scroll_view_coasts_after_a_fling_and_springs_back_from_past_its_edge()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var scroll = Widgets.ScrollView(canvas, "List");
        for (var i = 0; i < 30; i++)
        {
            scroll.Content!.Node.AddChild("Row " + i).Size(0, 100).AddPicture(Widgets.Paper);
        }

        test.Host.StepFrames(2);
        var center = HeadlessHost.ScreenCenter(scroll.Node);
        // Covering 300 in only five frames leaves the view with speed at the release, which the
        // coasting below needs.
        test.Host.Drag(center, center + new Vector2(0, 300), frames: 5);
        var released = scroll.Content!.AnchoredPosition.Y;
        test.Host.StepFrames(10);
        Assert.True(scroll.Content.AnchoredPosition.Y > released + 20, "the content should coast on after the release");
        // Long enough for the coasting to die out; the velocity must then be exactly zero, not
        // just small.
        test.Host.StepSeconds(8);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Pull the top down past its edge: it comes back to 0.
        scroll.NormalizedPosition = new Vector2(0, 1);
        test.Host.Step();
        test.Host.Drag(center, center - new Vector2(0, 300), frames: 5);
        // The content rests at 0 at the top, so a negative offset means it was pulled past that
        // edge, as the view's movement type allows here.
        Assert.True(scroll.Content.AnchoredPosition.Y < -10);
        test.Host.StepSeconds(1);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_mouse_within_its_edges()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var scroll = Widgets.ScrollView(canvas, "List");
        // Clamped, so the large wheel turn below stops right at the edge and the offset can be
        // checked at once.
        scroll.MovementType = MovementType.Clamped;
        for (var i = 0; i < 10; i++)
        {
            scroll.Content!.Node.AddChild("Row " + i).Size(0, 100).AddPicture(Widgets.Paper);
        }

        test.Host.StepFrames(2);
        var center = HeadlessHost.ScreenCenter(scroll.Node);

        test.Host.Scroll(-1, center);
        test.Host.Step();
        Assert.Equal(scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 1);

        test.Host.Scroll(-100, center);
        test.Host.Step();
        // Ten rows of 100 and nine gaps of 12 make 1108; less the 800 of the view, 308 is the
        // furthest the content can go. The normalized position is 0 there, at the bottom, and 1 at
        // the top.
        Assert.Equal(10 * 100 + 9 * 12 - 800, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_dropdown_opens_its_list_over_the_screen_and_a_pick_sets_the_value()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var dropdown = Widgets.Dropdown(canvas, "Seasons", ["Saison 1", "Saison 2", "Saison 3"]);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        test.Host.Step();
        Assert.Equal("Saison 1", dropdown.CaptionText!.Text);

        test.Host.Tap("Seasons");
        Assert.True(dropdown.IsExpanded);
        // The list appears with the first tap and needs a frame before its items can be tapped.
        test.Host.Step();
        // Items are numbered from 0, so "Item 1" is the second entry, "Saison 2".
        test.Host.Tap("Item 1");

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Saison 2", dropdown.CaptionText.Text);
        // One pick gives exactly one notification; opening the list and setting up the first value
        // give none.
        Assert.Equal([1], changes);
        Assert.Null(test.World.FindDescendant("Dropdown List"));
    }

    [Fact]
    public void A_press_outside_an_open_dropdown_closes_it_without_a_change()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var dropdown = Widgets.Dropdown(canvas, "Seasons", ["A", "B"]);
        test.Host.Step();
        test.Host.Tap("Seasons");

        // A point near the corner of the screen, away from the dropdown and its list.
        test.Host.Tap(new Vector2(10, 10));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void A_long_entry_stays_on_one_line_with_the_caret_in_sight_and_shows_its_start_after_the_edit()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var input = Widgets.TextInput(canvas, "User", "user id");
        // Narrow enough that the 36 characters typed below do not fit, which forces the text to
        // scroll.
        input.Node.Size(400, 100);
        test.Host.Step();
        var area = input.TextComponent!.Node.Parent!;
        Assert.NotNull(area.GetComponent<Clip>());

        test.Host.Tap("User");
        test.Host.Type("7f3c9e2a-51b4-4d0e-9a8f-6c2b1d7e4f90");
        test.Host.StepFrames(2);
        var label = input.TextComponent;
        Assert.True(label.GetPreferredSize(float.PositiveInfinity).Y <= label.Rect.Height, "the entry wraps");
        AssertCaretInside(input, area);
        // The label itself is moved left under the clip, so a negative offset means that the start
        // of the entry is hidden.
        Assert.True(label.Rect.AnchoredPosition.X < 0, "the end of a long entry is out of sight");

        test.Host.PressKey(Key.Home);
        test.Host.StepFrames(2);
        AssertCaretInside(input, area);
        Assert.Equal(0, label.Rect.AnchoredPosition.X);

        // Scrolls to the end again first; after Home the offset is already 0, and the last check
        // would pass even if Enter did not reset it.
        test.Host.PressKey(Key.End);
        test.Host.StepFrames(2);
        test.Host.PressKey(Key.Enter);
        test.Host.Step();
        Assert.Equal(0, label.Rect.AnchoredPosition.X);
    }

    /// <summary>
    /// Checks the horizontal position only, by the caret's centre between the area's left and right
    /// edges. It compares a screen position with world corners, so it relies on the two agreeing
    /// along x.
    /// </summary>
    private static void AssertCaretInside(TextInput input, Node area)
    {
        var caret = HeadlessHost.ScreenCenter(input.Caret!.Node);
        var (bl, _, tr, _) = area.Rect.WorldCorners;
        Assert.InRange(caret.X, bl.X, tr.X);
    }

    [Fact]
    public void A_text_input_takes_typing_and_editing_keys_while_focused_and_reports_the_end_of_the_edit()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var input = Widgets.TextInput(canvas, "User", "user id");
        input.CharacterLimit = 8;
        string? ended = null;
        input.OnEndEdit.AddListener(t => ended = t);
        test.Host.Step();
        // Typed before the tap gives the input focus, so it must leave no trace.
        test.Host.Type("ignored");
        test.Host.Step();
        Assert.Equal("", input.Text);

        test.Host.Tap("User");
        test.Host.Type("abcé");
        test.Host.Step();
        // Puts the caret between "c" and "é", so Backspace removes the "c" and leaves "abé". With
        // a limit of 8 only five of the nine digits fit, and they go in at the caret: "ab12345é".
        test.Host.PressKey(Key.Left);
        test.Host.Step();
        test.Host.PressKey(Key.Backspace);
        test.Host.Step();
        test.Host.Type("123456789");
        test.Host.Step();
        Assert.Equal("ab12345é", input.Text);
        Assert.False(input.Placeholder!.Node.ActiveSelf);

        test.Host.PressKey(Key.Enter);
        test.Host.Step();
        Assert.False(input.IsFocused);
        Assert.Equal("ab12345é", ended);
    }

    [Fact]
    public void A_vertical_layout_stacks_rows_from_the_top_and_a_fitter_sizes_the_content_to_them()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        // The height of 10 is only a start; the fitter replaces it with what the rows need.
        var list = canvas.AddChild("List").AnchorAt(0.5f, 1).Size(500, 10);
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(10, 20, 30, 40);
            g.Spacing = 5;
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
        });
        list.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var a = list.AddChild("A").Size(100, 50);
        var hidden = list.AddChild("Hidden").Size(100, 999);
        // An inactive child must take neither height nor a gap; its 999 would show at once in the
        // sums below.
        hidden.SetActive(false);
        var b = list.AddChild("B").Size(100, 70);

        test.Host.Step();

        Assert.Equal(30 + 50 + 5 + 70 + 40, list.Rect.Height);
        // Padding of 10 left and 20 right leaves 500 - 30 = 470 of width. The y is that of the
        // lower edge: A ends at -(30 + 50) = -80, and B at -80 - 5 - 70 = -155.
        Assert.Equal(new Rect(10, -80, 470, 50), InParentTopLeft(a));
        Assert.Equal(new Rect(10, -155, 470, 70), InParentTopLeft(b));

        // Switched off, the group leaves its children where they are.
        list.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        hidden.SetActive(true);
        test.Host.Step();
        Assert.Equal(new Rect(10, -155, 470, 70), InParentTopLeft(b));

        // With the group on again the third child counts: B moves down by its 999 and one more gap
        // of 5.
        list.GetComponent<VerticalLayoutGroup>()!.Enabled = true;
        test.Host.Step();
        Assert.Equal(new Rect(10, -155 - 999 - 5, 470, 70), InParentTopLeft(b));
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_can_widen_its_cells_to_the_width()
    {
        using var test = new TestWorld();
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var grid = canvas.AddChild("Grid").AnchorAt(0.5f, 1).Size(1000, 600);
        var layout = grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(300, 200);
            g.Spacing = new Vector2(20, 10);
        });
        // Three cells take 3 * 300 + 2 * 20 = 940 of the 1000, and a fourth would need 1260, so
        // the last cell starts a second row.
        var cells = Enumerable.Range(0, 4).Select(i => grid.AddChild("Cell " + i)).ToList();

        test.Host.Step();
        Assert.Equal(new Rect(0, -200, 300, 200), InParentTopLeft(cells[0]));
        // The third cell starts after two cells and two gaps, 2 * 320 = 640; the second row's
        // lower edge lies at -(200 + 10 + 200) = -410.
        Assert.Equal(new Rect(640, -200, 300, 200), InParentTopLeft(cells[2]));
        Assert.Equal(new Rect(0, -410, 300, 200), InParentTopLeft(cells[3]));

        layout.ExpandCells = true;
        test.Host.Step();
        // The gaps leave 1000 - 40 = 960 for three cells, 320 each, so the third starts at 2 * 340
        // = 680. The height stays 200.
        Assert.Equal(320, cells[0].Rect.Width, 3);
        Assert.Equal(new Rect(680, -200, 320, 200), InParentTopLeft(cells[2]));
    }

    private static Rect InParentTopLeft(Node node)
    {
        // The rectangle relative to the parent's upper left corner.
        var parent = node.Parent!.Rect.LocalRect;
        var position = node.Rect.LocalPosition;
        var local = node.Rect.LocalRect;
        // Adds the node's position to its own rectangle to get its edges, then subtracts the
        // parent's left and top. Rounding to three decimals keeps float noise from failing the
        // exact comparisons.
        return new Rect(MathF.Round(position.X + local.X - parent.XMin, 3), MathF.Round(position.Y + local.Y - parent.YMax, 3), MathF.Round(local.Width, 3), MathF.Round(local.Height, 3));
    }
}
