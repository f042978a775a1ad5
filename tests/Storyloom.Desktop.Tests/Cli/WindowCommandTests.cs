/*
 * Starts the executable without a display and expects the commands that open a window to end with
 * the NoWindow exit code, no output and a single error line. The check runs on Linux and returns
 * early elsewhere.
 */
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class WindowCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("--frames", "1")]
    [InlineData("showcase", "--frames", "1")]
    [InlineData("screenshot", "--out", "{folder}/shot.png")]
    public void Without_a_display_the_window_commands_exit_with_no_window_instead_of_crashing(params string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Only a Linux desktop can be without a display while its process runs.
            return;
        }

        // Both variables are cleared, since a desktop session may offer X11, Wayland or both.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        // Attribute arguments must be constants, so "{folder}" stands in for the temporary path
        // until the test runs.
        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(60), noDisplay, [.. args.Select(a => a.Replace("{folder}", _folder.FullName, StringComparison.Ordinal)), "--data-dir", _folder.FullName]);

        Assert.Equal((ExitCodes.NoWindow, ""), (exit, output));
        Assert.Contains("the window could not be opened", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
