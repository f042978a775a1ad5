/*
 * Checks how SystemShell.StartFileExplorer fails: it must return false and log a warning that fits
 * the cause. The opener's name is passed in, so the tests can name a program that does not exist
 * and no real file manager appears. LogCapture collects the log lines for the assertions.
 */
using Storyloom.Desktop.Window;
using Storyloom.Engine.Logging;

namespace Storyloom.Desktop.Tests;

public sealed class SystemShellTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-shell-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_missing_opener_logs_a_warning_and_reports_that_nothing_opened()
    {
        // Windows always has its explorer and the Mac its open command; the opener only matters elsewhere.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        using var log = LogCapture.Begin();
        // The argument is in the Windows explorer's form, a verb and a comma before a path with
        // backslashes, even though this test runs elsewhere.
        var argument = "/select," + Path.Combine(_folder.FullName, "sgv").Replace('/', '\\');
        // The folder must exist, or the call would stop at the missing path and never try the
        // opener.
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "sgv"));

        Assert.False(SystemShell.StartFileExplorer(argument, "storyloom-test-no-such-opener"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("SHELL: could not start the file explorer", StringComparison.Ordinal));

        // A file that is not there yet (never downloaded) is said to be missing instead.
        Assert.False(SystemShell.StartFileExplorer("/open," + Path.Combine(_folder.FullName, "sgv", "user.sgv").Replace('/', '\\'), "storyloom-test-no-such-opener"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("SHELL: nothing to show at", StringComparison.Ordinal));
    }

    /// <summary>
    /// One argument has no path after the verb, the other has quotes inside its path.
    /// </summary>
    [Theory]
    [InlineData("/select,")]
    [InlineData("/open,C:\\data\\\"sgv\"")]
    public void An_argument_without_a_usable_path_starts_nothing_and_says_why(string argument)
    {
        using var log = LogCapture.Begin();

        Assert.False(SystemShell.StartFileExplorer(argument, "storyloom-test-no-such-opener"));
        // Ruling out "could not start" shows that the argument was refused before any launch was
        // tried.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("SHELL: ", StringComparison.Ordinal) && !l.Message.Contains("could not start", StringComparison.Ordinal));
    }
}
