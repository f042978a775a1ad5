using System.Diagnostics;

namespace Storyloom.Reading;

/// <summary>
/// Whether the desktop asks applications to keep still. On Linux, GNOME's enable-animations setting when
/// gsettings is there; elsewhere, or when it cannot be asked, no.
/// </summary>
public static class DesktopMotion
{
    // A fact of the desktop, the same for every world: asked once per process.
    private static readonly Lazy<bool> Asked = new(Ask);

    /// <summary>True when the desktop's own setting turns animations off.</summary>
    public static bool PrefersReducedMotion => Asked.Value;

    /// <summary>What gsettings' answer for enable-animations means: "false" asks for reduced motion; anything else does not.</summary>
    public static bool ReducesMotion(string? gsettingsAnswer) =>
        string.Equals(gsettingsAnswer?.Trim(), "false", StringComparison.Ordinal);

    private static bool Ask()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var start = new ProcessStartInfo("gsettings")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("get");
            start.ArgumentList.Add("org.gnome.desktop.interface");
            start.ArgumentList.Add("enable-animations");
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            var read = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return false;
            }

            return process.ExitCode == 0 && ReducesMotion(read.GetAwaiter().GetResult());
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }
}
