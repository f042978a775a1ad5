namespace Storyloom.Reading;

/// <summary>
/// How the reader wants the app to read: text size, contrast, motion, font, volumes and speech. A value:
/// a change makes a new one, which <see cref="ReadingState.Change"/> applies and keeps.
/// </summary>
public sealed record ReadingSettings
{
    /// <summary>The text sizes offered, as factors on the design sizes, smallest first.</summary>
    public static IReadOnlyList<float> TextScales { get; } = [1f, 1.15f, 1.3f, 1.5f];

    /// <summary>What a reader who never opened the settings gets; motion as the desktop asks for.</summary>
    public static ReadingSettings Default { get; } = new();

    /// <summary>The factor on every text size, one of <see cref="TextScales"/>.</summary>
    public float TextScale { get; init; } = 1f;

    /// <summary>Solid text boxes and colours far apart.</summary>
    public bool HighContrast { get; init; }

    /// <summary>Moves, scales, rotations and loops jump to their end; fades are short.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>The font family to draw with; empty for the app's own choice.</summary>
    public string Font { get; init; } = "";

    /// <summary>The music's volume, 0 to 1, under the music switch.</summary>
    public float MusicVolume { get; init; } = 1f;

    /// <summary>The volume of the sound effects and of the voice reading aloud, 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>Each slot and choice panel is read aloud by the system's speech engine.</summary>
    public bool Speech { get; init; }

    /// <summary>Skip passes over text never read too, instead of stopping there for the reader.</summary>
    public bool SkipUnseen { get; init; }

    /// <summary>The factor on auto-forward's wait: 2 waits twice as long as 1, the default.</summary>
    public float AutoDelay { get; init; } = 1f;

    /// <summary>The auto-forward waits offered, slowest first.</summary>
    public static IReadOnlyList<float> AutoDelays { get; } = [2f, 1.5f, 1f, 0.75f, 0.5f];

    /// <summary>The text size one step up (<paramref name="steps"/> 1) or down (-1), kept within the offered sizes.</summary>
    public ReadingSettings StepTextScale(int steps) =>
        this with { TextScale = TextScales[Math.Clamp(Nearest(TextScales, TextScale) + steps, 0, TextScales.Count - 1)] };

    /// <summary>Auto-forward at the next offered speed, faster, from the slowest again after the fastest; a wait set by hand between the steps goes to the step after its nearest.</summary>
    public ReadingSettings NextAutoDelay() => this with { AutoDelay = AutoDelays[(AutoDelayStep + 1) % AutoDelays.Count] };

    /// <summary>The place in <see cref="AutoDelays"/> of the offered wait nearest the one in force.</summary>
    public int AutoDelayStep => Nearest(AutoDelays, AutoDelay);

    /// <summary>A volume moved by <paramref name="delta"/>, kept within 0..1 and to whole percents.</summary>
    public static float StepVolume(float volume, float delta) => MathF.Round(Math.Clamp(volume + delta, 0, 1) * 100) / 100;

    /// <summary>The place of the offered step nearest <paramref name="value"/> (the first of two as near).</summary>
    private static int Nearest(IReadOnlyList<float> steps, float value)
    {
        var at = 0;
        for (var i = 1; i < steps.Count; i++)
        {
            if (MathF.Abs(steps[i] - value) < MathF.Abs(steps[at] - value))
            {
                at = i;
            }
        }

        return at;
    }
}
