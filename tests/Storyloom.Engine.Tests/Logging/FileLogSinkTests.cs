/*
 * Checks that the file log sink keeps lines whole and never throws at its caller when the disk is
 * full, when several threads or processes share a file, and while the file is rotated. Full disks
 * are played by FakeDisk or by a small tmpfs, with a clock the test moves by hand to reach the
 * retry time. The sharing tests write numbered lines of a fixed shape, which one regular
 * expression then checks across all files in the folder. Log files go to a temporary folder that
 * Dispose deletes.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Tests.Logging;

public sealed partial class FileLogSinkTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-log-");

    private string LogFile => Path.Combine(_folder.FullName, "storyloom.log");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_full_disk_drops_lines_without_throwing_and_the_file_later_resumes_with_the_count_of_lost_lines()
    {
        var disk = new FakeDisk();
        // The sink's clock in milliseconds. The lambda reads this variable, so adding to it lets
        // time pass without waiting.
        long now = 0;
        using var sink = new FileLogSink(LogFile, disk.Open, () => now);
        var stderr = CaptureStandardError(() =>
        {
            sink.Write(LogLevel.Information, "before");
            disk.Full = true;
            sink.Write(LogLevel.Information, "lost one");
            sink.Write(LogLevel.Error, "lost two", new InvalidOperationException("boom"));
            disk.Full = false;
            // The disk has room again, but the retry time has not passed, so the sink does not try
            // and this line is lost too. That makes the three dropped lines reported below.
            sink.Write(LogLevel.Information, "lost too early");
            now += (long)FileLogSink.RetryAfter.TotalMilliseconds;
            sink.Write(LogLevel.Information, "after");
        });

        var lines = disk.Text.Split('\n');
        // The text ends with a line break, so the split leaves an empty last element. FakeDisk
        // stores half of a failed write, so these checks also show that the torn piece was removed
        // before writing resumed.
        Assert.Equal("", lines[^1]);
        Assert.Equal(3, lines.Length - 1);
        Assert.EndsWith("[info] before", lines[0]);
        Assert.EndsWith("[warn] LOG: 3 lines were dropped while this file could not be written", lines[1]);
        Assert.EndsWith("[info] after", lines[2]);
        Assert.Equal(0, sink.Dropped);
        // One message for the whole outage and one for the recovery, not one for each lost line.
        // Standard error is shared by the process, so the path singles out this sink's messages.
        Assert.Single(stderr, l => l.Contains("cannot write the log file", StringComparison.Ordinal) && l.Contains(LogFile, StringComparison.Ordinal));
        Assert.Single(stderr, l => l.Contains("is written again", StringComparison.Ordinal) && l.Contains(LogFile, StringComparison.Ordinal));
    }

    [Fact]
    public void A_sink_that_throws_loses_its_line_but_never_the_caller_nor_the_other_sinks()
    {
        var broken = new ThrowingSink();
        // Added before the capture, so that the capture's lines show the throwing sink did not cut
        // off one added after it.
        Log.AddSink(broken);
        try
        {
            using var capture = LogCapture.Begin();
            Log.Error("still told", new InvalidOperationException("inner"));
            Log.Info("again");

            Assert.Equal(["still told", "again"], capture.Lines.Select(l => l.Message));
            Assert.Equal("inner", Assert.Single(capture.Exceptions).Message);
        }
        finally
        {
            Log.RemoveSink(broken);
        }
    }

    [Fact]
    public void An_exception_is_written_under_its_line_with_its_stack_indented()
    {
        // The block closes the sink before the file is read.
        using (var sink = new FileLogSink(LogFile))
        {
            sink.Write(LogLevel.Error, "UPDATE: failed", Thrown());
            sink.Write(LogLevel.Information, "next");
        }

        var lines = File.ReadAllLines(LogFile);
        Assert.EndsWith("[error] UPDATE: failed", lines[0]);
        Assert.Equal("    System.InvalidOperationException: deep", lines[1]);
        // Stack frames begin with three spaces of their own, and the sink's indent of four makes
        // seven.
        Assert.Contains(lines, l => l.StartsWith("       at ", StringComparison.Ordinal) && l.Contains(nameof(Thrown), StringComparison.Ordinal));
        Assert.EndsWith("[info] next", lines[^1]);
    }

    [Fact]
    public void Sinks_of_several_threads_on_one_file_write_every_line_whole()
    {
        const int Writers = 6, Count = 400;
        Parallel.For(0, Writers, w =>
        {
            // Each thread has its own sink, so whole lines depend on sinks coordinating over the
            // file, not on a lock inside one of them. The 2400 lines of about 345 bytes come to
            // some 830 kB, far below the limit of 64 MiB, so no rotation takes part.
            using var sink = new FileLogSink(LogFile, maxBytes: 1 << 26);
            for (var n = 0; n < Count; n++)
            {
                sink.Write(LogLevel.Information, LogWriter.Program.Line($"w{w}", n));
            }
        });

        AssertEveryLineOnceAndWhole(Writers, Count);
    }

    [Fact]
    public void Processes_sharing_one_log_file_and_its_rotation_write_every_line_once_and_whole()
    {
        const int Writers = 4, Count = 1500;
        // The 6000 lines take about 2 MB, or some eight files of 256 KiB. Keeping 20 means that
        // rotation deletes none of them, which the later count of lines relies on.
        var children = Enumerable.Range(0, Writers).Select(w => StartWriter($"w{w}", Count, maxBytes: 256 * 1024, keep: 20)).ToList();
        foreach (var child in children)
        {
            Assert.True(child.WaitForExit(60_000), "a writer did not finish");
            Assert.Equal(0, child.ExitCode);
            child.Dispose();
        }

        // Guards the test itself: without rotation it would pass without having tried what it is
        // for.
        Assert.True(Directory.GetFiles(_folder.FullName).Length > 2, "the test should make the writers rotate");
        AssertEveryLineOnceAndWhole(Writers, Count);
    }

    [RootTmpfsFact]
    public void A_real_full_disk_neither_throws_nor_leaves_half_lines_and_writing_resumes_when_room_is_made()
    {
        using var disk = SmallTmpfs.Mount(_folder.FullName, "64k");
        var file = Path.Combine(disk.Path, "storyloom.log");
        long now = 0;
        using var sink = new FileLogSink(file, null, () => now, maxBytes: 1 << 20);
        var filler = Path.Combine(disk.Path, "filler");
        CaptureStandardError(() =>
        {
            sink.Write(LogLevel.Information, "first");
            try
            {
                // The file is as large as the whole disk, which already holds the log, so this
                // write runs out of room.
                File.WriteAllBytes(filler, new byte[64 * 1024]);
            }
            catch (IOException)
            {
                // The filler takes what room is left.
            }

            // The 200 lines need about 69 kB, more than the disk holds even when empty. The clock
            // stands still meanwhile, so after the first failure no retry comes due before the
            // filler is deleted.
            for (var n = 0; n < 200; n++)
            {
                sink.Write(LogLevel.Information, LogWriter.Program.Line("full", n));
            }

            Assert.True(sink.Dropped > 0, "the disk should have filled up");
            File.Delete(filler);
            now += (long)FileLogSink.RetryAfter.TotalMilliseconds;
            sink.Write(LogLevel.Information, "last");
        });

        var lines = File.ReadAllLines(file);
        Assert.EndsWith("[info] first", lines[0]);
        Assert.All(lines.Where(l => l.Contains("full line", StringComparison.Ordinal)), l => Assert.Matches(WholeLine(), l));
        Assert.Contains(lines, l => l.Contains("lines were dropped while this file could not be written", StringComparison.Ordinal));
        Assert.EndsWith("[info] last", lines[^1]);
    }

    /// <summary>
    /// Throws and catches the exception, because its stack trace is only filled in by being thrown.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("deep");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    private void AssertEveryLineOnceAndWhole(int writers, int count)
    {
        var lines = Directory.GetFiles(_folder.FullName).SelectMany(File.ReadAllLines).ToList();
        Assert.All(lines, l => Assert.Matches(WholeLine(), l));
        var seen = lines.Select(l => WholeLine().Match(l)).Select(m => (m.Groups["tag"].Value, int.Parse(m.Groups["n"].Value))).ToHashSet();
        // Both counts are needed. If one line were lost and another written twice, the number of
        // lines would still be right, but the set would hold one too few.
        Assert.Equal(writers * count, lines.Count);
        Assert.Equal(writers * count, seen.Count);
    }

    private Process StartWriter(string tag, int count, long maxBytes, int keep)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false };
        // The writer reads its arguments by position: path, count, tag, size limit and number of
        // files to keep.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Storyloom.LogWriter.dll"), LogFile, count.ToString(), tag, maxBytes.ToString(), keep.ToString() })
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    /// <summary>
    /// Finds a program that can run the writer's dll: the host named by the environment if it
    /// exists, then the current process if it is dotnet itself, and otherwise "dotnet" from the
    /// search path. The tests may run in another executable, which could not be used for this.
    /// </summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>
    /// Runs the action with standard error redirected and returns the non-empty lines. The
    /// redirection holds for the whole process, so it is undone even when the action throws, and
    /// output of other threads can be among the lines.
    /// </summary>
    private static List<string> CaptureStandardError(Action action)
    {
        var original = Console.Error;
        var writer = new StringWriter();
        Console.SetError(writer);
        try
        {
            action();
        }
        finally
        {
            Console.SetError(original);
        }

        return [.. writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }

    /// <summary>
    /// The anchors reject lines that were joined together, and the fixed run of 300 characters
    /// rejects cut ones. Only info lines match, so a warning about dropped lines also fails the
    /// tests that check every line.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] (?<tag>\w+) line (?<n>\d+) x{300}$")]
    private static partial Regex WholeLine();

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new ObjectDisposedException("writer");
    }
}
