/*
 * Starts the real executable with the preview command, on the market fixture and with a data
 * folder under the test's temporary folder. The refused command lines are told by exit code 2 and
 * a message, and need no display. The tests marked DisplayFact open the window for a set number of
 * frames, so that the process ends by itself, and then look at the screenshot or the files left
 * behind.
 */
namespace Storyloom.Desktop.Tests.Cli;

/// <summary>`storyloom preview`: its command line, and the window it opens.</summary>
public sealed class PreviewCommandTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly string Demo = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market", "market.xml");
    private readonly string _folder = Directory.CreateTempSubdirectory("storyloom-preview-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The variable cases fail in three ways: a name the episode does not declare, a quoted text
    /// for coins, which takes a number such as 5 below, and no equals sign at all.
    /// </summary>
    [Theory]
    [InlineData("--start", "nowhere", "the episode has no passage \"nowhere\"")]
    [InlineData("--var", "unknown=1", "declares no variable unknown")]
    [InlineData("--var", "coins=\"three\"", "coins")]
    [InlineData("--var", "coins", "expected NAME=VALUE")]
    public void A_start_the_file_cannot_take_is_refused_before_the_window_opens(string option, string value, string message)
    {
        var (exit, _, error) = StoryloomProcess.Run(Timeout, "preview", Demo, option, value, "--data-dir", _folder);

        Assert.Equal(2, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_preview_window_opens_on_the_file_with_its_overlay()
    {
        var file = Path.Combine(_folder, "overlay.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "preview", Demo, "--var", "coins=5", "--overlay", "--frames", "40", "--screenshot", file, "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var image = StoryloomProcess.ReadPng(file);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The overlay's dark sheet lies over the top of the picture.
        var (r, g, b) = StoryloomProcess.Pixel(image, 500, 120);
        // The point lies near the right edge and in the top eighth of the 540 by 960 picture. The
        // sheet is dark with a blue tint, so blue may go a little higher and must be no less than
        // red.
        Assert.True(r < 90 && g < 90 && b < 110 && b >= r, $"({r}, {g}, {b})");
    }

    [DisplayFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_the_preview_makes_and_its_log_are_its_users_alone_from_the_start()
    {
        // Neither "new" nor "data" exists yet, so the command has to make both. Only the inner one
        // is checked.
        var data = Path.Combine(_folder, "new", "data");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "preview", Demo, "--frames", "5", "--data-dir", data, "--device-id", "preview-test");

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        // The path is part of the compared pair, so a failure names the file. Read and write for
        // the owner alone is mode 600, and the folder above has 700.
        Assert.All(Directory.GetFiles(data, "*", SearchOption.AllDirectories), f => Assert.Equal((f, UnixFileMode.UserRead | UnixFileMode.UserWrite), (f, File.GetUnixFileMode(f))));
    }
}
