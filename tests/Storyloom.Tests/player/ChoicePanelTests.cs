/*
 * Checks the choice panel: its size, the percentages it shows after a pick, and the room it leaves
 * for the text and face above it. Size, percentage text and share lookup are tested as plain
 * static calls. The other tests build a small episode with the PlayerXml helpers, open it in a
 * harness, tap from the slot to the choice and step the host's clock to the moment being checked.
 * Animations only advance with those steps, so the durations passed to StepSeconds are part of
 * what is tested.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class ChoicePanelTests
{
    /// <summary>
    /// The list belongs to the choice passage with id "q", which is why the episodes here use that
    /// id. Its entries are matched to the offered buttons by position.
    /// </summary>
    private const string Statistics = """{ "q": [0.5, 0.375, 0.125] }""";

    /// <summary>
    /// An ordinary panel is 520 high for up to two choices and gains 160 for the third and fourth:
    /// 520, 680, 840. On a tall screen it starts at 450 and gains 130: 450, 580, 710. A fifth
    /// choice adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1, false, 520)]
    [InlineData(2, false, 520)]
    [InlineData(3, false, 680)]
    [InlineData(4, false, 840)]
    [InlineData(5, false, 840)]
    [InlineData(0, true, 450)]
    [InlineData(2, true, 450)]
    [InlineData(3, true, 580)]
    [InlineData(5, true, 710)]
    public void The_panel_height_grows_with_the_offered_choices_up_to_four(int offered, bool tall, float height) =>
        Assert.Equal(height, Manager_Episode.ChoicePanelHeight(offered, tall));

    /// <summary>
    /// Both screens are 1080 wide, so 1920 gives the ordinary panel and 2160 the tall one.
    /// </summary>
    [Theory]
    [InlineData(1920, 840)]
    [InlineData(2160, 710)]
    public void Five_offered_choices_get_the_largest_panel(int screenHeight, float height)
    {
        var choices = Enumerable.Range(1, 5).Select(i => Pick($"Choice {i}", "e")).ToArray();
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "q"), Choice("q", choices), End("e")), screen: new Vector2(1080, screenHeight)).Open();

        screen.Tap();
        screen.Host.StepSeconds(0.6f);

        var panel = screen.Panel!;
        Assert.Equal(height, panel.Rect.Height);
        // Once the opening movement is over, the panel has been raised by exactly its own height.
        Assert.Equal(height, panel.Rect.AnchoredPosition.Y, 2);
        // The size stops growing at four, but the fifth button must still be made and fully faded
        // in.
        Assert.Equal(5, panel.miniManager_Choice.Length);
        Assert.All(panel.miniManager_Choice, b => Assert.Equal(1, b.fader!.Alpha, 3));
    }

    /// <summary>
    /// Rounding acts on the hundredfold share: 0.125 is 12.5 and goes down to 12, 0.375 is 37.5 and
    /// goes up to 38, 0.005 goes to 0 and 0.015 to 2. A missing share reads as zero. Shares are
    /// passed as text because an attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("0.5", "50%")]
    [InlineData("0.125", "12%")]
    [InlineData("0.375", "38%")]
    [InlineData("0.005", "0%")]
    [InlineData("0.015", "2%")]
    [InlineData("1", "100%")]
    [InlineData(null, "0%")]
    public void A_share_reads_as_a_whole_percentage_with_halves_to_the_even_neighbour(string? share, string text) =>
        Assert.Equal(text, Manager_Choice_Under.PercentText(share is null ? null : decimal.Parse(share, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// A null result means no usable number was found, which differs from a share of 0. Numbers
    /// outside the range are pulled to its nearer end, including 1e30 and -1e300, which do not even
    /// fit a decimal and so must not be converted unchecked.
    /// </summary>
    [Theory]
    [InlineData("""{ "q": [0.5, 0.25] }""", 1, "0.25")]
    [InlineData("""{ "q": [0.5, 0.25] }""", 2, null)]
    [InlineData("""{ "other": [0.5] }""", 0, null)]
    [InlineData("""{ "q": "half" }""", 0, null)]
    [InlineData("""{ "q": ["half"] }""", 0, null)]
    [InlineData("[]", 0, null)]
    [InlineData("""{ "q": [1e30] }""", 0, "1")]
    [InlineData("""{ "q": [1e27] }""", 0, "1")]
    [InlineData("""{ "q": [7] }""", 0, "1")]
    [InlineData("""{ "q": [-0.5] }""", 0, "0")]
    [InlineData("""{ "q": [-1e300] }""", 0, "0")]
    public void Statistics_the_document_lacks_count_as_missing_and_shares_outside_zero_to_one_are_clamped(string json, int position, string? share) =>
        Assert.Equal(share is null ? null : decimal.Parse(share, System.Globalization.CultureInfo.InvariantCulture), Manager_Choice_Under.Share(JsonNode.Parse(json), "q", position));

    [Fact]
    public void A_locked_choice_is_absent_and_the_shares_follow_the_offered_positions()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "q"),
            Choice("q", Pick("Left", "l"), Pick("Hidden", "h", "score > 3"), Pick("Right", "r")),
            Slot("l", "e"), Slot("h", "e"), Slot("r", "e"), End("e")), Statistics).Open();
        screen.Tap();

        // Index 1 counts offered buttons, so it presses Right, the third choice in the file. Right
        // also shows the second share, 38%, and not the third, because the locked choice takes up
        // no position.
        screen.PressChoice(1);
        screen.Host.StepSeconds(1.1f);

        var buttons = screen.Panel!.miniManager_Choice;
        Assert.Equal(["Left", "Right"], buttons.Select(b => b.label!.Text));
        Assert.Equal(["50%", "38%"], buttons.Select(b => b.label_Percent!.Text));
        Assert.Equal([0.5f, 0.375f], buttons.Select(b => b.image_Fill!.FillAmount));
        Assert.Equal("r", screen.Screen.nextIdAfterTap);
    }

    [Fact]
    public void A_pick_plays_its_timeline_and_a_second_press_does_nothing()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "q"), Choice("q", Pick("One", "b"), Pick("Two", "c")), Slot("b", "e"), Slot("c", "e"), End("e")), Statistics).Open();
        screen.Tap();
        screen.PressChoice(0);
        var buttons = screen.Panel!.miniManager_Choice;

        // A pick disables the buttons at once, the chosen one included, and half fades the other's
        // label. The tap that follows goes through the host's ordinary input at the other button's
        // centre, and the single pick event shows it had no effect.
        Assert.All(buttons, b => Assert.False(b.button!.Interactable));
        Assert.Equal(0.5f, buttons[1].label!.Color.A, 3);
        screen.Host.Tap(HeadlessHostCentre(buttons[1]));
        Assert.Single(screen.Events.Lines, l => l.StartsWith("pick", StringComparison.Ordinal));

        // The press took two frames, the second tap two more: about 0.07 s have gone by.
        screen.Host.StepSeconds(0.55f);
        // About 0.62 s after the press the chosen label is still on its way up and no percentage
        // is shown yet.
        Assert.Equal("", buttons[0].label_Percent!.Text);
        Assert.InRange(buttons[0].rect_Label!.AnchorMin.Y, 0.01f, 0.59f);

        // At about 0.77 s the label has arrived at 0.6, the percentages are written and the button
        // not chosen is tinted, while the fill is still growing towards 0.5.
        screen.Host.StepSeconds(0.15f);
        Assert.Equal(["50%", "38%"], buttons.Select(b => b.label_Percent!.Text));
        Assert.True(buttons[0].image_Fill!.FillAmount < 0.5f);
        Assert.Equal(0.6f, buttons[0].rect_Label!.AnchorMin.Y, 3);
        Assert.Equal(0.4f, buttons[1].image_Coloration!.Color.A, 3);
        Assert.Equal(0f, buttons[0].image_Coloration!.Color.A, 3);

        // At about 1.12 s the fill has reached its share and the target of the pick is ready for
        // the next tap.
        screen.Host.StepSeconds(0.35f);
        Assert.Equal(0.5f, buttons[0].image_Fill!.FillAmount, 3);
        Assert.Equal("b", screen.Screen.nextIdAfterTap);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("[0.5, 0.5]")]
    [InlineData("\"half\"")]
    [InlineData("{ not json")]
    public void Missing_statistics_or_statistics_of_another_shape_fill_nothing_and_read_zero(string? statistics)
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "q"), Choice("q", Pick("One", "b"), Pick("Two", "b")), Slot("b", "e"), End("e")), statistics).Open();
        Assert.Equal(["Slot_a"], screen.SlotNames.Where(n => n.StartsWith("Slot", StringComparison.Ordinal)));
        screen.Tap();
        // The pick must still run to its end without figures, leaving the reader able to tap
        // onwards.
        screen.PressChoice(1);

        screen.Host.StepSeconds(1.2f);

        Assert.All(screen.Panel!.miniManager_Choice, b => Assert.Equal(("0%", 0f), (b.label_Percent!.Text, b.image_Fill!.FillAmount)));
        Assert.True(screen.Screen.WaitForTapChoice);
    }

    /// <summary>
    /// A choice's text is not a template: the placeholder appears literally and is not replaced by
    /// the score.
    /// </summary>
    [Fact]
    public void Choice_texts_are_shown_as_written()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "q"), Choice("q", Pick("Score ${{ score }}", "e")), End("e"))).Open();

        screen.Tap();

        Assert.Equal("Score ${{ score }}", screen.Panel!.miniManager_Choice[0].label!.Text);
    }

    [Theory]
    [InlineData(1080, 1920, 1920)]
    [InlineData(1080, 1920, 700)]
    [InlineData(540, 1080, 1920)]
    [InlineData(540, 1080, 700)]
    public void The_text_above_the_panel_ends_forty_units_above_it_whatever_the_slot_height_and_screen_shape(
        int screenWidth, int screenHeight, int slotHeight)
    {
        var xml = Episode(Slot("a", "q", height: slotHeight), Choice("q", Pick("One", "e"), Pick("Two", "e")), End("e"));
        using var screen = new EpisodeScreenHarness(xml, screen: new Vector2(screenWidth, screenHeight)).Open();

        screen.Tap();
        screen.Host.StepSeconds(0.6f);

        // Both edges in the canvas's own units, where the clearance is measured.
        Assert.True(Matrix3x2.Invert(screen.Screen.rect_MainCanvas!.WorldMatrix, out var toCanvas));
        var label = screen.Slots[0].Children.Single(n => n.Name == "LabelParent")[0][0];
        var labelBottom = Vector2.Transform(label.Rect.WorldCorners.BottomLeft, toCanvas).Y;
        var panelTop = Vector2.Transform(screen.Panel!.Node.Rect.WorldCorners.TopLeft, toCanvas).Y;
        Assert.Equal(40, labelBottom - panelTop, 1);
    }

    [Theory]
    [InlineData(960, 0, -230)]
    [InlineData(1920, 220, -250)]
    public void A_face_the_lifted_text_would_cover_stays_in_sight_above_it(int slotHeight, float x, float y)
    {
        var text = "It sounds like the fishermen's song! My grandfather used to whistle it while he mended his nets.";
        // A split run (a half slot over the speaker's) or the speaker's full slot alone.
        var xml = Episode(
            Slot("a", "b", transition: slotHeight == 960 ? "split" : "none", height: 960),
            Slot("b", "q", type: "dialog", height: slotHeight, text: text, box: "ui/dialog_box.png", entities: Entity("jules", "char/jules_laugh.png", x, y)),
            Choice("q", Pick("Wind it up", "e"), Pick("Close it", "e")), End("e"));
        using var screen = new EpisodeScreenHarness(xml).Open();
        // In the split case both slots are already up together, so one tap reaches the choice. The
        // full slot needs a tap of its own first.
        if (slotHeight == 1920)
        {
            screen.Tap();
        }

        screen.Tap();
        screen.Host.StepSeconds(0.6f);

        Assert.True(Matrix3x2.Invert(screen.Screen.rect_MainCanvas!.WorldMatrix, out var toCanvas));
        float Y(Vector2 corner) => Vector2.Transform(corner, toCanvas).Y;
        var slot = screen.Slots[^1];
        var label = slot.Children.Single(n => n.Name == "LabelParent")[0][0];
        var jules = slot[0][1];
        var faceTop = Y(jules.Rect.WorldCorners.TopLeft);
        // The top third of the character's picture counts as the face; the text may cover what
        // lies below it.
        var chin = faceTop - jules.Rect.Height / 3;

        Assert.Equal(40, Y(label.Rect.WorldCorners.BottomLeft) - Y(screen.Panel!.Node.Rect.WorldCorners.TopLeft), 1);
        Assert.True(Y(label.Rect.WorldCorners.TopLeft) <= chin, "the text covers the speaker's face");
        // The face may be raised to clear the text, but only as far as the canvas's top edge at
        // 1920.
        Assert.True(faceTop <= 1920, "the face was lifted off the screen");
    }

    [Fact]
    public void Without_a_face_in_the_way_only_the_text_is_lifted()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "q"), Choice("q", Pick("One", "e"), Pick("Two", "e")), End("e"))).Open();

        screen.Tap();
        screen.Host.StepSeconds(0.6f);

        // The container holding the slots has not moved, so the text was lifted on its own.
        Assert.Equal(0, screen.Screen.parent_StoryContainer!.Rect.AnchoredPosition.Y);
    }

    private static Vector2 HeadlessHostCentre(Manager_Choice_Under button) => Engine.Hosting.HeadlessHost.ScreenCenter(button.Node);
}
