/*
 * Checks the reader's settings from storage to use: writing and reading them through a preferences
 * file, stepping through the offered values, and the choices that depend on them, such as fonts,
 * contrast and speech programs. The storage tests write JSON or settings to File and read them
 * back through a new Preferences, with LogCapture begun beforehand where a warning is expected.
 * The others call the functions directly with plain values and need neither the file nor a screen.
 */
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Reading;

namespace Storyloom.Tests.Reading;

/// <summary>
/// The test framework creates a new instance for each test case, so a case gets its own folder and
/// Dispose removes it afterwards.
/// </summary>
public sealed class ReadingSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("storyloom-reading-").FullName;

    /// <summary>
    /// This property hides the File class of System.IO inside the test class, which is why the
    /// calls below spell out the full name.
    /// </summary>
    private string File => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void Settings_kept_in_the_preferences_read_back_the_same_and_leave_the_music_switch_alone()
    {
        var preferences = new Preferences(File);
        preferences.SetInt("audio", 0);
        var settings = new ReadingSettings { TextScale = 1.3f, HighContrast = true, ReducedMotion = true, Font = "DejaVu Serif", MusicVolume = 0.4f, EffectsVolume = 0.7f, Speech = true, SkipUnseen = true, AutoDelay = 1.5f };

        Assert.True(ReadingPreferences.Write(preferences, settings));
        // A second Preferences has to load from disk, so the comparison covers the file and not
        // values still held by the first.
        var reread = new Preferences(File);

        Assert.Equal(settings, ReadingPreferences.Read(reread, desktopReducesMotion: false));
        // The fallback is 1, so reading 0 proves that the switch is still stored.
        Assert.Equal(0, reread.GetInt("audio", 1));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_choice_of_the_reader_motion_follows_the_desktop(bool desktop, bool expected)
    {
        // Without a file there is no choice of the reader, so the desktop's answer decides and the
        // other settings stay at their defaults.
        Assert.Equal(expected, ReadingPreferences.Read(new Preferences(null), desktop).ReducedMotion);
        Assert.Equal(ReadingSettings.Default with { ReducedMotion = expected }, ReadingPreferences.Read(new Preferences(null), desktop));
    }

    /// <summary>
    /// The rows go over an upper limit, under a lower one, and give a switch a number other than 0
    /// or 1. The result is the default and not the nearest limit: 7.0 does not become the largest
    /// text size.
    /// </summary>
    [Theory]
    [InlineData("""{"reading.textScale": 7.0}""", "reading.textScale")]
    [InlineData("""{"reading.musicVolume": -0.5}""", "reading.musicVolume")]
    [InlineData("""{"reading.highContrast": 3}""", "reading.highContrast")]
    [InlineData("""{"autoDelay": 9}""", "autoDelay")]
    public void A_value_out_of_its_range_is_named_in_a_warning_and_read_as_its_default(string json, string key)
    {
        System.IO.File.WriteAllText(File, json);
        using var log = LogCapture.Begin();

        var settings = ReadingPreferences.Read(new Preferences(File), desktopReducesMotion: false);

        Assert.Equal(ReadingSettings.Default, settings);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_preferences_file_gives_a_warning_and_the_defaults_and_is_set_aside()
    {
        // The JSON breaks off after the comma, so even the readable 1.3 before it is dropped in
        // favour of the default.
        System.IO.File.WriteAllText(File, "{ \"reading.textScale\": 1.3, ");
        using var log = LogCapture.Begin();

        var settings = ReadingPreferences.Read(new Preferences(File), desktopReducesMotion: false);

        Assert.Equal(ReadingSettings.Default, settings);
        Assert.NotEmpty(log.Messages(LogLevel.Warning));
        Assert.True(System.IO.File.Exists(File + ".bad"));
    }

    /// <summary>
    /// A move stops at the ends, 1 and 1.5. Zero steps still brings a value that is not offered to
    /// a nearby one: 1.2 becomes 1.15.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1.15f)]
    [InlineData(1.3f, 1, 1.5f)]
    [InlineData(1.5f, 1, 1.5f)]
    [InlineData(1f, -1, 1f)]
    [InlineData(1.2f, 0, 1.15f)]
    public void The_text_size_moves_by_its_offered_steps_and_stays_within_them(float from, int steps, float expected)
    {
        Assert.Equal(expected, (ReadingSettings.Default with { TextScale = from }).StepTextScale(steps).TextScale);
    }

    [Fact]
    public void Skip_and_auto_forward_kept_under_their_first_names_read_back()
    {
        // These two keys have no "reading." prefix, unlike the other settings; renaming them would
        // lose what readers have already stored.
        System.IO.File.WriteAllText(File, """{"skipUnseen": 1, "autoDelay": 1.3}""");

        var settings = ReadingPreferences.Read(new Preferences(File), desktopReducesMotion: false);

        Assert.Equal(ReadingSettings.Default with { SkipUnseen = true, AutoDelay = 1.3f }, settings);
    }

    /// <summary>
    /// A shorter delay is a faster speed, so the order is 1, 0.75, 0.5 and then round to 2. A value
    /// between the offered ones goes to the next lower: 1.3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1.3f, 1f)]
    public void Auto_forward_goes_to_the_next_faster_offered_speed_and_from_the_fastest_to_the_slowest(float from, float expected)
    {
        Assert.Equal(expected, (ReadingSettings.Default with { AutoDelay = from }).NextAutoDelay().AutoDelay);
    }

    [Theory]
    [InlineData(0.95f, 0.1f, 1f)]
    [InlineData(0.05f, -0.1f, 0f)]
    [InlineData(0.7f, -0.1f, 0.6f)]
    public void A_volume_stays_within_nought_and_a_hundred_percent(float from, float delta, float expected)
    {
        // Three decimals are enough here, as 0.7 - 0.1 is not exactly 0.6 in floating point.
        Assert.Equal(expected, ReadingSettings.StepVolume(from, delta), 3);
    }

    /// <summary>
    /// The answer is raw text with its line end. Only "false" reduces motion; an empty or missing
    /// answer leaves it on.
    /// </summary>
    [Theory]
    [InlineData("false\n", true)]
    [InlineData("true\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_desktop_asks_for_still_screens_only_when_its_animations_are_off(string? answer, bool reduced)
    {
        Assert.Equal(reduced, DesktopMotion.ReducesMotion(answer));
    }

    [Fact]
    public void The_font_choices_offer_the_app_font_then_a_dyslexia_friendly_family_then_the_rest_in_a_ring()
    {
        var choices = new FontChoices(["DejaVu Sans", "Lexend", "Noto Serif"]);

        // The empty name stands for the app font and comes first. Lexend is moved ahead of the
        // rest, which keep their order, and the ring closes from the last back to the empty name,
        // even when that is the only entry.
        Assert.Equal(["", "Lexend", "DejaVu Sans", "Noto Serif"], choices.All);
        Assert.Equal("Lexend", choices.Dyslexia);
        Assert.Equal("Lexend", choices.After(""));
        Assert.Equal("", choices.After("Noto Serif"));
        Assert.Equal("", new FontChoices([]).After(""));
    }

    /// <summary>
    /// Equal colours give 1 and black on white gives 21, the two ends of the scale. The comparison
    /// is to one decimal place.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 255, 255, 255, 21)]
    [InlineData(255, 255, 255, 255, 255, 255, 1)]
    [InlineData(118, 118, 118, 255, 255, 255, 4.54)]
    public void Contrast_is_measured_as_the_accessibility_guidelines_do(byte r, byte g, byte b, byte r2, byte g2, byte b2, double expected)
    {
        Assert.Equal(expected, ContrastRatio.Of(Color.FromBytes(r, g, b), Color.FromBytes(r2, g2, b2)), 1);
    }

    /// <summary>
    /// The volume 0.5 is turned into the program's own scale: 50 for espeak-ng, but 0 for spd-say,
    /// whose range runs from -100 to 100. The flag -w also differs: it names a wave file for the
    /// first and means wait for the second.
    /// </summary>
    [Theory]
    [InlineData("espeak-ng", null, new[] { "-v", "fr", "-a", "50", "--stdin" })]
    [InlineData("espeak-ng", "out.wav", new[] { "-v", "fr", "-a", "50", "-w", "out.wav", "--stdin" })]
    [InlineData("spd-say", null, new[] { "-l", "fr", "-i", "0", "-w", "-e" })]
    public void A_speech_program_takes_its_text_on_standard_input_never_as_an_argument(string name, string? wave, string[] arguments)
    {
        Assert.Equal(arguments, new SpeechProgram(name, "/usr/bin/" + name).Arguments("fr", 0.5f, wave));
    }

    /// <summary>
    /// The language goes into the script between single quotes, so only a plain tag may be used.
    /// The third value contains a quote that would end the string; it is left out, and the script
    /// is built without a culture.
    /// </summary>
    [Theory]
    [InlineData("fr", true)]
    [InlineData("pt-BR", true)]
    [InlineData("fr'); Remove-Item -Recurse C:\\; ('", false)]
    public void Windows_reads_through_a_fixed_powershell_script_that_takes_only_a_plain_language_tag(string language, bool named)
    {
        var program = new SpeechProgram("powershell.exe", "powershell.exe");

        var arguments = program.Arguments(language, 0.5f, null);

        Assert.True(program.TakesUtf8);
        Assert.Equal(["-NoProfile", "-NonInteractive", "-Command"], arguments.Take(3));
        // The script must be one single argument, with the text read from standard input when it
        // runs. The volume 0.5 appears in it as 50.
        var script = Assert.Single(arguments.Skip(3));
        Assert.Contains("$s.Volume = 50;", script, StringComparison.Ordinal);
        Assert.EndsWith("$s.Speak([Console]::In.ReadToEnd())", script, StringComparison.Ordinal);
        Assert.Equal(named, script.Contains("GetCultureInfo('" + language + "')", StringComparison.Ordinal));
        Assert.DoesNotContain("Remove-Item", script, StringComparison.Ordinal);
    }

    /// <summary>
    /// Recursive, because the folder still holds the preferences file and perhaps its .bad copy.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
