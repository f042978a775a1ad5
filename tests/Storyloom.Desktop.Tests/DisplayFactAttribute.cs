namespace Storyloom.Desktop.Tests;

/// <summary>A fact that needs a display to open a window: skipped, with the reason, where there is none (run the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay())
        {
            Skip = "no display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run to include the window tests)";
        }
    }

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
