namespace Storyloom.Desktop.Tests;

/// <summary>A fact that needs a display to open a window: skipped, with the reason, where there is none (run the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay())
        {
            Skip = "no display: DISPLAY is unset (run the tests under xvfb-run to include the window tests)";
        }
    }

    /// <summary>On Linux the window speaks X11 alone: a Wayland session without its X server has no display for it.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
