using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class WindowCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(null, "--frames", "1")]
    [InlineData(null, "showcase", "--frames", "1")]
    [InlineData(null, "screenshot", "--out", "{folder}/shot.png")]
    [InlineData(":4242", "--frames", "1")]
    [InlineData(":4242", "screenshot", "--out", "{folder}/shot.png")]
    [InlineData("127.0.0.1:4242", "--frames", "1")]
    public void Without_a_display_the_window_commands_exit_with_no_window_instead_of_crashing(string? display, params string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Only a Linux desktop can be without a display while its process runs.
            return;
        }

        // No DISPLAY at all, or one that names a display nothing serves.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(60), noDisplay, [.. args.Select(a => a.Replace("{folder}", _folder.FullName, StringComparison.Ordinal)), "--data-dir", _folder.FullName]);

        Assert.Equal((ExitCodes.NoWindow, ""), (exit, output));
        Assert.Contains("the window could not be opened", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
