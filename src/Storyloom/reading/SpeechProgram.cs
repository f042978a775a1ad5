namespace Storyloom.Reading;

/// <summary>A speech program of the system and how it is asked to read: the text always goes in on standard input, never as an argument.</summary>
public sealed record SpeechProgram(string Name, string Path)
{
    /// <summary>The arguments that read standard input aloud in <paramref name="language"/> at <paramref name="volume"/>, or into <paramref name="waveFile"/> when one is given (espeak-ng only). The volume goes 0..100 on Windows' synthesiser.</summary>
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

            // Windows' own synthesiser through PowerShell: the script is fixed but for the volume and a
            // language tag of letters and hyphens only; the text still comes on standard input, as UTF-8.
            "powershell.exe" => ["-NoProfile", "-NonInteractive", "-Command", WindowsScript(LanguageTag(language), percent)],
            _ => [],
        };
    }

    /// <summary>Whether the text goes in as UTF-8 (PowerShell would read it in the console's code page otherwise).</summary>
    public bool TakesUtf8 => Name == "powershell.exe";

    private static string WindowsScript(string language, int percent) =>
        "[Console]::InputEncoding = New-Object System.Text.UTF8Encoding $false; "
        + "Add-Type -AssemblyName System.Speech; "
        + "$s = New-Object System.Speech.Synthesis.SpeechSynthesizer; "
        + "$s.Volume = " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; "
        + (language.Length > 0
            ? "try { $s.SelectVoiceByHints([System.Speech.Synthesis.VoiceGender]::NotSet, [System.Speech.Synthesis.VoiceAge]::NotSet, 0, [System.Globalization.CultureInfo]::GetCultureInfo('" + language + "')) } catch { }; "
            : "")
        + "$s.Speak([Console]::In.ReadToEnd())";

    /// <summary>The language as a tag of ASCII letters and hyphens, or empty: nothing else may reach the script.</summary>
    private static string LanguageTag(string language) =>
        language.Length is > 0 and <= 16 && language.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '-') ? language : "";
}
