/*
 * Tests how far a reader has come in an episode, first as plain counts on a passage graph, then as
 * the fraction the episode screen stores. EpisodeProgress gives the fewest slots to an end from a
 * passage, the slots left at it, and the fraction made of slots read and slots left. The last test
 * taps through the same branching episode on a screen harness and checks both the series record in
 * memory and the one on disk.
 */
using Storyloom.Flow;
using Storyloom.Tests.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Flow;

/// <summary>
/// The screen test goes through the static Variables.serieInfo, so the class joins the collection
/// whose tests do not run in parallel with each other.
/// </summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EpisodeProgressTests
{
    // a, b, then a choice: the short way is one slot (s1) to the end, the long way three (l1, l2, l3),
    // and a third way only to a dead end.
    private static readonly string Branching = Episode(
        Slot("a", "b"),
        Slot("b", "c"),
        Choice("c", Pick("Short", "s1"), Pick("Long", "l1"), Pick("Lost", "x")),
        Slot("s1", "e"),
        Slot("l1", "v"),
        Variable("v", "l2", "score = score + 1"),
        Slot("l2", "l3"),
        Slot("l3", "e"),
        Slot("x", "", type: "deadend"),
        End("e"));

    /// <summary>
    /// The starting slot counts itself: from a the way is a, b, s1, hence 3. The choice c and the
    /// variable v add nothing, so c gives 1 and v gives 2 (l2, l3).
    /// </summary>
    [Theory]
    [InlineData("a", 3)]
    [InlineData("b", 2)]
    [InlineData("c", 1)]
    [InlineData("l1", 3)]
    [InlineData("v", 2)]
    [InlineData("e", 0)]
    [InlineData("x", EpisodeProgress.NoEnd)]
    [InlineData("nowhere", EpisodeProgress.NoEnd)]
    public void The_fewest_slots_to_an_end_count_only_slots_and_take_the_shortest_way(string passage, int slots)
    {
        var progress = EpisodeProgress.Of(Read(Branching));

        Assert.Equal(slots, progress.FewestSlotsFrom(passage));
    }

    [Fact]
    public void A_slot_reached_is_read_so_it_is_not_left()
    {
        var progress = EpisodeProgress.Of(Read(Branching));

        Assert.Equal(2, progress.SlotsLeftAt("a"));
        Assert.Equal(1, progress.SlotsLeftAt("c"));
        Assert.Equal(0, progress.SlotsLeftAt("s1"));
    }

    /// <summary>
    /// The fraction is read / (read + left), so 1 and 3 give 0.25. With no end in reach, 3 read
    /// give 0.75, as if one slot were left; 4 of 4 is held at 0.99 until finished.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, 0f)]
    [InlineData(1, 3, false, 0.25f)]
    [InlineData(3, EpisodeProgress.NoEnd, false, 0.75f)]
    [InlineData(4, 0, false, 0.99f)]
    [InlineData(4, 0, true, 1f)]
    [InlineData(0, 0, true, 1f)]
    public void The_fraction_read_is_strictly_between_nought_and_one_while_reading_and_one_once_finished(int read, int left, bool finished, float expected)
    {
        Assert.Equal(expected, EpisodeProgress.Fraction(read, left, finished), 3);
    }

    [Fact]
    public void The_episode_screen_writes_the_fraction_read_at_each_save_point_into_the_series_record_and_one_at_the_end()
    {
        using var screen = new EpisodeScreenHarness(Branching).Open();
        var info = Variables.serieInfo!.D_Season[1].D_Episode[1];
        Assert.Equal(1f / 3, info.progression, 3);

        screen.Tap();
        Assert.Equal(2f / 3, info.progression, 3);
        Assert.Equal(2f / 3, SavedProgression(screen), 3);

        // This tap opens the panel. Choice 1, counted from 0, is the long way, so at l1 three
        // slots are read and l2 and l3 are left: 3 / 5.
        screen.Tap();
        screen.PressChoice(1);
        screen.Tap();
        Assert.Equal(3f / 5, info.progression, 3);

        screen.Tap();
        screen.Tap();
        screen.Tap();
        Assert.NotNull(screen.Screen.script_End);
        Assert.Equal(1, info.progression);
        Assert.Equal(1, SavedProgression(screen), 3);
    }

    private static float SavedProgression(EpisodeScreenHarness screen)
    {
        // The save has to be on disk before a second store, opened on the same folder and device
        // id, can read it back.
        screen.Saves.WaitUntilWritten();
        Assert.True(new Storyloom.Saves.SaveFileStore(screen.Folder, "test-device").TryRead(Storyloom.Saves.SavePaths.Serie(1), Storyloom.Saves.SavePaths.SerieKey(1), out var record));
        return record!["D_Season"]!["1"]!["D_Episode"]!["1"]!["progression"]!.GetValue<float>();
    }

    private static Episode Read(string xml)
    {
        var episode = new Episode();
        new EpisodeReader().ReadEpisode(xml, episode);
        return episode;
    }
}
