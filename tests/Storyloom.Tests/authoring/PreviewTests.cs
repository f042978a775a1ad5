/*
 * Drives the live preview through PreviewHarness: a story is written to a temporary file, opened,
 * tapped forward, then edited or reloaded, and the tests look at the passage, the variables and
 * the panels that result. Most stories come from Story, a short chain whose variable passage sets
 * score and raises count, so lost or doubled steps show in the values. The current screen and the
 * episode are reached through static members, so the class joins AppStateCollection, whose tests
 * xUnit does not run side by side.
 */
using Storyloom.Authoring;
using Storyloom.Engine.Input;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Tests.Story;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Authoring;

/// <summary>The live preview: edits of the file rebuild the reader's place from the new text; broken edits leave the last good version playing.</summary>
[Collection(AppStateCollection.Name)]
public sealed class PreviewTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-preview-");

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// preview working in this folder.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The chain is p1, v1, p2, p3, e1, with v1 setting score to 5 and adding 1 to count. The
    /// passage given as extra is linked from nowhere in the chain, so it is reached only by a jump.
    /// </summary>
    private static string Story(string middleText = "Score ${{score}}.", string extra = "") => Episode(
        Slot("p1", "v1"),
        Variable("v1", "p2", "score = 5", "count = count + 1"),
        Slot("p2", "p3", text: Braces(middleText)),
        Slot("p3", "e1"),
        extra,
        End("e1"));

    [Fact]
    public void An_edit_of_the_shown_passage_shows_in_place_with_the_values_the_reader_had()
    {
        using var preview = Open(Story());
        preview.TapUntil("p2");
        Assert.Equal("p2: Score 5.", preview.Observer.Slots[^1]);

        preview.Edit(Story("Now ${{score}} points."));

        Assert.Equal("p2", PreviewHarness.Screen.idCurrentPassage);
        Assert.Equal("p2: Now 5 points.", preview.Observer.Slots[^1]);
        // A count of 1 shows that the rebuild did not add v1 a second time on top of the old
        // values, which would give 2.
        Assert.Equal((5, 1), (PreviewHarness.Global("score"), PreviewHarness.Global("count")));
        Assert.Null(preview.Session.Error);
        // One reading for the opening and one for the edit.
        Assert.Equal(2, preview.Session.Readings);
    }

    [Fact]
    public void A_broken_edit_leaves_the_last_good_version_playing_and_shows_where_the_file_broke()
    {
        using var preview = Open(Story());
        preview.TapUntil("p2");
        // Kept to compare by reference later: the same object must still be in place after the
        // failed edit, not an equal one built anew.
        var before = Variables.episode;

        // A second angle bracket inside the opening tag makes the XML malformed, so the failure
        // comes from reading the file and carries a line number.
        preview.Edit(Story().Replace("<passage id=\"p3\"", "<passage id=\"p3\" <oops", StringComparison.Ordinal));

        var error = Assert.IsType<PreviewError>(preview.Session.Error);
        Assert.Equal(PreviewError.Reading, error.Title);
        Assert.True(error.Line > 0, error.ToString());
        Assert.Same(before, Variables.episode);
        Assert.True(preview.Controller.Panels.Banner.ActiveSelf);
        Assert.Contains($"line {error.Line}", preview.Controller.Panels.BannerText.Text, StringComparison.Ordinal);
        // The layout is measured after a frame, once the banner has been shown.
        preview.Host.Step();
        // Item3 is the upper corner and Item1 the lower one, with Y growing upwards. The banner
        // lies along the bottom, so a label clears it when its lower edge is at or above the
        // banner's upper edge.
        var bannerTop = preview.Controller.Panels.Banner.Rect.WorldCorners.Item3.Y;
        var text = PreviewHarness.Screen.parent_StoryContainer!.GetComponentsInChildren<Engine.Ui.Label>().Where(l => l.Text.Length > 0).ToList();
        Assert.NotEmpty(text);
        Assert.All(text, l => Assert.True(l.Rect.WorldCorners.Item1.Y >= bannerTop, $"'{l.Text}' reaches under the banner"));

        // The old version still plays on, and the next good save clears the banner.
        preview.TapUntil("p3");
        preview.Edit(Story());
        Assert.Null(preview.Session.Error);
        Assert.False(preview.Controller.Panels.Banner.ActiveSelf);
        Assert.Equal("p3", PreviewHarness.Screen.idCurrentPassage);
        preview.Host.Step();
        // With the banner gone, the story container must be back at full scale after the next
        // frame.
        Assert.Equal(1, PreviewHarness.Screen.parent_StoryContainer!.Rect.LocalScale.X);
    }

    [Fact]
    public void A_removed_passage_puts_the_reader_back_on_the_nearest_earlier_one_that_still_exists()
    {
        using var preview = Open(Story());
        preview.TapUntil("p3");

        // The reader came by p1, v1, p2 and p3. The new text has no p3, so going back along that
        // path finds p2 first.
        preview.Edit(Episode(Slot("p1", "v1"), Variable("v1", "p2", "score = 5"), Slot("p2", "e1", text: "Shorter."), End("e1")));

        Assert.Equal("p2", PreviewHarness.Screen.idCurrentPassage);
        Assert.Equal("p2: Shorter.", preview.Observer.Slots[^1]);
    }

    [Fact]
    public void Start_and_values_open_the_story_anywhere_and_a_return_to_the_first_passage_keeps_the_values()
    {
        // Opening at p2 passes over v1, which would set score to 5, so the 7 shown can only be the
        // value given at the start.
        using var preview = Open(Story(), start: "p2", values: [new("score", new JsValue(7m))]);

        Assert.Equal("p2: Score 7.", preview.Observer.Slots[^1]);
        preview.Session.JumpTo(PreviewHarness.Screen, "p1");
        Assert.Equal(7, PreviewHarness.Global("score"));
    }

    /// <summary>
    /// One case names a passage that is not in the story, the other a variable it does not declare.
    /// Both must leave the session not started, with the reason in the banner.
    /// </summary>
    [Theory]
    [InlineData("p9", null, "no passage \"p9\"")]
    [InlineData(null, "nothing", "declares no variable nothing")]
    public void A_start_the_episode_cannot_take_is_named_on_screen(string? start, string? variable, string message)
    {
        using var preview = Open(Story(), start: start, values: variable is null ? [] : [new(variable, new JsValue(1m))]);

        Assert.False(preview.Session.Started);
        Assert.Contains(message, preview.Controller.Panels.BannerText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_jump_prompt_takes_the_reader_to_the_typed_passage_without_the_typing_tapping_the_story()
    {
        using var preview = Open(Story(extra: Slot("side", "e1", text: "Side 1.")));
        preview.Host.PressKey(Key.F2);
        preview.Host.Step();
        Assert.True(preview.Controller.PromptOpen);

        preview.Host.Type("side");
        // Space and Enter are pressed while the prompt is open. If they also reached the story
        // they could tap it onwards, and the checks on side below would fail.
        preview.Host.PressKey(Key.Space);
        preview.Host.Step();
        preview.Host.PressKey(Key.Enter);
        preview.Host.StepFrames(3);

        Assert.False(preview.Controller.PromptOpen);
        Assert.Equal("side", PreviewHarness.Screen.idCurrentPassage);
        Assert.Equal("side: Side 1.", preview.Observer.Slots[^1]);
    }

    [Fact]
    public void A_picture_edited_on_disk_is_read_again_by_a_reload()
    {
        var pictures = _folder.CreateSubdirectory("pictures").CreateSubdirectory("bg");
        var picture = Path.Combine(pictures.FullName, "edited.png");
        // The picture starts as a copy of the round button and is later overwritten by the
        // harbour. The test tells them apart by size alone, so the two source pictures must differ
        // in their dimensions.
        File.Copy(Path.Combine(Linter.PackagedContent, "ui", "round_button.png"), picture);
        using var preview = Open(Episode(Slot("p1", "e1", background: "bg/edited.png"), End("e1")), pictures: pictures.Parent!.FullName);
        var before = Shown("bg/edited.png");

        File.Copy(Path.Combine(Linter.PackagedContent, "bg", "harbour_dusk.png"), picture, overwrite: true);
        // The story text has not changed, so the reload is asked for directly. The old size would
        // come back if a picture read earlier were kept.
        preview.Controller.Reload();

        var after = Shown("bg/edited.png");
        Assert.NotEqual(before, after);
        Assert.Equal(PictureSize("bg/harbour_dusk"), after);
    }

    [Fact]
    public void The_overlay_names_the_passage_its_type_and_every_variable_with_its_value()
    {
        using var preview = Open(Story());
        preview.TapUntil("p2");
        preview.Host.PressKey(Key.F1);
        preview.Host.StepFrames(2);

        var text = preview.Controller.Panels.OverlayText.Text;
        Assert.True(preview.Controller.OverlayShown);
        // Story gives score and count their values by way of v1 but never sets seen, so that one
        // must be listed as false.
        foreach (var part in new[] { "p2", "Narration", "score", "<b>5</b>", "count", "<b>1</b>", "seen", "<b>false</b>", "Slot id : p2" })
        {
            Assert.Contains(part, text, StringComparison.Ordinal);
        }
    }

    /// <summary>The slot helper formats its text: interpolations keep their braces doubled.</summary>
    private static string Braces(string text) => text.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);

    [Fact]
    public void The_preview_badge_leaves_every_button_of_the_top_bar_uncovered()
    {
        using var preview = Open(Story());
        // Corners one and three are the low and high ends of the rectangle, which is enough to
        // compare two upright boxes.
        var (badgeLow, _, badgeHigh, _) = preview.Host.World.FindDescendant("element_PreviewBadge")!.Rect.WorldCorners;

        foreach (var name in new[] { EpisodeScreen.HomeButton, EpisodeScreen.BackButton, EpisodeScreen.SkipButton, EpisodeScreen.AutoButton, EpisodeScreen.HistoryButton })
        {
            var (low, _, high, _) = preview.Host.World.FindDescendant(name)!.Rect.WorldCorners;
            // Two boxes are apart when one ends before the other begins on either axis. Touching
            // edges count as apart: a button ending at X 100 is clear of a badge starting at 100.
            var apart = high.X <= badgeLow.X || low.X >= badgeHigh.X || high.Y <= badgeLow.Y || low.Y >= badgeHigh.Y;
            Assert.True(apart, $"the badge ({badgeLow}-{badgeHigh}) covers {name} ({low}-{high})");
        }
    }

    /// <summary>
    /// Writes the story before the harness is built, since the harness is given the path of a file
    /// to open. The caller owns the result and disposes it.
    /// </summary>
    private PreviewHarness Open(string text, string? start = null, IReadOnlyList<KeyValuePair<string, JsValue>>? values = null, string? pictures = null)
    {
        var file = Path.Combine(_folder.FullName, "story.xml");
        File.WriteAllText(file, text);
        return new PreviewHarness(_folder.FullName, file, start, values, pictures);
    }

    /// <summary>The size of the picture the screen hands out for <paramref name="name"/> now.</summary>
    private static (int Width, int Height) Shown(string name)
    {
        // The picture comes through a callback, and the check right after the call requires that
        // it has run by the time GetImage returns.
        Engine.Graphics.Sprite? sprite = null;
        PreviewHarness.Screen.GetImage(name, s => sprite = s);
        Assert.NotNull(sprite);
        return (sprite.Texture.Width, sprite.Texture.Height);
    }

    /// <summary>
    /// Loads a packaged picture straight from a resource store, without the preview's screen, to
    /// give the size that Shown is compared with. The path has no extension here.
    /// </summary>
    private static (int Width, int Height) PictureSize(string path)
    {
        var sprite = new Engine.Platform.ResourceStore(Linter.PackagedContent).LoadPicture(path);
        Assert.NotNull(sprite);
        return (sprite.Texture.Width, sprite.Texture.Height);
    }
}
