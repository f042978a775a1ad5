using Storyloom.Engine.Input;
using Storyloom.Player;
using Storyloom.Reading;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>Skip of seen slots and auto-forward on the real episode screen.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SkipTests
{
    private static readonly string Story = Episode(
        Slot("a", "v"),
        Variable("v", "b", "count = count + 1"),
        Slot("b", "c", "split_tap"),
        Slot("c", "q"),
        Choice("q", Pick("Left", "l"), Pick("Right", "r")),
        Variable("l", "ls", "score = score + 3"),
        Slot("ls", "e"),
        Slot("r", "e"),
        End("e"));

    [Fact]
    public void Skipping_a_replay_to_the_end_saves_what_reading_it_slowly_saves()
    {
        using var screen = new EpisodeScreenHarness(Story).Open();
        ReadSlowly(screen, pick: 0);
        var read = screen.SavedEpisode()!.ToJsonString();
        var taps = screen.Events.Lines.Count(l => l.StartsWith("slot", StringComparison.Ordinal));

        Replay(screen);
        screen.Host.KeyDown(Key.LeftControl);
        screen.Host.StepSeconds(1.5f);
        Assert.Equal("q", screen.Panel!.id);
        screen.PressChoice(0);
        screen.Host.StepSeconds(1.5f);
        screen.Host.KeyUp(Key.LeftControl);

        Assert.NotNull(screen.Screen.script_End);
        Assert.Equal(read, screen.SavedEpisode()!.ToJsonString());
        Assert.Equal(2 * taps, screen.Events.Lines.Count(l => l.StartsWith("slot", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_skip_toggle_stops_at_the_first_slot_never_seen_and_at_a_choice()
    {
        using var screen = new EpisodeScreenHarness(Story).Open();
        ReadSlowly(screen, pick: 0);
        screen.Screen.Seen!.WaitForWrites();

        Replay(screen);
        screen.Screen.ToggleSkip();
        screen.Host.StepSeconds(1.5f);
        Assert.Equal("q", screen.Panel!.id);
        Assert.False(screen.Screen.SkipToggled);

        // The other way was never read: skip stops on its first slot.
        screen.Screen.ToggleSkip();
        screen.PressChoice(1);
        screen.Host.StepSeconds(1.5f);
        Assert.Equal(["Slot_r"], screen.SlotNames);
        Assert.False(screen.Screen.SkipToggled);
        Assert.Null(screen.Screen.script_End);
    }

    [Fact]
    public void With_unread_text_skipped_too_in_the_settings_the_toggle_runs_the_way_never_read_to_the_end()
    {
        using var screen = new EpisodeScreenHarness(Story).Open();
        ReadSlowly(screen, pick: 0);
        screen.Screen.Seen!.WaitForWrites();
        var reading = ReadingState.Of(screen.World);
        reading.Change(reading.Settings with { SkipUnseen = true });

        Replay(screen);
        screen.Screen.ToggleSkip();
        screen.Host.StepSeconds(1.5f);
        Assert.Equal("q", screen.Panel!.id);
        screen.Screen.ToggleSkip();
        screen.PressChoice(1);
        screen.Host.StepSeconds(1.5f);

        Assert.NotNull(screen.Screen.script_End);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Auto_forward_goes_on_after_a_wait_that_grows_with_the_text_and_the_chosen_speed_and_stops_at_a_choice(float delay)
    {
        using var screen = new EpisodeScreenHarness(Story).Open();
        var reading = ReadingState.Of(screen.World);
        reading.Change(reading.Settings with { AutoDelay = delay });
        screen.Host.PressKey(Key.A);
        screen.Host.Step();
        Assert.True(screen.Screen.AutoForward);

        var wait = (Manager_Episode.AutoBaseSeconds + (Manager_Episode.AutoSecondsPerCharacter * "Text of a.".Length)) * delay;
        screen.Host.StepSeconds(wait - 0.2f);
        Assert.Equal(["Slot_a"], screen.SlotNames);
        screen.Host.StepSeconds(0.4f);
        Assert.Equal(["Slot_b"], screen.SlotNames);

        screen.Host.StepSeconds(10);
        Assert.Equal("q", screen.Panel!.id);
        Assert.Equal(["Slot_b", "Slot_c"], screen.SlotNames);
    }

    private static void ReadSlowly(EpisodeScreenHarness screen, int pick)
    {
        for (var i = 0; i < 20 && screen.Panel is null; i++)
        {
            screen.Tap();
        }

        screen.PressChoice(pick);
        for (var i = 0; i < 20 && screen.Screen.script_End is null; i++)
        {
            screen.Tap();
        }

        Assert.NotNull(screen.Screen.script_End);
    }

    /// <summary>The series page's replay: the screen again, from the first passage.</summary>
    private static void Replay(EpisodeScreenHarness screen)
    {
        Variables.isAReplay = true;
        screen.World.Scenes.ReloadActive();
        screen.Host.StepFrames(10);
        Assert.Equal("a", screen.Screen.idCurrentPassage);
    }
}
