namespace Storyloom.Reading;

/// <summary>A speech program of the system and how it is asked to read: the text always goes in on standard input, never as an argument.</summary>
public sealed record SpeechProgram(string Name, string Path)
{
    /// <summary>The arguments that read standard input aloud in <paramref name="language"/> at <paramref name="volume"/>, or into <paramref name="waveFile"/> when one is given (espeak-ng only).</summary>
    public IReadOnlyList<string> Arguments(string language, float volume, string? waveFile)
    {
        var percent = (int)MathF.Round(Math.Clamp(volume, 0, 1) * 100);
        return Name switch
        {
            // Amplitude 0..200, 100 being the engine's normal loudness.
            "espeak-ng" => waveFile is null
                ? ["-v", language, "-a", percent.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stdin"]
                : ["-v", language, "-a", percent.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", waveFile, "--stdin"],

            // Volume -100..100; -w waits until it is said, so stopping the process stops the voice.
            "spd-say" => ["-l", language, "-i", (percent * 2 - 100).ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", "-e"],
            _ => [],
        };
    }
}
