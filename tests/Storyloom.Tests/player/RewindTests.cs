/*
 * Reads a small episode with two choices on the episode screen and goes back to earlier panels,
 * checking that the screen, the variables, the reading history and the files all return together.
 * A usual test opens the harness, alternates taps and picks, rewinds, then compares with the state
 * the panel had. Variables is static and survives a reload of the scene: with isAReplay false a
 * reload resumes the saved reading, with true it starts over. History writes finish in the
 * background, so tests wait for them before looking at the file.
 */
using Storyloom.Engine.Input;
using Storyloom.Engine.Logging;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>The way back to a choice on the real episode screen: the keys, the button, the dead end's "Try again" and the history's file.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class RewindTests
{
    /// <summary>Two panels; the left way adds to the score and leads to a dead end, the right one to the end.</summary>
    private static readonly string TwoChoices = Episode(
        Slot("a", "b"),
        Slot("b", "q1", "split", height: 960),
        Choice("q1", Pick("Left", "l"), Pick("Right", "r")),
        Variable("l", "la", "score = score + 5", "seen = true"),
        Slot("la", "q2"),
        Choice("q2", Pick("On", "d"), Pick("Rich only", "e", "score > 100")),
        Slot("d", "", type: "deadend"),
        Variable("r", "ra", "count = count + 1"),
        Slot("ra", "e"),
        End("e"));

    [Theory]
    [InlineData("backspace")]
    [InlineData("mouse back")]
    [InlineData("button")]
    public void Back_after_a_pick_shows_the_panel_as_it_stood_and_a_new_pick_reads_as_if_it_was_the_first(string control)
    {
        using var screen = new EpisodeScreenHarness(TwoChoices).Open();
        Assert.False(screen.Screen.element_Back!.ActiveSelf);
        screen.Tap();
        Assert.Equal(["Slot_b"], screen.SlotNames);
        Assert.False(screen.Screen.element_Back!.ActiveSelf, "no choice was made yet: nothing to go back to");
        // Kept to show later that going back also takes back the count of slots read, not just the
        // picture on screen.
        var readAtPanel = screen.Screen.SlotsRead;

        screen.PressChoice(0);
        screen.Tap();
        Assert.Equal(["Slot_la"], screen.SlotNames);
        // The left pick runs through the assignment l before la is shown, so the score has gone
        // from 0 to 5 by now.
        Assert.Equal(5, Variables.episode!.D_Global_Current["score"].valueInt);
        Assert.True(screen.Screen.element_Back.ActiveSelf);

        Back(screen, control);

        Assert.Equal(["Slot_b"], screen.SlotNames);
        Assert.Equal(["Left", "Right"], screen.Panel!.miniManager_Choice.Select(c => c.label!.Text));
        // The two values are of different kinds, score a global and seen a local one, so both sets
        // must have been restored.
        Assert.Equal((0, false), (Variables.episode.D_Global_Current["score"].valueInt, Variables.episode.D_Local_Current["seen"].valueBool));
        Assert.Contains("back q1", screen.Events.Lines);
        Assert.Equal(readAtPanel, screen.Screen.SlotsRead);

        screen.PressChoice(1);
        screen.Tap();
        Assert.Equal(["Slot_ra"], screen.SlotNames);
        // The right way adds 1 to count. A score of 0 shows that nothing of the abandoned left way
        // is left over.
        Assert.Equal((0, 1), (Variables.episode.D_Global_Current["score"].valueInt, Variables.episode.D_Global_Current["count"].valueInt));
        // The saved game must follow the new way as well, or a restart would resume on the
        // abandoned one.
        Assert.Equal("ra", screen.SavedEpisode()?["idCurrentPassage"]?.GetValue<string>());
    }

    [Fact]
    public void Back_again_goes_to_the_choice_before_and_the_end_forgets_the_way_back()
    {
        using var screen = new EpisodeScreenHarness(TwoChoices).Open();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        // The tap before this one brought slot la; this one goes on from it to the second panel.
        screen.Tap();
        Assert.NotNull(screen.Panel);
        Assert.Equal("q2", screen.Panel!.id);

        // At a panel not yet picked, back leads to the one before.
        Back(screen, "backspace");
        Assert.Equal("q1", screen.Panel!.id);
        // After landing on q1 one point is left, so the history did not grow by going back.
        Assert.Equal(1, screen.Screen.RewindHistory.Count);

        screen.PressChoice(1);
        screen.Tap();
        screen.Tap();
        Assert.NotNull(screen.Screen.script_End);
        Assert.Equal(0, screen.Screen.RewindHistory.Count);
        Assert.False(screen.Screen.element_Back!.ActiveSelf);
        // The file is removed by a background write, so checking at once could still find it.
        screen.Screen.RewindFile!.WaitForWrites();
        Assert.False(File.Exists(screen.Screen.RewindFile.FullPath));
    }

    [Fact]
    public void A_dead_end_offers_try_again_which_goes_back_to_the_choice_that_led_there()
    {
        using var screen = new EpisodeScreenHarness(TwoChoices, language: "fr").Open();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        Assert.Contains("deadend d", screen.Events.Lines);
        screen.Host.StepSeconds(1.5f);

        // The French caption is checked along with the button, which is why the harness was opened
        // with that language.
        var again = screen.Screen.element_DeadEnd!.FindDescendant(EpisodeScreen.TryAgainButton)!;
        Assert.True(again.ActiveSelf);
        Assert.Equal("Réessayer", again.FindDescendant("label_TryAgain")!.GetComponent<Engine.Ui.Label>()!.Text);
        screen.Host.Tap(Engine.Hosting.HeadlessHost.ScreenCenter(again));
        screen.Host.StepFrames(2);

        Assert.Equal("q2", screen.Panel!.id);
        Assert.False(screen.Screen.element_DeadEnd.ActiveSelf);
        // The score keeps its 5: the rewind goes to q2, which was reached after the left pick had
        // added them, and not to the start.
        Assert.Equal(5, Variables.episode!.D_Global_Current["score"].valueInt);
    }

    [Fact]
    public void Side_by_side_the_dead_end_s_french_captions_each_stay_on_one_line_inside_their_button()
    {
        using var screen = new EpisodeScreenHarness(TwoChoices, language: "fr").Open();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Host.StepSeconds(1.5f);

        foreach (var (button, caption) in new[] { (EpisodeScreen.DeadEndHomeButton, "label_Home"), (EpisodeScreen.TryAgainButton, "label_TryAgain") })
        {
            var node = screen.Screen.element_DeadEnd!.FindDescendant(button)!;
            var label = node.FindDescendant(caption)!.GetComponent<Engine.Ui.Label>()!;
            // The preferred width is that of the caption set on one line; if it is larger than the
            // label, the text has to wrap or run out of it.
            Assert.True(label.PreferredWidth <= label.Rect.Width, $"\"{label.Text}\" is {label.PreferredWidth} wide in a caption of {label.Rect.Width}");
        }
    }

    [Fact]
    public void A_dead_end_with_no_choice_before_it_offers_only_the_way_home()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "d"), Slot("d", "", type: "deadend"))).Open();
        screen.Tap();
        screen.Host.StepSeconds(1.5f);
        Assert.False(screen.Screen.element_DeadEnd!.FindDescendant(EpisodeScreen.TryAgainButton)!.ActiveSelf);
        // With the second button hidden the way home has the row to itself, and this is its width
        // in that case.
        Assert.Equal(560, screen.Screen.element_DeadEnd.FindDescendant(EpisodeScreen.DeadEndHomeButton)!.Rect.Width);
    }

    [Fact]
    public void A_damaged_history_file_is_a_warning_and_an_empty_way_back()
    {
        // Declared outside the using block so that the last assertion can check, after disposal,
        // that the harness removed its folder.
        string folder;
        using (var first = new EpisodeScreenHarness(TwoChoices).Open())
        {
            first.Tap();
            first.PressChoice(0);
            first.Tap();
            first.Screen.RewindFile!.WaitForWrites();
            folder = first.Folder;
            var path = first.Screen.RewindFile.FullPath;

            // A second screen on the same folder resumes at "la" and reads the history, damaged
            // once the first screen has written it for the last time.
            Variables.isAReplay = false;
            first.World.Scenes.ReloadActive();
            first.Host.Step();
            // The JSON breaks off in the middle of a point, so it cannot be parsed at all.
            File.WriteAllText(path, "{ \"version\": 1, \"points\": [ { \"panel\": ");
            first.Host.StepFrames(10);
            Assert.Equal("la", first.Screen.idCurrentPassage);
            Assert.Equal(0, first.Screen.RewindHistory.Count);
            // With nothing to go back to, Rewind returns false and does not throw.
            Assert.False(first.Screen.Rewind());
            Assert.Contains(first.Capture.Messages(LogLevel.Warning), m => m.Contains("rewind-1-1.json", StringComparison.Ordinal));
        }

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_history_keeps_the_latest_choices_up_to_its_bound()
    {
        // A history of the test's own, filled by hand. The screen is there to supply the stepper
        // and the variables that the snapshots are taken from.
        var history = new RewindHistory();
        var xml = Episode(Slot("a", "q"), Choice("q", Pick("Again", "v")), Variable("v", "a", "count = count + 1"));
        using var screen = new EpisodeScreenHarness(xml).Open();
        for (var i = 0; i < RewindHistory.MaxPoints + 5; i++)
        {
            // Each snapshot is taken before count goes up, so the points carry 0, 1, 2 and so on.
            // A snapshot must keep its own values, or the later increments would show in the
            // points already recorded.
            history.Record(new RewindPoint(screen.Screen.Stepper.Snapshot() with { PanelId = "q" }, []));
            Variables.episode!.D_Global_Current["count"].valueInt++;
        }

        Assert.Equal(RewindHistory.MaxPoints, history.Count);
        // Five points too many were recorded, so those with counts 0 to 4 were dropped and the
        // oldest one left carries 5.
        Assert.Equal(5, history.Points[0].Snapshot.Globals.Values.Single(v => v.Name == "count").Int);
    }

    [Fact]
    public void The_history_lists_the_slots_read_and_the_picks_and_goes_back_from_a_pick()
    {
        using var screen = new EpisodeScreenHarness(TwoChoices, language: "fr").Open();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        screen.Tap();
        screen.Host.StepSeconds(0.3f);

        screen.Host.PressKey(Key.H);
        screen.Host.StepFrames(3);
        Assert.True(screen.Screen.HistoryOpen);
        var rows = History(screen);
        // The rows are slots a and b, the pick made at q1 and slot la. The panel q2 is open but
        // has no pick yet, so it adds no row.
        Assert.Equal(["Row", "Row", "Pick", "Row"], rows.Select(r => r.Name));
        Assert.Equal("Historique", screen.Screen.element_History!.FindDescendant("label_HistoryTitle")!.GetComponent<Engine.Ui.Label>()!.Text);
        Assert.Contains("Left", rows[2].FindDescendant("Text")!.GetComponent<Engine.Ui.Label>()!.Text, StringComparison.Ordinal);

        // Taps on the open history never reach the story, and Escape closes it without leaving.
        screen.Tap();
        Assert.Equal("q2", screen.Panel!.id);
        screen.Host.PressKey(Key.Escape);
        screen.Host.StepFrames(2);
        Assert.False(screen.Screen.HistoryOpen);
        Assert.Equal(SceneNumbers.Episode, screen.World.Scenes.ActiveIndex);

        screen.Screen.OpenHistory();
        screen.Host.StepFrames(3);
        // Index 2 is the row of the first pick, the same one whose text was checked above.
        var goBack = History(screen)[2].FindDescendant("button_GoBackHere")!;
        screen.Host.Tap(Engine.Hosting.HeadlessHost.ScreenCenter(goBack));
        screen.Host.StepFrames(2);
        Assert.False(screen.Screen.HistoryOpen);
        Assert.Equal("q1", screen.Panel!.id);
        Assert.Equal(0, Variables.episode!.D_Global_Current["score"].valueInt);
        // What was read after the chosen panel is cut from the list, including the pick itself.
        Assert.Equal(["a", "b"], screen.Screen.RewindHistory.Read.Select(r => r.Id));
    }

    [Fact]
    public void A_resumed_reading_keeps_the_history_and_the_way_back_from_before_the_restart()
    {
        using var screen = new EpisodeScreenHarness(TwoChoices).Open();
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();

        // The app closes and opens again on the same folder: the screen resumes on "la".
        Variables.isAReplay = false;
        screen.World.Scenes.ReloadActive();
        screen.Host.StepFrames(10);
        Assert.Equal("la", screen.Screen.idCurrentPassage);
        // The pick at q1 has an entry of its own between the slots, and la appears once although
        // it was shown both before and after the reload.
        Assert.Equal(["a", "b", "q1", "la"], screen.Screen.RewindHistory.Read.Select(r => r.Id));

        Assert.True(screen.Screen.Rewind());
        Assert.Equal("q1", screen.Panel!.id);
        Assert.Equal(["Slot_b"], screen.SlotNames);
        // Counts a and b alone: the panel is not a slot, and la was taken back.
        Assert.Equal(2, screen.Screen.SlotsRead);
    }

    [Fact]
    public void A_rewind_in_the_replay_of_a_finished_episode_leaves_it_finished()
    {
        using var screen = new EpisodeScreenHarness(TwoChoices).Open();
        screen.Tap();
        screen.PressChoice(1);
        screen.Tap();
        screen.Tap();
        Assert.NotNull(screen.Screen.script_End);
        Assert.Equal(Variables.episodeStatus.Finish, Variables.serieInfo!.FindEpisode(1, 1)!.status);

        Variables.isAReplay = true;
        screen.World.Scenes.ReloadActive();
        screen.Host.StepFrames(10);
        // A replay must not offer the choices of the reading before it, so it begins without any
        // points.
        Assert.Equal(0, screen.Screen.RewindHistory.Count);
        screen.Tap();
        screen.PressChoice(0);
        screen.Tap();
        Assert.True(screen.Screen.Rewind());
        screen.PressChoice(1);
        screen.Tap();
        screen.Tap();

        Assert.NotNull(screen.Screen.script_End);
        // Looked at after a pick, a rewind and a second ending, all within the replay.
        Assert.Equal(Variables.episodeStatus.Finish, Variables.serieInfo!.FindEpisode(1, 1)!.status);
        // The score is 0 because the left way was undone. The count is 1 and not 2, so the replay
        // began from the starting values and not from those the first reading ended with.
        Assert.Equal((0, 1), (Variables.episode!.D_Global_Current["score"].valueInt, Variables.episode.D_Global_Current["count"].valueInt));
    }

    /// <summary>
    /// Rows marked for destruction can still be among the children, so they are left out; counting
    /// them would shift the indexes the tests use.
    /// </summary>
    private static List<Engine.Node> History(EpisodeScreenHarness screen) =>
        [.. screen.Screen.element_History!.FindDescendant("scroll_History")!.GetComponent<Engine.Ui.ScrollView>()!.Content!.Node.Children.Where(n => !n.IsDestroyPending)];

    private static void Back(EpisodeScreenHarness screen, string control)
    {
        screen.Host.StepSeconds(0.25f);
        switch (control)
        {
            case "backspace":
                screen.Host.PressKey(Key.Backspace);
                break;
            case "mouse back":
                screen.Host.PressKey(Key.MouseBack);
                break;
            // Any name other than the two keys taps the button, so a misspelt control would pass
            // as "button" without a word.
            default:
                screen.Host.Tap(Engine.Hosting.HeadlessHost.ScreenCenter(screen.Screen.element_Back!));
                break;
        }

        // Lets the screen act on the input before the caller looks at the panel.
        screen.Host.StepFrames(2);
    }
}
