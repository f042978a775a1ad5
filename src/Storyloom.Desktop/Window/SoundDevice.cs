namespace Storyloom.Desktop.Window;

/// <summary>
/// Whether opening the audio device is worth trying. On Linux without a sound card or a sound
/// server, the audio library's attempt prints pages of errors to standard error that nothing can
/// silence afterwards, so the app looks first and stays quiet.
/// </summary>
internal static class SoundDevice
{
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        return HasSoundServer(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || HasSoundCard(ReadCards());
    }

    /// <summary>A sound server's socket, or an explicitly named one, plays through whatever card it has.</summary>
    internal static bool HasSoundServer(string? runtimeFolder, string? pulseServer) =>
        !string.IsNullOrWhiteSpace(pulseServer)
        || (!string.IsNullOrEmpty(runtimeFolder)
            && (File.Exists(Path.Combine(runtimeFolder, "pulse", "native")) || File.Exists(Path.Combine(runtimeFolder, "pipewire-0"))));

    /// <summary>The kernel's card list names at least one card ("--- no soundcards ---" when there is none).</summary>
    internal static bool HasSoundCard(string? cards) =>
        cards is not null && cards.Split('\n').Any(line => line.TrimStart().Length > 0 && char.IsDigit(line.TrimStart()[0]));

    private static string? ReadCards()
    {
        try
        {
            return File.ReadAllText("/proc/asound/cards");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
