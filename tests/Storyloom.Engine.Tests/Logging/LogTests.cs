/*
 * Tests the capture that collects log lines in memory and the sink that writes them to rotating
 * files. The sink tests work in a fresh temporary folder, deleted even when an assertion fails,
 * and set a limit of 1024 bytes so that a few hundred short lines force several rotations. They
 * dispose the sink before they look at the names, sizes, text or Unix modes on the disk.
 */
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void A_capture_sees_the_lines_of_its_own_flow_with_their_levels()
    {
        using var capture = LogCapture.Begin();
        Log.Info("Evaluate: x > 5");
        Log.Warning("careful");
        Log.Error("broken");

        Assert.Equal(
            [(LogLevel.Information, "Evaluate: x > 5"), (LogLevel.Warning, "careful"), (LogLevel.Error, "broken")],
            capture.Lines);
    }

    [Fact]
    public void The_file_sink_rotates_past_its_size_and_keeps_a_bounded_number_of_files()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-log-");
        try
        {
            var path = Path.Combine(folder.FullName, "storyloom.log");
            using (var sink = new FileLogSink(path, maxBytes: 1024, keep: 2))
            {
                for (var i = 0; i < 200; i++)
                {
                    // A line has at least 47 characters, so 200 of them come to over 9400 bytes,
                    // far more than three files of about 1024 can hold: old files have to be
                    // dropped.
                    sink.Write(LogLevel.Information, $"line {i} " + new string('x', 40));
                }
            }

            var files = Directory.GetFiles(folder.FullName).Select(f => new FileInfo(f).Name).Order().ToArray();
            Assert.Equal(["storyloom.1.log", "storyloom.2.log", "storyloom.log"], files);
            // The bound is 176 bytes above the limit, which leaves room for a line that carries a
            // file past it.
            Assert.All(Directory.GetFiles(folder.FullName), f => Assert.True(new FileInfo(f).Length < 1200));
            // The newest line may sit in the current file or in the one just rotated, so both are
            // searched.
            Assert.Contains("line 199", File.ReadAllText(path) + File.ReadAllText(Path.Combine(folder.FullName, "storyloom.1.log")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_file_sink_makes_its_folder_and_every_file_it_rotates_to_for_its_user_alone_and_closes_an_open_log()
    {
        // The attribute only informs the platform analyzer and skips nothing at run time, while
        // the Unix mode calls below throw on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var root = Directory.CreateTempSubdirectory("storyloom-log-");
        try
        {
            // Neither "new" nor "data" exists yet, so the sink has to make both.
            var folder = Path.Combine(root.FullName, "new", "data");
            var path = Path.Combine(folder, "storyloom.log");
            using (var sink = new FileLogSink(path, maxBytes: 1024, keep: 2))
            {
                for (var i = 0; i < 100; i++)
                {
                    sink.Write(LogLevel.Information, $"line {i} " + new string('x', 40));
                }
            }

            const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            var files = Directory.GetFiles(folder);
            Assert.Equal(3, files.Length);
            // Pairs the path with the mode so that a failure names the file.
            Assert.All(files, f => Assert.Equal((f, owner), (f, File.GetUnixFileMode(f))));

            // A log an older version left readable by others is closed to them when it is opened again.
            File.SetUnixFileMode(path, owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using (var sink = new FileLogSink(path))
            {
                sink.Write(LogLevel.Information, "again");
            }

            Assert.Equal(owner, File.GetUnixFileMode(path));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
