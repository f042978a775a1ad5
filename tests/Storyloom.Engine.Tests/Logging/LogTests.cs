/*
 * Checks the logging classes in two ways. An open capture must return the lines logged in its own
 * flow, in order and with their levels, and the file sink must rotate by size in a temporary
 * folder that the test deletes itself.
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
                // Each line has at least 47 characters, so 200 of them exceed 9,000 bytes, far
                // more than three files of about 1,024 bytes can hold.
                for (var i = 0; i < 200; i++)
                {
                    sink.Write(LogLevel.Information, $"line {i} " + new string('x', 40));
                }
            }

            var files = Directory.GetFiles(folder.FullName).Select(f => new FileInfo(f).Name).Order().ToArray();
            Assert.Equal(["storyloom.1.log", "storyloom.2.log", "storyloom.log"], files);
            // The margin above 1,024 leaves room for the line that crosses the limit.
            Assert.All(Directory.GetFiles(folder.FullName), f => Assert.True(new FileInfo(f).Length < 1200));
            Assert.Contains("line 199", File.ReadAllText(path) + File.ReadAllText(Path.Combine(folder.FullName, "storyloom.1.log")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
