namespace Storyloom.Desktop.Tests.Window;

/// <summary>A fact that clicks in a real window with xdotool: skipped, with the reason, without a display or without xdotool.</summary>
public sealed class RealPointerFactAttribute : FactAttribute
{
    public RealPointerFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay() || !OperatingSystem.IsLinux())
        {
            Skip = "no X display: run the tests under xvfb-run on Linux to include the real pointer tests";
        }
        else if (Xdotool.Path is null)
        {
            Skip = "xdotool is not installed (Debian package xdotool): the real pointer tests need it to click";
        }
    }
}
