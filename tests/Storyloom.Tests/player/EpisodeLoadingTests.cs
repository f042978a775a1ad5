/*
 * Checks where an episode opens, what it saves while loading and how it stops when its text or
 * statistics cannot be read. Each test builds an EpisodeScreenHarness, which resets the static
 * Variables and makes a temporary save folder, then opens the screen and reads back the slot
 * names, the recorded events or the log. Saved places, the replay flag and episode ranks must
 * therefore be set after the harness is built and before the screen opens. Since Variables is
 * static, the class belongs to a test collection, whose tests do not run in parallel with one
 * another.
 */
using Storyloom.Engine.Logging;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EpisodeLoadingTests
{
    /// <summary>
    /// The first pick at q leads to p7, then the end; the second leads to dead, a dead end with no
    /// next passage. There is no passage called "old", which the outdated save relies on.
    /// </summary>
    private static readonly string Story = Episode(
        Slot("p1", "p2"), Slot("p2", "q"), Choice("q", Pick("Onwards", "p7"), Pick("Into the sea", "dead")),
        Slot("p7", "e"), Slot("dead", "", type: "deadend"), End("e"));

    /// <summary>
    /// Only a saved p7 outside a replay resumes in place. An empty id, the replay flag and a saved
    /// dead end each fall back to p1.
    /// </summary>
    [Theory]
    [InlineData("p7", false, "p7")]
    [InlineData("p7", true, "p1")]
    [InlineData("", false, "p1")]
    [InlineData("p1", false, "p1")]
    [InlineData("dead", false, "p1")]
    public void The_episode_starts_on_the_saved_passage_unless_it_is_a_replay_or_a_dead_end(string saved, bool replay, string first)
    {
        using var screen = new EpisodeScreenHarness(Story);
        Variables.episode = new Episode { idCurrentPassage = saved };
        screen.Saves.SaveEpisode("1", "1");
        Variables.isAReplay = replay;

        screen.Open();

        Assert.Equal(["Slot_" + first], screen.SlotNames);
    }

    [Fact]
    public void A_saved_place_the_text_no_longer_holds_starts_over_instead_of_resuming_in_the_old_text()
    {
        // The save keeps the passage table of the text it was made with: an updated episode, or
        // another file played under the same record, still finds the old passage there.
        using var screen = new EpisodeScreenHarness(Story);
        var saved = new Episode { idCurrentPassage = "old" };
        // The passage goes into the save's own table, so a lookup there would find "old" and its
        // next, p7. The test passes only if the id is checked against the text just read.
        saved.D_Passage["old"] = new Passage(Variables.PassageType.Narration, "p7", [], new Background(), [], [], [], [], System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, 0, [], Variables.TransitionType.None);
        Variables.episode = saved;
        screen.Saves.SaveEpisode("1", "1");
        Variables.isAReplay = false;

        screen.Open();

        Assert.Equal(["Slot_p1"], screen.SlotNames);
    }

    [Fact]
    public void A_reader_who_left_on_a_dead_end_comes_back_to_the_first_passage()
    {
        using var screen = new EpisodeScreenHarness(Story).Open();
        screen.Tap();
        screen.Tap();
        // Index 1 is the second pick, "Into the sea". The pick does not land on its target by
        // itself: the tap after it moves on to dead.
        screen.PressChoice(1);
        screen.Tap();
        Assert.Equal(["Slot_dead"], screen.SlotNames);
        Assert.True(screen.Screen.element_DeadEnd!.ActiveSelf, "a dead end offers the way home");

        // Home saves the place, the dead end; the lobby then opens the episode again.
        screen.Host.PressKey(Engine.Input.Key.Escape);
        screen.Host.StepSeconds(1);
        Assert.Equal("dead", screen.SavedEpisode()?["idCurrentPassage"]?.GetValue<string>());
        screen.World.Scenes.Load(SceneNumbers.Episode);
        screen.Host.StepFrames(3);
        Assert.Equal(["Slot_p1"], screen.SlotNames);
    }

    [Fact]
    public void A_file_whose_only_passage_is_the_end_shows_the_end_first()
    {
        using var screen = new EpisodeScreenHarness(Episode(End("only"))).Open();

        Assert.Contains("end only next none", screen.Events.Lines);
        Assert.Equal(["EndPanel"], screen.SlotNames);
    }

    [Fact]
    public void The_text_is_read_one_frame_after_the_screen_starts_and_the_episode_is_saved_before_the_first_slot()
    {
        using var screen = new EpisodeScreenHarness(Story);
        // The scene is loaded and stepped by hand because Open runs three frames at once, which
        // would hide what happens in which frame.
        screen.World.Scenes.Load(SceneNumbers.Episode);
        screen.Host.Step();
        Assert.Equal(["save 7"], screen.Events.Lines);

        screen.Host.Step();

        Assert.Equal(["save 7", "save 4", "slot p1", "save 4"], screen.Events.Lines);
    }

    [Fact]
    public void In_preview_mode_the_first_preload_list_is_requested_and_nothing_is_saved()
    {
        var xml = """
            <episode>
              <preload><image src="bg/one.png"/><image/><image src="bg/two.png"/></preload>
              <preload><image src="bg/three.png"/></preload>
              <passages>
            """ + Slot("p1", "e") + End("e") + "</passages></episode>";
        using var screen = new EpisodeScreenHarness(xml, mode: Manager_Episode.PreviewMode).Open();

        // The test starts the parse itself. The exact list below holds two messages, so it also
        // shows that the image without a src is passed over and that the second preload list is
        // not requested.
        screen.Screen.StartRoutine(screen.Screen.ParseXml(xml));
        screen.Host.StepFrames(2);

        Assert.Equal(["Preloading bg/one.png...", "Preloading bg/two.png..."], screen.Capture.Messages(LogLevel.Information).Where(m => m.StartsWith("Preloading", StringComparison.Ordinal)));
        Assert.Equal(["Slot_p1"], screen.SlotNames);
        Assert.Empty(screen.Events.Saves);
        Assert.False(Directory.Exists(Path.Combine(screen.Folder, "sgv")));
    }

    /// <summary>
    /// Three ways to fail: a passage without its format element, an episode with no passages, and
    /// XML that ends before its elements are closed.
    /// </summary>
    [Theory]
    [InlineData("<episode><passages><passage id=\"p1\" type=\"narration\"><next>e</next></passage></passages></episode>", "needs a <format> element")]
    [InlineData("<episode><passages></passages></episode>", "no passage")]
    [InlineData("<episode><passages>", "EPISODE:")]
    public void An_episode_that_cannot_be_read_shows_nothing_and_saves_nothing_after_the_start(string xml, string error)
    {
        using var screen = new EpisodeScreenHarness(xml).Open();
        // The extra half second gives a late slot or a second save time to appear before the
        // checks that there is none.
        screen.Host.StepSeconds(0.5f);

        Assert.Contains(screen.Capture.Messages(LogLevel.Error), m => m.Contains(error, StringComparison.Ordinal));
        Assert.Equal(["save 7"], screen.Events.Lines);
        Assert.Empty(screen.SlotNames);
        Assert.True(screen.Screen.element_LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Missing_choice_statistics_stop_the_loading_with_an_error()
    {
        using var screen = new EpisodeScreenHarness("", packaged: true);
        // The error names Choices/json/10 for rank 9: the number in the resource name is the rank
        // plus one.
        Variables.serieInfo!.D_Season[1].D_Episode[1].episodeRank = 9;

        screen.Open();

        Assert.Contains(screen.Capture.Messages(LogLevel.Error), m => m.Contains("Choices/json/10", StringComparison.Ordinal));
        Assert.Empty(screen.SlotNames);
    }

    /// <summary>
    /// For rank 0 the French text has the bare resource name, and the English one adds ".en".
    /// </summary>
    [Theory]
    [InlineData("en", "E1-zov.en", "The six o’clock ferry")]
    [InlineData("fr", "E1-zov", "Le ferry de dix-huit heures")]
    public void The_packaged_episode_is_read_in_the_readers_language(string language, string resource, string opening)
    {
        using var screen = new EpisodeScreenHarness("", language: language, packaged: true).Open();
        screen.Tap();

        Assert.Equal(resource, Manager_Episode.EpisodeResourceName(0, language));
        Assert.Contains(screen.Capture.Messages(LogLevel.Information), m => m == "Slot id : e1_001 and type Narration");
        Assert.StartsWith(opening, Variables.episode!.D_Passage["e1_001"].L_Textes[0].text, StringComparison.Ordinal);
    }
}
