/*
 * Opens small episodes built as XML through a screen harness, then checks the node tree,
 * rectangles, text settings and draw list that come out of them. A test usually describes its
 * passages with the PlayerXml helpers, opens the screen, taps to move on where needed, and reads
 * the newest slot through FirstText. StoredMargin reads the other side: the margins held in the
 * static Variables.episode, which showing a text can change. Because that state is static, the
 * class sits in the collection shared by tests of the application's state, and its tests do not
 * run in parallel with the others there.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SlotLayoutTests
{
    /// <summary>
    /// The space before the closing quotes is needed: without it the quote that ends right="0"
    /// would run into the delimiter of the raw string.
    /// </summary>
    private const string NoPadding = """top="0" bottom="0" left="0" right="0" """;

    [Fact]
    public void A_negative_top_margin_sizes_the_box_to_its_text_at_the_bottom_of_the_slot()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "e", height: 800, margin: """top="-20" bottom="0" left="0" right="0" """, padding: NoPadding),
            End("e"))).Open();

        // The expected height must be measured at the width the text really has. Side margins and
        // padding are all zero here, so that is the full 1080.
        var (label, text) = FirstText(screen);
        var h = text.GetPreferredHeight(1080);

        // With a negative top the box is the text height plus the margin's size, and the stored
        // top becomes whatever is left above it. A text 100 high gives a box of 120 and a stored
        // top of 800 - 100 - 20 = 680.
        Assert.Equal(800 - h - 20, StoredMargin("a").top, 3);
        Assert.Equal(h + 20, label.Rect.Height, 3);
        Assert.Equal(0, label.Rect.OffsetMin.Y, 3);
    }

    [Fact]
    public void Positive_margins_move_the_box_up_and_are_stored_back_so_a_second_showing_places_it_differently()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "t"),
            Slot("t", "j", height: 800, margin: """top="100" bottom="50" left="0" right="0" """),
            Jump("j", "t"))).Open();
        // The episode opens on "a"; this tap brings the first showing of "t", the slot under test.
        screen.Tap();

        var (label, _) = FirstText(screen);
        // The bottom margin lifts the box but does not shorten it: the height is 800 - 100 = 700
        // while the lower edge is at 50. The top written back is 100 - 50 = 50.
        Assert.Equal(800 - 100, label.Rect.Height, 3);
        Assert.Equal(50, label.Rect.OffsetMin.Y, 3);
        Assert.Equal(50, StoredMargin("t").top);

        // The jump leads back to "t", which is now laid out from the stored top of 50: the height
        // is 800 - 50 = 750, and the top written back is 50 - 50 = 0.
        screen.Tap();
        (label, _) = FirstText(screen);
        Assert.Equal(800 - 50, label.Rect.Height, 3);
        Assert.Equal(50, label.Rect.OffsetMin.Y, 3);
        Assert.Equal(0, StoredMargin("t").top);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_margins_stored_back_reach_the_save_file_at_the_next_save_and_each_showing_again(bool deferSaves)
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "t"),
            Slot("t", "j", height: 800, margin: """top="100" bottom="50" left="0" right="0" """),
            Jump("j", "t")), deferSaves: deferSaves).Open();
        // Waits for pending writes before reading the file; with deferred saves the file could
        // otherwise still hold the previous margin.
        float SavedTop()
        {
            screen.Saves.WaitForDisk();
            return screen.SavedEpisode()!["D_Passage"]!["t"]!["L_Textes"]![0]!["margin"]!["top"]!.GetValue<float>();
        }

        // Only "a" has been shown so far, so "t" is still saved with the margin from the XML. The
        // two taps then show "t" twice, taking 50 off each time.
        Assert.Equal(100, SavedTop());
        screen.Tap();
        Assert.Equal(50, SavedTop());
        screen.Tap();
        Assert.Equal(0, SavedTop());
    }

    [Fact]
    public void The_padding_places_the_text_inside_its_box()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "e", margin: """top="-110" bottom="60" left="36" right="36" """, padding: """top="44" bottom="30" left="60" right="50" """),
            End("e"))).Open();

        var (label, text) = FirstText(screen);
        var box = text.Rect;

        // Padding is taken from both sides of the box: 60 + 50 = 110 across and 44 + 30 = 74 down.
        // The lower left offset is therefore left and bottom padding, (60, 30).
        Assert.Equal(label.Rect.Width - 110, box.Width, 3);
        Assert.Equal(label.Rect.Height - 74, box.Height, 3);
        Assert.Equal(new Vector2(60, 30), box.OffsetMin);
        // The side margins narrow the box itself, before padding: 36 + 36 = 72 off the screen
        // width.
        Assert.Equal(1080 - 72, label.Rect.Width, 3);
    }

    /// <summary>
    /// The info rows are the control: they keep size 36 at both heights, while narration drops from
    /// 38 to 30 on the taller screen.
    /// </summary>
    [Theory]
    [InlineData(2160, "narration", 30)]
    [InlineData(2160, "dialog", 30)]
    [InlineData(2160, "info", 36)]
    [InlineData(1920, "narration", 38)]
    [InlineData(1920, "info", 36)]
    public void On_a_tall_screen_narration_and_dialog_texts_are_drawn_at_size_30(int screenHeight, string type, float size)
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e", type: type), End("e")), screen: new Vector2(1080, screenHeight)).Open();

        Assert.Equal(size, FirstText(screen).Text.FontSize);
    }

    /// <summary>
    /// The type decides the horizontal alignment and the valign attribute the vertical one, so the
    /// rows vary both to show that neither affects the other.
    /// </summary>
    [Theory]
    [InlineData("narration", "center", VerticalAlignment.Middle, HorizontalAlignment.Justified)]
    [InlineData("dialog", "center", VerticalAlignment.Middle, HorizontalAlignment.Center)]
    [InlineData("narration", "top", VerticalAlignment.Top, HorizontalAlignment.Justified)]
    [InlineData("info", "bottom", VerticalAlignment.Bottom, HorizontalAlignment.Center)]
    [InlineData("deadend", "bottom", VerticalAlignment.Bottom, HorizontalAlignment.Center)]
    public void Narration_is_justified_and_the_other_texts_are_centred(string type, string valign, VerticalAlignment vertical, HorizontalAlignment horizontal)
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e", type: type, valign: valign), End("e"))).Open();

        var text = FirstText(screen).Text;

        Assert.Equal((vertical, horizontal), (text.VerticalAlignment, text.HorizontalAlignment));
    }

    [Fact]
    public void A_text_without_a_box_picture_has_a_fully_transparent_box()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e", box: ""), End("e"))).Open();

        var picture = FirstText(screen).Label.GetComponent<Picture>()!;

        // The Picture component stays on the box even without a sprite. Its alpha must be zero, or
        // the box would be drawn as a plain coloured rectangle.
        Assert.Equal(new Color(0, 0, 0, 0), picture.Color);
        Assert.Null(picture.Sprite);
    }

    [Fact]
    public void A_text_box_picture_is_drawn_as_a_nine_slice()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e", box: "ui/dialog_box.png"), End("e"))).Open();

        var picture = FirstText(screen).Label.GetComponent<Picture>()!;

        // Slicing keeps the corners at their own size when the box stretches to its text; it needs
        // the sprite's border as well as the type.
        Assert.Equal(PictureType.Sliced, picture.Type);
        Assert.Equal(new Vector4(176, 64, 64, 96), picture.Sprite!.Border);
    }

    [Fact]
    public void Backgrounds_and_entities_take_their_pictures_sizes_names_and_places()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "e", entities: Entity("jules", "char/jules_neutral.png", 220, -250) + Entity("key", "prop/key.png", -100, 40)),
            End("e"))).Open();

        var slot = Assert.Single(screen.Slots);
        var content = slot[0];
        Assert.Equal("Slot_a", slot.Name);
        // Order matters as well as names: the background is child 0 and the entities follow in the
        // order of the XML, which the indexes below rely on.
        Assert.Equal(["background - a", "jules - a", "key - a"], content.Children.Select(n => n.Name));
        Assert.Equal(new Vector2(1080, 1920), content[0].Rect.Size);
        Assert.Equal(new Vector2(640, 1400), content[1].Rect.Size);
        Assert.Equal(new Vector2(220, -250), content[1].Rect.AnchoredPosition);
        Assert.Equal(1920, slot.Rect.Height);
    }

    [Fact]
    public void A_character_taller_than_its_split_panel_is_cut_to_the_panel_and_never_drawn_over_the_next()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", transition: "split", height: 960, entities: Entity("jules", "char/jules_neutral.png", 0, -230)),
            Slot("b", "e", height: 960),
            End("e"))).Open();
        // Must be switched on before the step, since the draw list examined below is built while a
        // frame runs.
        screen.World.BuildDrawList = true;
        screen.Host.Step();

        var top = screen.Slots[0];
        var jules = top[0][1].GetComponent<Picture>()!;
        var (bottomLeft, _, topRight, _) = top.Rect.WorldCorners;
        var list = screen.World.DrawList;
        // Quads carry no node, so the character's are recognised by sharing its sprite's texture.
        var quads = list.Quads.ToArray().Where(q => ReferenceEquals(q.Texture, jules.Sprite!.Texture)).ToList();

        // Confirms the premise: a picture no taller than the 960 panel would pass without being
        // cut. The check for quads matters too, because Assert.All succeeds on an empty list.
        Assert.True(jules.Rect.Height > 960);
        Assert.NotEmpty(quads);
        Assert.All(quads, q =>
        {
            // Clip is an index into the list's clip rectangles, and a negative value means no
            // clipping, so it has to be checked before it is used.
            Assert.True(q.Clip >= 0, "the character is drawn unclipped");
            var clip = list.Clips[q.Clip];
            // Half a unit is allowed beyond the panel on the outer side of each edge, for
            // rounding.
            Assert.InRange(clip.YMin, bottomLeft.Y - 0.5f, topRight.Y);
            Assert.InRange(clip.YMax, bottomLeft.Y, topRight.Y + 0.5f);
        });
    }

    [Theory]
    [InlineData("ui/dialog_box.png", true)]
    [InlineData("ui/textbox.png", false)]
    public void The_speaker_is_named_once_on_the_tab_of_a_box_that_has_one_and_in_the_text_otherwise(string box, bool tabbed)
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "e", type: "dialog", box: box, speaker: "Jules", text: "<b><color=#c2621a>Jules</color></b><br>It sounds like the old song."),
            End("e"))).Open();

        var (label, text) = FirstText(screen);
        // The tab node is found for both boxes; only its active flag tells them apart. When it is
        // inactive the name has to remain in the text, or the reader would not see who speaks.
        var tab = label.Find(SlotNames.SpeakerTab)!;

        Assert.Equal(tabbed, tab.ActiveSelf);
        Assert.Equal(tabbed ? "It sounds like the old song." : "<b><color=#c2621a>Jules</color></b><br>It sounds like the old song.", text.Text);
        if (tabbed)
        {
            var name = tab.GetComponent<Label>()!;
            Assert.Equal("Jules", name.Text);
            Assert.True(name.PreferredWidth <= tab.Rect.Width);
        }
    }

    /// <summary>
    /// The first line is compared without its tags and without regard to case, and may end in a br
    /// tag or a newline. A colon or further words make it a different line, and a text that is only
    /// the name is kept so that it does not become empty.
    /// </summary>
    [Theory]
    [InlineData("<b>Odile</b><br>Hello.", "Odile", "Hello.")]
    [InlineData("ODILE\nHello.", "Odile", "Hello.")]
    [InlineData("<b>Odile:</b><br>Hello.", "Odile", "<b>Odile:</b><br>Hello.")]
    [InlineData("Odile waves.<br>Hello.", "Odile", "Odile waves.<br>Hello.")]
    [InlineData("Odile", "Odile", "Odile")]
    public void Only_a_first_line_that_is_just_the_name_is_dropped(string shown, string speaker, string expected) =>
        Assert.Equal(expected, Manager_Episode.WithoutNameLine(shown, speaker));

    [Fact]
    public void A_passage_without_entities_texts_or_animations_shows_only_its_background()
    {
        using var screen = new EpisodeScreenHarness(Episode(Bare("a", "e"), End("e"))).Open();

        var slot = Assert.Single(screen.Slots);

        // Content is the only child, so no LabelParent node is made; FirstText would throw on such
        // a slot.
        Assert.Equal(["Content"], slot.Children.Select(n => n.Name));
        Assert.Equal(["background - a"], slot[0].Children.Select(n => n.Name));
        Assert.Null(slot.GetComponent<Manager_Slot>()!.mySequence);
    }

    [Fact]
    public void A_passage_without_a_background_picture_keeps_an_empty_background_element()
    {
        using var screen = new EpisodeScreenHarness(Episode(Bare("a", "e", background: ""), End("e"))).Open();

        // The element survives without a sprite, at size zero, so the background can still be
        // reached as the first child of the content.
        var background = Assert.Single(screen.Slots)[0][0];

        Assert.Null(background.GetComponent<Picture>()!.Sprite);
        Assert.Equal(Vector2.Zero, background.Rect.Size);
    }

    /// <summary>
    /// Reads the episode in memory, not the save file, and only the passage's first text.
    /// </summary>
    private static Margin StoredMargin(string id) => Variables.episode!.D_Passage[id].L_Textes[0].margin;

    /// <summary>
    /// Takes the slot shown last. Label in the result is the node of the box, whose rectangle
    /// carries the margins; Text is the label component on its first child, whose rectangle carries
    /// the padding.
    /// </summary>
    private static (Node Label, Label Text) FirstText(EpisodeScreenHarness screen)
    {
        var slot = screen.Slots[^1];
        var labelParent = slot.Children.First(n => n.Name.StartsWith("LabelParent", StringComparison.Ordinal));
        var label = labelParent[0][0];
        return (label, label[0].GetComponent<Label>()!);
    }
}
