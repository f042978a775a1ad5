/*
 * Plays episodes with the reading settings changed and checks what reaches the screen, the stored
 * preferences and the voice: text size, skipping, auto-forward, high contrast, reduced motion and
 * speech. Some tests tap through the quick panel as a reader would. The others set ReadingState
 * for the harness's world before they call Open, so that the first slot is already built with the
 * setting. The helpers at the end find the label inside a slot, collect the text boxes of the
 * shipped episodes and record what would be spoken.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using Storyloom.Reading;
using Storyloom.Tests.Reading;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class ReadingOnEpisodeScreenTests
{
    /// <summary>
    /// The length is tuned to the 600 high slot below: it has to fit at scale 1 and overflow at
    /// 1.5. A shorter text would make the growing case fail.
    /// </summary>
    private const string LongText = "A text long enough to need several lines once it is set larger than designed, so that a box of fixed margins would cut its last lines off.";

    [Fact]
    public void The_quick_settings_open_from_the_top_bar_take_the_taps_and_apply_a_larger_text_at_once_and_keep_it()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "e"), End("e"))).Open();
        var before = Text(screen.Slots[0]).FontSize;
        screen.Host.StepSeconds(1.5f);

        screen.Host.Tap(ReadingQuickPanel.OpenButton);
        Assert.True(screen.Screen.ReadingSettingsOpen);
        // A tap on the story while the panel is open must be swallowed: the slot stays a instead
        // of moving on to b.
        screen.Tap();
        Assert.Equal(["Slot_a"], screen.SlotNames);

        screen.Host.Tap(ReadingPanel.TextSizeUp);
        screen.Host.Step();

        Assert.Equal(["Slot_a"], screen.SlotNames);
        // One press multiplies the designed size by 1.15, so a size of 40 would become 46. The
        // label is looked up again rather than kept, so the check holds even if the slot was built
        // anew.
        Assert.Equal(before * 1.15f, Text(screen.Slots[0]).FontSize, 2);
        Assert.Equal(1.15f, screen.World.Preferences.GetFloat(ReadingPreferences.TextScaleKey), 3);
        Assert.Equal("115%", screen.World.Scenes.Active.FindDescendant(ReadingPanel.TextSizeUp)!.Parent!.FindDescendant("label_Value")!.GetComponent<Label>()!.Text);

        // Escape closes the panel and nothing more; the scene index below shows that the same key
        // press did not also leave the episode.
        screen.Host.PressKey(Key.Escape);
        screen.Host.Step();
        Assert.False(screen.Screen.ReadingSettingsOpen);
        Assert.Equal(SceneNumbers.Episode, screen.World.Scenes.ActiveIndex);
        screen.Tap();
        Assert.Equal(["Slot_b"], screen.SlotNames);
        // Slot b was built after the change, so this checks that the scale also reaches new slots,
        // and is applied once rather than on top of itself.
        Assert.Equal(before * 1.15f, Text(screen.Slots[0]).FontSize, 2);
    }

    [Fact]
    public void Skip_and_auto_forward_are_set_from_the_quick_settings_and_kept()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "e"), End("e"))).Open();
        screen.Host.StepSeconds(1.5f);
        screen.Host.Tap(ReadingQuickPanel.OpenButton);
        screen.Host.Step();
        // Finds the row afresh at each call, so the value read after the taps comes from the panel
        // as it stands then.
        string Value(string row) => screen.World.Scenes.Active.FindDescendant(row)!.FindDescendant("label_Value")!.GetComponent<Label>()!.Text;
        var normal = Value(ReadingPanel.AutoSpeedRow);

        screen.Host.Tap(ReadingPanel.SkipUnseenRow);
        screen.Host.Tap(ReadingPanel.AutoSpeedRow);
        screen.Host.Step();

        var settings = ReadingState.Of(screen.World).Settings;
        Assert.Equal((true, 0.75f), (settings.SkipUnseen, settings.AutoDelay));
        Assert.NotEqual(normal, Value(ReadingPanel.AutoSpeedRow));
        // Preferences hold the switch as the number 1 and the delay as a float, under separate
        // keys, so both taps must have been stored and not merely applied.
        Assert.Equal((1, 0.75f), (screen.World.Preferences.GetInt(ReadingPreferences.SkipUnseenKey), screen.World.Preferences.GetFloat(ReadingPreferences.AutoDelayKey)));
        Assert.Equal(["Slot_a"], screen.SlotNames);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void A_text_that_no_longer_fits_its_box_makes_its_slot_taller_instead_of_being_cut(float scale, bool grows)
    {
        // The margins leave a box of 600 - 300 - 40 = 260, and its padding of 20 above and below
        // leaves 220 for the text. That is the height the text outgrows at the larger scale.
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "e", height: 600, text: LongText, margin: """top="300" bottom="40" left="36" right="36" """, padding: """top="20" bottom="20" left="40" right="40" """),
            End("e")));
        ReadingState.Of(screen.World).Change(ReadingSettings.Default with { TextScale = scale });
        screen.Open();

        var slot = screen.Slots[0];
        var text = Text(slot);
        // Measured at the label's real width, so the lines break here as they do on screen.
        var needed = text.GetPreferredHeight(text.Node.Rect.Width);

        Assert.Equal(grows, slot.Rect.Height > 600);
        if (grows)
        {
            // Half a unit is allowed for rounding between the measured height and the laid out
            // one.
            Assert.True(text.Node.Rect.Height >= needed - 0.5f, $"the text needs {needed} and has {text.Node.Rect.Height}");
            // The added height must go to the box: its bottom margin stays at the designed 40.
            Assert.Equal(40, text.Node.Parent!.Rect.OffsetMin.Y, 1);
        }
        else
        {
            Assert.Equal(600, slot.Rect.Height);
        }
    }

    [Fact]
    public void In_high_contrast_every_shipped_kind_of_text_box_is_solid_with_its_text_at_seven_to_one_or_more()
    {
        var kinds = ShippedTextKinds();
        // Narration, dialog, info and dead-end boxes at least: fewer means the files were not read.
        Assert.True(kinds.Count >= 4, "the shipped episodes name at least four kinds of text box");
        // Gives each kind a slot of its own and chains them, s0 to s1 and so on with the last
        // leading to e, so that one tap in the loop below moves to the next kind.
        var passages = kinds.Select((k, i) => Slot("s" + i, i + 1 < kinds.Count ? "s" + (i + 1) : "e", type: k.Type, box: k.Box)).Append(End("e")).ToArray();
        using var screen = new EpisodeScreenHarness(Episode(passages));
        ReadingState.Of(screen.World).Change(ReadingSettings.Default with { HighContrast = true });
        screen.Open();

        for (var i = 0; i < kinds.Count; i++)
        {
            screen.Host.StepSeconds(0.5f);
            var text = Text(screen.Slots[^1]);
            var box = text.Node.Parent!.GetComponent<Picture>()!;
            // The ratio below is worked out from the box's own colour, which is what lies behind
            // the text only if the box is fully opaque.
            Assert.Equal(1, box.Color.A);
            Assert.NotNull(box.Sprite);
            var ratio = ContrastRatio.Of(text.Color, box.Color);
            Assert.True(ratio >= 7, $"{kinds[i]}: {ratio:0.0}:1");
            screen.Tap();
        }
    }

    [Fact]
    public void In_high_contrast_the_choice_panel_and_the_end_panel_keep_every_text_at_seven_to_one_or_more()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "c"), Choice("c", Pick("Follow the lantern", "e"), Pick("Stay", "e")), End("e")));
        ReadingState.Of(screen.World).Change(ReadingSettings.Default with { HighContrast = true });
        screen.Open();
        screen.Host.StepSeconds(1.5f);
        // The walk returns the texts whose contrast is under the given ratio, so an empty result
        // is a pass. It is repeated at each stage, since the panel, the picked choice and the end
        // panel bring colours of their own.
        Assert.Empty(ContrastWalk.Below(screen.World, 7));

        screen.Tap();
        screen.Host.StepSeconds(1f);
        Assert.Empty(ContrastWalk.Below(screen.World, 7));
        screen.PressChoice(0);
        screen.Host.StepSeconds(1.2f);
        Assert.Empty(ContrastWalk.Below(screen.World, 7));

        screen.Tap();
        screen.Host.StepSeconds(2f);
        Assert.NotNull(screen.Screen.script_End);
        Assert.Empty(ContrastWalk.Below(screen.World, 7));
    }

    [Fact]
    public void With_reduced_motion_a_move_jumps_to_its_end_and_a_fade_is_short()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "e", animations: Animation("background,position,x", "120", easeTime: 3) + Animation("text,opacity", "0", easeTime: 2, insert: "0")),
            End("e")));
        ReadingState.Of(screen.World).Change(ReadingSettings.Default with { ReducedMotion = true });
        screen.Open();

        // As designed, the move takes 3 seconds and the fade 2. Only the reduced fade and a tenth
        // of a second of margin are played, so a sequence that kept its designed times would have
        // to fit in that span to pass.
        screen.Host.StepSeconds(Manager_Slot.ReducedFade + 0.1f);

        Assert.Equal(120, screen.Slots[0].FindDescendant("background - a")!.Rect.LocalPosition.X, 3);
        Assert.True(screen.Slots[0].GetComponent<Manager_Slot>()!.IsSequenceComplete());
    }

    [Fact]
    public void Speech_reads_the_slot_with_its_speaker_then_the_choices_with_their_numbers_and_a_tap_stops_it()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "c", type: "dialog", speaker: "Iris", text: "Iris\nThe <b>tide</b> is turning."),
            Choice("c", Pick("Follow the lantern", "e"), Pick("Stay on the quay", "e")),
            End("e")));
        var voice = new RecordingVoice();
        ReadingState.UseSpeech(screen.World, voice);
        ReadingState.Of(screen.World).Change(ReadingSettings.Default with { Speech = true, EffectsVolume = 0.6f });
        screen.Open();
        screen.Host.Step();

        // The name is given twice, as the speaker and as the first line of the text, but must be
        // said once. The bold tags are dropped and the name is set off by a full stop.
        Assert.Equal(["Iris. The tide is turning."], voice.Said);
        Assert.Equal(0.6f, voice.Volume);

        screen.Tap();
        screen.Host.Step();
        // More than one stop is accepted, since what matters is that the tap cut the voice off.
        // The choices then come as a single utterance, numbered from 1 and one to a line.
        Assert.True(voice.Stops > 0);
        Assert.Equal(["Iris. The tide is turning.", "1. Follow the lantern\n2. Stay on the quay"], voice.Said);
    }

    [Fact]
    public void Without_a_speech_engine_the_setting_is_greyed_out_with_a_line_saying_what_to_install()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e"), End("e")));
        ReadingState.UseSpeech(screen.World, new RecordingVoice { IsAvailable = false });
        screen.Open();
        screen.Host.StepSeconds(1.5f);

        screen.Host.Tap(ReadingQuickPanel.OpenButton);
        var row = screen.World.Scenes.Active.FindDescendant(ReadingPanel.SpeechRow)!;
        var note = screen.World.Scenes.Active.FindDescendant(ReadingPanel.SpeechMissing)!.GetComponent<Label>()!;

        Assert.False(row.GetComponent<Button>()!.Interactable);
        Assert.Contains("espeak-ng", note.Text, StringComparison.Ordinal);
        // The greyed row is still tapped at its centre, to show that a disabled button leaves the
        // setting off.
        screen.Host.Tap(HeadlessHost.ScreenCenter(row));
        Assert.False(ReadingState.Of(screen.World).Settings.Speech);
    }

    [EspeakFact]
    public void Espeak_ng_reads_a_slot_into_a_wave_file()
    {
        var program = SystemSpeechEngine.Find();
        // The pattern fails on null as well as on a speech program of another name, so the test
        // cannot pass with a different voice.
        Assert.True(program is { Name: "espeak-ng" }, "espeak-ng is not installed on this CI machine (.ci/run installs it)");

        // The random part of the name keeps test runs on one machine from writing to the same
        // file.
        var wave = Path.Combine(Path.GetTempPath(), "storyloom-speech-" + Guid.NewGuid().ToString("N") + ".wav");
        using var engine = new SystemSpeechEngine(program, wave);
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e", text: "The tide is turning."), End("e")));
        ReadingState.UseSpeech(screen.World, engine);
        ReadingState.Of(screen.World).Change(ReadingSettings.Default with { Speech = true });
        try
        {
            screen.Open();
            screen.Host.Step();
            // The voice is produced by another program at its own pace, so the file may be read
            // only once the engine reports that it has finished.
            Assert.True(engine.WaitUntilSaid(TimeSpan.FromSeconds(20)));

            var bytes = File.ReadAllBytes(wave);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // A plain wave header takes 44 bytes, so a file of this size must hold sound and not
            // just an empty recording.
            Assert.True(bytes.Length > 8000, $"{bytes.Length} bytes of voice");
        }
        finally
        {
            // Deleting a file that was never written does not throw, so a failure before any
            // speech is still reported as itself.
            File.Delete(wave);
        }
    }

    /// <summary>Every (passage type, text box) pair the shipped episodes use.</summary>
    private static IReadOnlyList<(string Type, string Box)> ShippedTextKinds()
    {
        // A set, because the same pair returns in many passages and one slot for each kind is
        // enough.
        var kinds = new HashSet<(string, string)>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "E*-zov*.xml"))
        {
            // Splitting just before the attributes puts each passage's opening tag at the start of
            // its piece, which is why the type can be matched from the start up to the first
            // closing bracket. A piece without a type yields an empty string, and a passage with
            // several text boxes adds a pair for each.
            foreach (var passage in Regex.Split(File.ReadAllText(file), "<passage "))
            {
                var type = Regex.Match(passage, "^[^>]*type=\"([a-z]+)\"").Groups[1].Value;
                foreach (Match box in Regex.Matches(passage, @"<texte>\s*<background>([^<]*)</background>"))
                {
                    kinds.Add((type, box.Groups[1].Value));
                }
            }
        }

        // Sorted so that the slots built from the pairs come in the same order on every run.
        return [.. kinds.Order()];
    }

    /// <summary>
    /// Follows the first child three levels down from the label's parent node. The label's own
    /// parent is the box that carries the background picture, which the tests reach through
    /// Node.Parent. A change of the slot template's nesting breaks this path.
    /// </summary>
    private static Label Text(Node slot) =>
        slot.Children.First(n => n.Name.StartsWith("LabelParent", StringComparison.Ordinal))[0][0][0].GetComponent<Label>()!;

    /// <summary>
    /// Keeps the texts in the order they were spoken and makes no sound. Volume holds the value of
    /// the latest call, and the language is not recorded.
    /// </summary>
    private sealed class RecordingVoice : ISpeechEngine
    {
        public List<string> Said { get; } = [];

        public int Stops { get; private set; }

        public float Volume { get; private set; }

        public bool IsAvailable { get; init; } = true;

        public void Speak(string text, string language, float volume)
        {
            Said.Add(text);
            Volume = volume;
        }

        public void Stop() => Stops++;
    }
}
