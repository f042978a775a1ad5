using Storyloom.Desktop.Cli;
using Storyloom.Desktop.Tests.Window;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class WindowCommandTests : IDisposable
{
    private const string Refusing = "{refusing}";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(null, null, "--frames", "1")]
    [InlineData(null, null, "showcase", "--frames", "1")]
    [InlineData(null, null, "screenshot", "--out", "{folder}/shot.png")]
    [InlineData(":4242", null, "--frames", "1")]
    [InlineData(":4242", null, "screenshot", "--out", "{folder}/shot.png")]
    [InlineData("127.0.0.1:4242", null, "--frames", "1")]
    [InlineData(null, "wayland-0", "--frames", "1")]
    [InlineData(Refusing, null, "--frames", "1")]
    [InlineData(Refusing, null, "screenshot", "--out", "{folder}/shot.png")]
    public void Without_a_display_the_window_commands_exit_with_no_window_instead_of_crashing(string? display, string? wayland, params string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Only a Linux desktop can be without a display while its process runs.
            return;
        }

        // No DISPLAY at all (a Wayland session's without its X server too), one that names a display
        // nothing serves, or one whose display takes every connection and closes it.
        using var refusing = display == Refusing ? ResettingXDisplay.Refusing() : null;
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = refusing?.Name ?? display, ["WAYLAND_DISPLAY"] = wayland };

        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(60), noDisplay, [.. args.Select(a => a.Replace("{folder}", _folder.FullName, StringComparison.Ordinal)), "--data-dir", _folder.FullName]);

        Assert.Equal((ExitCodes.NoWindow, ""), (exit, output));
        Assert.Contains("the window could not be opened", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_display_that_closes_the_first_connections_while_it_resets_gets_the_window_once_it_has_reset()
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || real is null || !real.StartsWith(':'))
        {
            // Only a local X display can be stood in front of.
            return;
        }

        // The first connection is the check that the display runs; the window layer's own used to be the
        // second, and a refused one crashed the process.
        using var display = ResettingXDisplay.Before(real, refusing: 3);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        var authority = ResettingXDisplay.AuthorityFor(Environment.GetEnvironmentVariable("XAUTHORITY") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority"));
        if (authority is not null)
        {
            var file = Path.Combine(_folder.FullName, "Xauthority");
            File.WriteAllBytes(file, authority);
            environment["XAUTHORITY"] = file;
        }

        var shot = Path.Combine(_folder.FullName, "shot.png");
        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(60), environment, "screenshot", "--out", shot, "--frames", "5", "--scene", "100", "--data-dir", _folder.FullName);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Equal(shot, output.Trim());
        Assert.Contains("WINDOW: the X display refused 2 connection(s)", File.ReadAllText(Path.Combine(_folder.FullName, "storyloom.log")), StringComparison.Ordinal);
    }
}
