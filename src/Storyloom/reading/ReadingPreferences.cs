using System.Globalization;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Reading;

/// <summary>
/// The reading settings in the key-value preferences, beside the music switch's "audio": one key each,
/// written atomically with the preferences file. A value out of its range is named in a warning and
/// read as its default; the others are kept.
/// </summary>
public static class ReadingPreferences
{
    public const string TextScaleKey = "reading.textScale";
    public const string HighContrastKey = "reading.highContrast";
    public const string ReducedMotionKey = "reading.reducedMotion";
    public const string FontKey = "reading.font";
    public const string MusicVolumeKey = "reading.musicVolume";
    public const string EffectsVolumeKey = "reading.effectsVolume";
    public const string SpeechKey = "reading.speech";

    // These two were kept before they had rows of their own, under these names: they stay.
    public const string SkipUnseenKey = "skipUnseen";
    public const string AutoDelayKey = "autoDelay";

    /// <summary>The range of auto-forward's factor a hand-edited file may set; the rows offer steps within it.</summary>
    private const float AutoDelayMin = 0.25f;
    private const float AutoDelayMax = 4f;

    /// <summary>The settings kept in <paramref name="preferences"/>; a setting never made takes its default, motion that of the desktop.</summary>
    public static ReadingSettings Read(Preferences preferences, bool desktopReducesMotion)
    {
        var defaults = ReadingSettings.Default;
        var scale = Number(preferences, TextScaleKey, defaults.TextScale, 1, 1.5f);
        // A size between the offered steps (a hand-edited file) is read as the nearest step.
        scale = (defaults with { TextScale = scale }).StepTextScale(0).TextScale;

        return new ReadingSettings
        {
            TextScale = scale,
            HighContrast = Switch(preferences, HighContrastKey, defaults.HighContrast),
            ReducedMotion = Switch(preferences, ReducedMotionKey, desktopReducesMotion),
            Font = preferences.GetString(FontKey, defaults.Font).Trim(),
            MusicVolume = Number(preferences, MusicVolumeKey, defaults.MusicVolume, 0, 1),
            EffectsVolume = Number(preferences, EffectsVolumeKey, defaults.EffectsVolume, 0, 1),
            Speech = Switch(preferences, SpeechKey, defaults.Speech),
            SkipUnseen = Switch(preferences, SkipUnseenKey, defaults.SkipUnseen),
            AutoDelay = Number(preferences, AutoDelayKey, defaults.AutoDelay, AutoDelayMin, AutoDelayMax),
        };
    }

    /// <summary>Keeps <paramref name="settings"/> in <paramref name="preferences"/> and writes the file; false when it could not be written (the preferences warn).</summary>
    public static bool Write(Preferences preferences, ReadingSettings settings)
    {
        preferences.SetFloat(TextScaleKey, settings.TextScale);
        preferences.SetInt(HighContrastKey, settings.HighContrast ? 1 : 0);
        preferences.SetInt(ReducedMotionKey, settings.ReducedMotion ? 1 : 0);
        preferences.SetString(FontKey, settings.Font);
        preferences.SetFloat(MusicVolumeKey, settings.MusicVolume);
        preferences.SetFloat(EffectsVolumeKey, settings.EffectsVolume);
        preferences.SetInt(SpeechKey, settings.Speech ? 1 : 0);
        preferences.SetInt(SkipUnseenKey, settings.SkipUnseen ? 1 : 0);
        preferences.SetFloat(AutoDelayKey, settings.AutoDelay);
        return preferences.Save();
    }

    private static float Number(Preferences preferences, string key, float fallback, float min, float max)
    {
        if (!preferences.HasKey(key))
        {
            return fallback;
        }

        var value = preferences.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"PREFERENCES: {key} is {Shown(preferences, key)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Switch(Preferences preferences, string key, bool fallback)
    {
        if (!preferences.HasKey(key))
        {
            return fallback;
        }

        switch (preferences.GetInt(key, -1))
        {
            case 0:
                return false;
            case 1:
                return true;
            default:
                Log.Warning($"PREFERENCES: {key} is {Shown(preferences, key)}, neither 0 nor 1; using {(fallback ? 1 : 0)}");
                return fallback;
        }
    }

    private static string Shown(Preferences preferences, string key) =>
        preferences.GetString(key, "") is { Length: > 0 } text ? "\"" + text + "\"" : preferences.GetFloat(key, float.NaN).ToString(CultureInfo.InvariantCulture);
}
