using System.Runtime.CompilerServices;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Text;
using Storyloom.Style;

namespace Storyloom.Reading;

/// <summary>
/// A world's reading settings: read from the preferences when the world's first screen is built, applied
/// to the world (its <see cref="Theme"/>, its font) and kept again at every change. Screens that show
/// something live (the episode screen's slots) hear <see cref="Changed"/>.
/// </summary>
public sealed class ReadingState
{
    // Keyed by the world, as the theme is, so a second world keeps its own settings and voice.
    private static readonly ConditionalWeakTable<World, ReadingState> Worlds = new();

    private readonly World _world;
    private ISpeechEngine? _speech;

    private ReadingState(World world, ReadingSettings settings)
    {
        _world = world;
        Settings = settings;
    }

    /// <summary>The settings in force.</summary>
    public ReadingSettings Settings { get; private set; }

    /// <summary>The voice that reads aloud: the system's, found on first use, unless one was given.</summary>
    public ISpeechEngine Speech => _speech ??= new SystemSpeechEngine(SystemSpeechEngine.Find());

    /// <summary>Heard after every change, once the new theme and font are in place.</summary>
    public event Action<ReadingSettings, ReadingSettings>? Changed;

    /// <summary>The reading settings of <paramref name="world"/>, read from its preferences and applied on first use.</summary>
    public static ReadingState Of(World world)
    {
        if (Worlds.TryGetValue(world, out var reading))
        {
            return reading;
        }

        reading = new ReadingState(world, ReadingPreferences.Read(world.Preferences, DesktopMotion.PrefersReducedMotion));
        Worlds.AddOrUpdate(world, reading);
        reading.Apply(ReadingSettings.Default);
        return reading;
    }

    /// <summary>Gives <paramref name="world"/> another voice (a recording one in tests, a file-writing one in tools).</summary>
    public static void UseSpeech(World world, ISpeechEngine engine) => Of(world)._speech = engine;

    /// <summary>Puts <paramref name="settings"/> in force at once and keeps them in the preferences.</summary>
    public void Change(ReadingSettings settings)
    {
        if (settings == Settings)
        {
            return;
        }

        var before = Settings;
        Settings = settings;
        ReadingPreferences.Write(_world.Preferences, settings);
        Apply(before);
        if (!settings.Speech)
        {
            _speech?.Stop();
        }

        Changed?.Invoke(before, settings);
    }

    /// <summary>The theme the settings ask for: the text scale on every size, the high-contrast palette when chosen.</summary>
    internal static Theme ThemeFor(ReadingSettings settings) =>
        Theme.Standard.WithTextScale(settings.TextScale).WithPalette(settings.HighContrast ? Palette.HighContrast : Palette.Standard);

    private void Apply(ReadingSettings before)
    {
        // A reader who never changed the look leaves the world's theme as its host set it.
        if (Settings.TextScale != before.TextScale || Settings.HighContrast != before.HighContrast)
        {
            Theme.Set(_world, ThemeFor(Settings));
        }

        if (Settings.Font != before.Font || (Settings.Font.Length > 0 && before == ReadingSettings.Default))
        {
            ApplyFont();
        }
    }

    private void ApplyFont()
    {
        try
        {
            _world.Fonts.SetDefault(FontLibrary.Get(Settings.Font.Length == 0 ? _world.Options.Font : Settings.Font));
        }
        catch (Exception ex) when (ex is FontNotFoundException or FontLoadException)
        {
            // The family was uninstalled since it was chosen: the app's own font draws, and the choice stays for when it is back.
            Log.Warning($"READING: the font \"{Settings.Font}\" cannot be used ({ex.Message}); drawing with the default font");
        }
    }
}
