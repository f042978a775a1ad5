/*
 * Checks that the reading screen can be worked from the keyboard: the end panel, the top bar and
 * settings, a choice, and the list of keys. Each test opens the real screen on the headless host,
 * presses keys, steps the host so that the screen reacts, and then reads the ringed button from
 * KeyFocus or the resulting state. The steps between key and check matter, because a key press is
 * handled as frames run. AddNextEpisode must come after the harness is built, which replaces the
 * series data, and before the screen opens.
 */
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using Storyloom.Reading;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class KeyboardTests
{
    private static readonly string OneSlotThenEnd = Episode(Slot("a", "e"), End("e"));

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Digit1)]
    public void On_the_end_panel_enter_space_and_one_press_next_episode(Key key)
    {
        using var screen = new EpisodeScreenHarness(OneSlotThenEnd);
        AddNextEpisode();
        screen.Open();
        // One tap leaves slot a, the only one, for the end panel; the second of waiting lets the
        // panel settle before a key is pressed.
        screen.Tap();
        screen.Host.StepSeconds(1);
        // The old screen is kept so that the test can tell a newly loaded episode screen from the
        // same one still showing.
        var before = screen.Screen;

        screen.Host.PressKey(key);
        screen.Host.StepSeconds(1);

        Assert.Equal(2, Variables.idCurrentEpisode);
        Assert.NotSame(before, screen.Screen);
    }

    [Fact]
    public void Tab_rings_the_end_panels_buttons_in_turn_and_enter_presses_the_ringed_one()
    {
        using var screen = new EpisodeScreenHarness(OneSlotThenEnd);
        AddNextEpisode();
        screen.Open();
        screen.Tap();
        screen.Host.StepSeconds(1);
        var focus = screen.World.Scenes.Active.FindComponent<KeyFocus>()!;

        screen.Host.PressKey(Key.Tab);
        screen.Host.Step();
        Assert.Equal("element_NextEpisode", focus.Focused!.Node.Name);
        Assert.True(focus.Focused.Node.Find(KeyFocus.RingName)!.ActiveSelf);

        // Down moves the ring on just as Tab does, and the button it leaves must lose its ring.
        screen.Host.PressKey(Key.Down);
        screen.Host.Step();
        Assert.Equal(EndPanelTemplate.SerieButton, focus.Focused!.Node.Name);
        Assert.False(screen.Screen.script_End!.element_NextEpisode!.Find(KeyFocus.RingName)!.ActiveSelf);

        screen.Host.PressKey(Key.Enter);
        screen.Host.StepSeconds(1);
        // The lobby's pictures decode in real time, so a fixed number of frames might not be
        // enough to reach it.
        screen.WaitForScene(SceneNumbers.Lobby);
        Assert.True(Variables.AddSerie);
    }

    [Fact]
    public void The_settings_are_reached_with_tab_from_the_top_bar_and_work_from_the_keyboard_alone()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "e"), End("e"))).Open();
        screen.Host.StepSeconds(1.5f);
        var focus = screen.World.Scenes.Active.FindComponent<KeyFocus>()!;

        // Along the top bar from home to the settings (the back button shows only once there is a choice to go back to).
        var rung = new List<string>();
        // The limit of eight presses ends the loop if the settings button is never ringed; the
        // check of the last name then fails instead of the test hanging.
        do
        {
            screen.Host.PressKey(Key.Tab);
            screen.Host.Step();
            rung.Add(focus.Focused!.Node.Name);
        }
        while (rung[^1] != ReadingQuickPanel.OpenButton && rung.Count < 8);

        Assert.Equal(EpisodeScreen.HomeButton, rung[0]);
        Assert.Equal(ReadingQuickPanel.OpenButton, rung[^1]);
        screen.Host.PressKey(Key.Enter);
        screen.Host.Step();
        Assert.True(screen.Screen.ReadingSettingsOpen);
        // Enter went to the ringed button only: had it also read on, slot b would be showing.
        Assert.Equal(["Slot_a"], screen.SlotNames);

        // The card's close button, then the text size's smaller and larger steps.
        for (var i = 0; i < 3; i++)
        {
            screen.Host.PressKey(Key.Tab);
            screen.Host.Step();
        }

        Assert.Equal(ReadingPanel.TextSizeUp, focus.Focused!.Node.Name);
        screen.Host.PressKey(Key.Space);
        screen.Host.Step();
        Assert.Equal(1.15f, ReadingState.Of(screen.World).Settings.TextScale);

        screen.Host.PressKey(Key.Escape);
        screen.Host.Step();
        Assert.False(screen.Screen.ReadingSettingsOpen);
        // Enter reads on here as a tap would, so the test first waits a little longer than the
        // 0.25 s the harness leaves before a tap.
        screen.Host.StepSeconds(0.3f);
        screen.Host.PressKey(Key.Enter);
        screen.Host.Step();
        Assert.Equal(["Slot_b"], screen.SlotNames);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void At_a_choice_tab_rings_the_offered_choices_first_then_the_controls_and_enter_picks_the_ringed_one(float width, float height)
    {
        using var screen = new EpisodeScreenHarness(Episode(Choice("q", Pick("Left", "l"), Pick("Right", "r")), Slot("l", "e"), Slot("r", "e"), End("e")));
        screen.Host.ScreenSize = new System.Numerics.Vector2(width, height);
        screen.Open();
        screen.Host.StepSeconds(1.5f);
        var focus = screen.World.Scenes.Active.FindComponent<KeyFocus>()!;
        var choices = screen.Panel!.miniManager_Choice.Select(c => c.button!).ToList();

        var rung = new List<Button>();
        // Twelve presses go past the two choices and on through the controls. Something must be
        // ringed after each press.
        for (var i = 0; i < 12; i++)
        {
            screen.Host.PressKey(Key.Tab);
            screen.Host.Step();
            rung.Add(focus.Focused!);
        }

        Assert.Equal(choices, rung.Take(2));
        Assert.Contains(rung, b => b.Node.Name == EpisodeScreen.HomeButton);
        if (width > height)
        {
            // Beside the column the reading controls take their turn too.
            Assert.Contains(rung, b => b.Node.Name == SideControls.SettingsRow);
        }

        // Tab has to wrap from the last control back to the first choice for this loop to end.
        while (focus.Focused != choices[0])
        {
            screen.Host.PressKey(Key.Tab);
            screen.Host.Step();
        }

        screen.Host.PressKey(Key.Down);
        screen.Host.Step();
        Assert.Same(choices[1], focus.Focused);
        screen.Host.PressKey(Key.Enter);
        screen.Host.StepSeconds(3);

        // The pick is counted from 0, so "pick 1 -> r" is the second choice, "Right", with its
        // target.
        Assert.Contains("pick 1 -> r", screen.Events.Lines);
    }

    [Fact]
    public void A_question_mark_opens_the_list_of_keys_which_takes_the_taps_until_escape_closes_it()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "e"), End("e"))).Open();
        screen.Host.StepSeconds(1.5f);

        // The question mark is sent as typed text, not as a Key press.
        screen.Host.Type("?");
        screen.Host.Step();
        Assert.True(screen.Screen.KeysOpen);
        var lines = screen.Screen.element_Keys!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Back to the last choice", lines);
        Assert.Contains("Backspace", lines);

        screen.Tap();
        Assert.Equal(["Slot_a"], screen.SlotNames);
        screen.Host.PressKey(Key.Escape);
        screen.Host.Step();
        Assert.False(screen.Screen.KeysOpen);
        // Escape closes only the list. Without the list open it would leave for home, as it does
        // while reading, and the active scene would change.
        Assert.Equal(SceneNumbers.Episode, screen.World.Scenes.ActiveIndex);
    }

    /// <summary>Episode 2 after episode 1, in season 1.</summary>
    private static void AddNextEpisode()
    {
        // The link is made in both directions, and episode 1 has to lose the idNextEpisode of -1
        // the harness gave it, or the end panel would have no next episode to open.
        var serie = Variables.serieInfo!;
        serie.D_Season[1].D_Episode.Add(2, new EpisodeInfo(2, Variables.episodeStatus.Close) { episodeRank = 1, idPreviousEpisode = 1, idNextEpisode = -1 });
        serie.D_Season[1].D_Episode[1].idNextEpisode = 2;
    }
}
