/*
 * Checks how the episode screen moves from passage to passage: which slots stay in view, what a
 * tap, a delay or a finished animation leads to, when progress is saved, and how loops and missing
 * targets end. The tests write small episodes with the PlayerXml helpers, open them in an
 * EpisodeScreenHarness, drive them by taps and stepped time, then read slot names, recorded
 * events, log messages and the static Variables. Variables is shared by the whole process, so the
 * class belongs to the AppStateCollection, whose tests xUnit does not run in parallel with each
 * other.
 */
using Storyloom.Engine.Logging;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SequencerTests
{
    [Fact]
    public void A_run_of_split_passages_shows_every_slot_in_one_view_and_saves_twice()
    {
        // Slots a and b are split, so each pulls in the next without a tap. Slot c is given no
        // split transition, which ends the run and leaves d waiting.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", "split", height: 960),
            Slot("b", "c", "split", height: 960),
            Slot("c", "d", type: "dialog", height: 960),
            Slot("d", "e"),
            End("e"))).Open();

        Assert.Equal(["Slot_a", "Slot_b", "Slot_c"], screen.SlotNames);

        // Screen start (all kinds), text read, then the dialog's own save and the second narration's
        // split save; the first narration finds the run already saved.
        Assert.Equal([7, 4, 4, 4], screen.Events.Saves);
        // The save points at the last passage of the run, not at the first one on screen.
        Assert.Equal("c", screen.SavedEpisode()?["idCurrentPassage"]?.GetValue<string>());
        Assert.True(screen.Screen.alreadySaved);

        // One tap clears all three slots together and resets alreadySaved, so the next passage can
        // be saved in its turn.
        screen.Tap();
        Assert.Equal(["Slot_d"], screen.SlotNames);
        Assert.False(screen.Screen.alreadySaved);
    }

    [Fact]
    public void A_split_tap_passage_adds_the_next_slot_below_and_a_none_passage_clears_the_view()
    {
        // The transition of the slot being left decides what happens to the view: a keeps its slot
        // when b arrives, while b, given no transition, has both removed before c.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", "split_tap", height: 960),
            Slot("b", "c", height: 960),
            Slot("c", "d"),
            End("d"))).Open();

        Assert.Equal(["Slot_a"], screen.SlotNames);
        screen.Tap();
        Assert.Equal(["Slot_a", "Slot_b"], screen.SlotNames);
        screen.Tap();
        Assert.Equal(["Slot_c"], screen.SlotNames);
    }

    [Fact]
    public void After_a_pick_the_next_tap_removes_the_panel_and_the_slots_and_shows_the_target()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "q"),
            Choice("q", Pick("Left", "l"), Pick("Right", "r")),
            Slot("l", "e"),
            Slot("r", "e"),
            End("e"))).Open();
        screen.Tap();
        Assert.NotNull(screen.Panel);
        Assert.Equal(["Slot_a"], screen.SlotNames);

        // Choices are counted from zero, so 1 is "Right". The pick only stores its target in
        // nextIdAfterTap; the panel stays until a tap.
        screen.PressChoice(1);
        Assert.Contains("pick 1 -> r", screen.Events.Lines);
        Assert.Equal("r", screen.Screen.nextIdAfterTap);
        Assert.True(screen.Screen.WaitForTapChoice);

        // Taps come back 0.2 seconds after the pick.
        screen.Host.Tap(screen.Host.ScreenSize / 2);
        Assert.NotNull(screen.Panel);

        screen.Tap();
        Assert.Null(screen.Panel);
        Assert.Equal(["Slot_r"], screen.SlotNames);
    }

    [Fact]
    public void A_target_that_is_itself_a_choice_keeps_the_slots_and_its_panel_takes_the_old_ones_place()
    {
        // The jump between the two choices shows nothing, so the sequencer has to look past it to
        // find that the real target is another choice and that the slots must stay.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "q1"),
            Choice("q1", Pick("Go on", "j")),
            Jump("j", "q2"),
            Choice("q2", Pick("Stay", "e"), Pick("Leave", "e")),
            End("e"))).Open();
        screen.Tap();
        screen.PressChoice(0);

        screen.Tap();

        Assert.Equal(["Slot_a"], screen.SlotNames);
        Assert.Equal("q2", screen.Panel?.id);
        // A removed panel can still be listed among the children while its destruction is pending,
        // so only the others are counted.
        Assert.Single(screen.Screen.parent_ChoiceContainer!.Children, n => !n.IsDestroyPending);
        // Both picks lead to e, so the index in the event is what proves that the new panel
        // handled the press.
        screen.PressChoice(1);
        Assert.Contains("pick 1 -> e", screen.Events.Lines);
    }

    [Fact]
    public void A_condition_without_a_true_branch_restarts_the_episode_from_its_first_passage()
    {
        // Score starts at 0, so "score > 5" fails and there is no other branch. The condition then
        // yields the id "Error", which no passage has, and the failed lookup triggers the restart.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "c"),
            Condition("c", ("score > 5", "b")),
            Slot("b", "e"),
            End("e"))).Open();
        // Kept for the comparison below: a restart builds a new screen object instead of reusing
        // this one.
        var first = screen.Screen;

        screen.Tap();
        screen.Host.StepFrames(3);

        Assert.Contains("Passage id : Error not found in this episode", screen.Capture.Messages(LogLevel.Information));
        Assert.Equal(["slot a", "restart Error", "slot a"], screen.Events.Lines.Where(l => !l.StartsWith("save", StringComparison.Ordinal)));
        Assert.True(Variables.isAReplay);
        Assert.NotSame(first, screen.Screen);
        Assert.Equal(["Slot_a"], screen.SlotNames);
    }

    [Fact]
    public void Showing_the_first_passage_again_resets_the_story_variables()
    {
        // The first tap runs a, v, b and raises score from 0 to 5. The second runs b, j, a, and
        // showing a again puts score back to 0 and seen back to false, so both global and local
        // variables are covered.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "v"),
            Variable("v", "b", "score = score + 5", "seen = true"),
            Slot("b", "j"),
            Jump("j", "a"))).Open();
        int Score() => Variables.episode!.D_Global_Current["score"].valueInt;

        screen.Tap();
        Assert.Equal(5, Score());
        Assert.True(Variables.episode!.D_Local_Current["seen"].valueBool);

        screen.Tap();
        Assert.Equal(["Slot_a"], screen.SlotNames);
        Assert.Equal(0, Score());
        Assert.False(Variables.episode!.D_Local_Current["seen"].valueBool);
    }

    [Fact]
    public void Passages_that_show_nothing_lead_to_the_next_seen_one_with_their_assignments_applied()
    {
        // The variable and achievement passages need no tap of their own. The save names n, the
        // passage on screen, and not one of those passed through.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "v"),
            Variable("v", "prize", "score = 3"),
            Achievement("prize", "n"),
            Slot("n", "e"),
            End("e"))).Open();

        screen.Tap();

        Assert.Equal(["Slot_n"], screen.SlotNames);
        Assert.Equal(3, Variables.episode!.D_Global_Current["score"].valueInt);
        Assert.Equal("n", screen.SavedEpisode()?["idCurrentPassage"]?.GetValue<string>());
    }

    [Fact]
    public void A_split_delay_passage_goes_on_by_itself_after_a_second_and_a_half_and_taps_before_do_nothing()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", "split_delay", height: 960),
            Slot("b", "c", height: 960),
            Slot("c", "d"),
            End("d"))).Open();

        screen.Tap();
        Assert.Equal(["Slot_a"], screen.SlotNames);

        // These 1.2 seconds are shorter than the delay itself, so the check also counts on the
        // time already used up by opening the screen and tapping.
        screen.Host.StepSeconds(1.2f);
        Assert.Equal(["Slot_a", "Slot_b"], screen.SlotNames);

        // Slot b has no delay, so taps work again and clear both slots.
        screen.Tap();
        Assert.Equal(["Slot_c"], screen.SlotNames);
    }

    [Fact]
    public void Waiting_for_animations_goes_on_once_every_slot_animation_has_completed()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", animations: Animation("background,position,x", "40", easeTime: 1)),
            Slot("b", "c"),
            End("c"))).Open();
        // The test sets this wait by hand. The old wait state must be cleared first, or clearing
        // would also wipe the flag set here.
        screen.Screen.ClearWaitState();
        screen.Screen.WaitForAnim = true;

        // The animation lasts 1 second: at 0.5 it is still playing, and at 1.2 it has ended and
        // the story has moved on without a tap.
        screen.Host.StepSeconds(0.5f);
        Assert.Equal(["Slot_a"], screen.SlotNames);

        screen.Host.StepSeconds(0.7f);
        Assert.Equal(["Slot_b"], screen.SlotNames);
        Assert.False(screen.Screen.WaitForAnim);
    }

    [Fact]
    public void A_cycle_of_passages_that_never_wait_stops_the_story_and_names_the_cycle()
    {
        // A null expression makes a branch that holds without a test. No variable changes between
        // c1 and j1, so the second visit to c1 finds the same state as the first.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "c1"),
            Condition("c1", (null, "j1")),
            Jump("j1", "c1"))).Open();

        screen.Tap();
        screen.Host.StepSeconds(1);

        var error = Assert.Single(screen.Capture.Messages(LogLevel.Error));
        Assert.Contains("c1 → j1 → c1", error);
        Assert.Equal(["Slot_a"], screen.SlotNames.Where(n => n.StartsWith("Slot", StringComparison.Ordinal)));

        // The reader can still leave.
        screen.Host.PressKey(Engine.Input.Key.Escape);
        screen.Host.StepSeconds(1);
        screen.WaitForScene(SceneNumbers.Lobby);
        Assert.Equal(SceneNumbers.Lobby, screen.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_counting_loop_of_six_hundred_rounds_runs_to_its_end_and_is_not_taken_for_a_cycle()
    {
        // While count is below 600 both branches would hold, and the loop goes on because the
        // first one listed wins. At count 600 it fails and the null branch leads to b. The same
        // passages recur, but with a new count each round, which is what sets this apart from a
        // true cycle.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "v"),
            Variable("v", "c", "count = count + 1"),
            Condition("c", ("count < 600", "v"), (null, "b")),
            Slot("b", "e"),
            End("e"))).Open();

        screen.Tap();
        screen.Host.StepSeconds(1);

        Assert.Empty(screen.Capture.Messages(LogLevel.Error));
        Assert.Equal(["Slot_b"], screen.SlotNames.Where(n => n.StartsWith("Slot", StringComparison.Ordinal)));
        Assert.Equal(600, Storyloom.Variables.episode!.D_Global_Current["count"].valueInt);
    }

    [Fact]
    public void A_loop_whose_variables_never_repeat_stops_at_the_step_budget_without_exhausting_the_stack()
    {
        // Nothing ends this loop, and count differs each round, so a check for repeated states
        // cannot catch it; only the limit on steps can.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "v"),
            Variable("v", "j", "count = count + 1"),
            Jump("j", "v"))).Open();

        screen.Tap();
        screen.Host.StepSeconds(1);

        var error = Assert.Single(screen.Capture.Messages(LogLevel.Error));
        Assert.Contains("v → j → v", error);
        // One round is two passages, v and j, so 50,000 additions stand for 100,000 passages run
        // within one tap.
        Assert.Equal(50_000, Storyloom.Variables.episode!.D_Global_Current["count"].valueInt);
    }

    [Fact]
    public void A_choice_passage_whose_choices_are_all_locked_shows_an_empty_panel_with_a_warning()
    {
        // Score is 0, so the only pick is locked. The panel still opens, with no choices in it,
        // and the warning has to name the passage.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "q"),
            Choice("q", Pick("Only with a high score", "e", "score > 10")),
            End("e"))).Open();

        screen.Tap();

        var panel = Assert.IsType<Manager_Choice>(screen.Panel);
        Assert.Empty(panel.miniManager_Choice);
        Assert.Equal(520, panel.Rect.Height);
        Assert.Contains(screen.Capture.Messages(LogLevel.Warning), m => m.Contains("q", StringComparison.Ordinal) && m.Contains("locked", StringComparison.Ordinal));
    }

    [Fact]
    public void In_preview_mode_nothing_is_saved_missing_passages_are_ignored_and_no_next_episode_is_offered()
    {
        // Slot a points to an id that does not exist, which outside preview mode would restart the
        // episode.
        var xml = Episode(Slot("a", "missing"), Slot("b", "e"), End("e"));
        using var screen = new EpisodeScreenHarness(xml, mode: Manager_Episode.PreviewMode);
        screen.Open();
        Assert.False(screen.Screen.element_LoadingPanel!.ActiveSelf);
        Assert.Empty(screen.Events.Lines);

        // Opening in preview mode shows no passage by itself, so the test starts the parsing
        // routine and gives it frames to run.
        screen.Screen.StartRoutine(screen.Screen.ParseXml(xml));
        screen.Host.StepFrames(2);
        Assert.Equal(["Slot_a"], screen.SlotNames);
        screen.Tap();
        screen.Host.StepFrames(2);

        Assert.DoesNotContain(screen.Events.Lines, l => l.StartsWith("restart", StringComparison.Ordinal) || l.StartsWith("save", StringComparison.Ordinal));
        // The missing id still becomes the current passage, although nothing is shown for it.
        Assert.Equal("missing", screen.Screen.idCurrentPassage);
        Assert.False(File.Exists(Path.Combine(screen.Folder, "sgv", "serie-1.sgv")));

        // The missing passage leads nowhere, so the test sets the target itself to reach the end
        // panel.
        screen.Screen.nextIdAfterTap = "e";
        screen.Screen.ClearScreenAndShowNext(false);
        Assert.False(screen.Screen.script_End!.element_NextEpisode!.ActiveSelf);
        Assert.Contains("end e next none", screen.Events.Lines);
    }
}
