/*
 * Drives the episode screen through a harness with simulated touches and keys, and checks which
 * inputs move the story on. Each test builds a small episode from PlayerXml helpers, opens it,
 * steps the host's clock and reads the visible slot names. Time moves only when a test steps the
 * host, so the gap between two taps is chosen exactly. The episode state sits in the static
 * Variables class, which is why the class joins the AppState collection and does not run in
 * parallel with that collection's other tests.
 */
using System.Numerics;
using Storyloom.Engine.Input;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class TapGateTests
{
    /// <summary>
    /// A straight chain a, b, c, d: the visible slot name tells how many taps were accepted, with
    /// Slot_a meaning none.
    /// </summary>
    private static readonly string ThreeSlots = Episode(Slot("a", "b"), Slot("b", "c"), Slot("c", "d"), End("d"));

    [Fact]
    public void A_tap_within_two_tenths_of_a_second_of_the_last_accepted_one_is_ignored()
    {
        using var screen = new EpisodeScreenHarness(ThreeSlots).Open();
        screen.Tap();
        Assert.Equal(["Slot_b"], screen.SlotNames);

        // Only 0.1 s passes, half the interval, and the tap goes straight to the host so that
        // nothing else adds time before it.
        screen.Host.StepSeconds(0.1f);
        screen.Host.Tap(screen.Host.ScreenSize / 2);
        Assert.Equal(["Slot_b"], screen.SlotNames);

        screen.Tap();
        Assert.Equal(["Slot_c"], screen.SlotNames);
    }

    /// <summary>
    /// 1920 - 128 = 1792, so y grows upwards and the limit itself belongs to the dead band: 1792 is
    /// ignored, 1791 advances.
    /// </summary>
    [Theory]
    [InlineData(1919, false)]
    [InlineData(1792, false)]
    [InlineData(1791, true)]
    public void A_tap_ending_within_128_pixels_of_the_top_never_advances_the_story(float y, bool advances)
    {
        using var screen = new EpisodeScreenHarness(ThreeSlots).Open();
        // Gets past the 0.2 s interval first, so that only the position can decide the result.
        screen.Host.StepSeconds(0.3f);

        screen.Host.Tap(new Vector2(700, y));

        Assert.Equal(advances ? ["Slot_b"] : ["Slot_a"], screen.SlotNames);
    }

    [Fact]
    public void A_tap_that_advances_nothing_still_restarts_the_interval()
    {
        using var screen = new EpisodeScreenHarness(ThreeSlots).Open();
        // With no wait pending, the next tap has nothing to advance, yet it must still set
        // lastTape.
        screen.Screen.ClearWaitState();
        screen.Tap();
        var lastTape = screen.Screen.lastTape;
        Assert.True(lastTape > 0);

        // The story could now advance on a tap, so only the interval can hold back the one that
        // comes 0.1 s later.
        screen.Screen.WaitForTapWithReset = true;
        screen.Host.StepSeconds(0.1f);
        screen.Host.Tap(screen.Host.ScreenSize / 2);

        Assert.Equal(["Slot_a"], screen.SlotNames);
        // A refused tap leaves lastTape alone, so rapid tapping does not keep pushing the interval
        // forward.
        Assert.Equal(lastTape, screen.Screen.lastTape);
    }

    [Fact]
    public void Only_the_first_finger_counts()
    {
        using var screen = new EpisodeScreenHarness(ThreeSlots).Open();
        screen.Host.StepSeconds(0.3f);

        screen.Host.TouchDown(new Vector2(300, 900), finger: 0);
        screen.Host.TouchDown(new Vector2(700, 900), finger: 1);
        screen.Host.Step();
        // Finger 1 lifts while finger 0 is still down, and must not count as a tap. The story
        // moves only when finger 0 is released.
        screen.Host.TouchUp(finger: 1);
        screen.Host.StepFrames(2);
        Assert.Equal(["Slot_a"], screen.SlotNames);

        screen.Host.TouchUp(finger: 0);
        screen.Host.Step();
        Assert.Equal(["Slot_b"], screen.SlotNames);
    }

    [Fact]
    public void Taps_are_off_from_a_choice_until_two_tenths_of_a_second_after_the_pick()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "q"), Choice("q", Pick("Yes", "b"), Pick("No", "b")), Slot("b", "e"), End("e"))).Open();
        screen.Tap();
        Assert.False(screen.Screen.touchAvailable);

        screen.PressChoice(0);
        Assert.False(screen.Screen.touchAvailable);
        // Exactly 0.2 s after the pick is already enough: the end of the interval counts as open.
        screen.Host.StepSeconds(0.2f);
        Assert.True(screen.Screen.touchAvailable);
    }

    [Fact]
    public void The_back_key_saves_the_reader_and_the_episode_and_returns_to_the_lobby()
    {
        using var screen = new EpisodeScreenHarness(ThreeSlots).Open();
        screen.Tap();
        var savesBefore = screen.Events.Saves.Count;

        screen.Host.PressKey(Key.Escape);
        screen.Host.Step();
        // The count taken before the key press is also the index of the first save made after it.
        Assert.Equal(5, screen.Events.Saves[savesBefore]);
        Assert.True(screen.Saves.lastUploadTime < 0);

        screen.Host.StepSeconds(1);
        screen.WaitForScene(SceneNumbers.Lobby);
        Assert.Equal(SceneNumbers.Lobby, screen.World.Scenes.ActiveIndex);
        // The back key leaves the episode, not the game.
        Assert.False(screen.World.QuitRequested);
    }

    [Fact]
    public void The_keyboard_taps_with_space_enter_and_the_right_arrow_and_presses_choices_with_the_number_keys()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "c"), Slot("c", "q"), Choice("q", Pick("One", "e"), Pick("Two", "e")), End("e"))).Open();

        // The right arrow goes from c to the choice q, which has no slot of its own, so Slot_c
        // stays visible. Each round steps 0.25 s to clear the 0.2 s interval.
        foreach (var (key, shown) in new[] { (Key.Space, "Slot_b"), (Key.Enter, "Slot_c"), (Key.Right, "Slot_c") })
        {
            screen.Host.StepSeconds(0.25f);
            screen.Host.PressKey(key);
            screen.Host.StepFrames(2);
            Assert.Equal([shown], screen.SlotNames);
        }

        Assert.NotNull(screen.Panel);
        screen.Host.StepSeconds(0.6f);
        screen.Host.PressKey(Key.Digit2);
        screen.Host.Step();
        // Picks are numbered from zero, so the key for 2 reports pick 1.
        Assert.Contains("pick 1 -> e", screen.Events.Lines);
    }

    [Fact]
    public void A_replay_opens_the_episode_again_before_it_is_read()
    {
        // The screen is not opened here, because the status and the replay flag must be set before
        // the scene loads.
        using var screen = new EpisodeScreenHarness(ThreeSlots);
        Variables.serieInfo!.D_Season[1].D_Episode[1].status = Variables.episodeStatus.Finish;
        Variables.isAReplay = true;

        screen.World.Scenes.Load(SceneNumbers.Episode);
        screen.Host.Step();

        Assert.Equal(Variables.episodeStatus.Open, Variables.serieInfo.D_Season[1].D_Episode[1].status);
        Assert.True(string.IsNullOrEmpty(Variables.episode?.idFirstPassage), "the episode is read one frame after the screen starts");
    }
}
