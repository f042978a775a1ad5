using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Storyloom.Saves;
using Xunit.Abstractions;

namespace Storyloom.Tests.Saves;

/// <summary>
/// Kills a real process that keeps rewriting a save file, at random moments, and reads what is left.
/// STORYLOOM_TEST_KILLS sets the number of kills (20 unless told; the bound of docs/reliability.md is
/// quoted for 300).
/// </summary>
public class AtomicWriteTests(ITestOutputHelper output)
{
    /// <summary>How long after it was made a deferred write is on the disk, on a disk that commits a file in half of it.</summary>
    public static readonly TimeSpan CommitBound = TimeSpan.FromMilliseconds(100);

    private static readonly int Kills =
        int.TryParse(Environment.GetEnvironmentVariable("STORYLOOM_TEST_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var kills) && kills > 0 ? kills : 20;

    [Theory]
    [InlineData(null)]
    [InlineData("deferred")]
    [InlineData("taps")]
    public void A_writer_killed_at_any_moment_leaves_a_file_that_reads_whole(string? mode)
    {
        using var folder = new SaveTestFolder();
        var path = SavePaths.Serie(1);
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var interrupted = 0;
        var temporaries = 0;
        var losses = new List<(int Lost, TimeSpan Age)>();
        for (var kill = 0; kill < Kills; kill++)
        {
            var run = RunAndKill(folder.Root, path, TimeSpan.FromMilliseconds(random.Next(0, 250)), mode);

            var episode = folder.Store.Read(path, "episode")!;
            var n = episode["n"]!.GetValue<int>();
            Assert.True(mode is not null || n >= run.LastReported, $"seed {seed}: the file holds write {n}, older than the reported write {run.LastReported}");
            Assert.All(episode["D_Passage"]!.AsObject(), passage => Assert.Equal(n, passage.Value!["n"]!.GetValue<int>()));
            Assert.Equal("""{"name":"kept"}""", folder.Store.Read(path, "user")!.ToJsonString());
            if (n < run.LastReported)
            {
                // Writes reported done and not on the disk: how many, and how long before the kill
                // the oldest of them was made. Only the newest write of the file waits for its turn,
                // so every one of them came after the commit thread took the last write it put in place.
                var madeAt = run.ReportedAt[n + 1];
                Assert.True(madeAt > run.LastCommitTakenAt, $"seed {seed}: write {n + 1} was reported before the commit thread took the last write it put in place, and is lost");
                losses.Add((run.LastReported - n, TimeSpan.FromTicks((run.KilledAt - madeAt) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
            }

            var left = Directory.GetFiles(folder.Full("sgv"), "*" + AtomicFile.TemporarySuffix).Length;
            interrupted += left > temporaries ? 1 : 0;
            temporaries = left;
        }

        var lostAll = losses.Sum(l => l.Lost);
        var ages = losses.Select(l => l.Age.TotalMilliseconds).Order().ToList();
        var within = losses.Count(l => l.Age <= CommitBound);
        output.WriteLine($"{mode ?? "waiting"} writes, seed {seed}: {Kills} kills, {interrupted} of them in the middle of a write; {losses.Count} kills lost reported writes, "
            + $"{lostAll} in all, at most {(losses.Count == 0 ? 0 : losses.Max(l => l.Lost))} in one kill; the oldest lost write of a kill was made "
            + (ages.Count == 0 ? "-" : $"{ages[ages.Count / 2]:F0} ms (median), {ages[^1]:F0} ms (most) before it; {within} of {losses.Count} within {CommitBound.TotalMilliseconds:F0} ms"));
        Assert.Equal(temporaries, folder.Store.RemoveLeftovers());
        Assert.Equal(["sgv/serie-1.sgv"], folder.Files());
    }

    [Fact]
    public async Task A_writer_that_ends_normally_right_after_its_deferred_writes_leaves_the_last_one_on_disk()
    {
        using var folder = new SaveTestFolder();
        var path = SavePaths.Serie(1);
        using var child = Process.Start(WriterStart(folder.Root, path, "deferred", "12"))!;
        var errors = child.StandardError.ReadToEndAsync();
        await child.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await child.WaitForExitAsync(timeout.Token);

        Assert.True(child.ExitCode == 0, await errors);
        Assert.Equal(12, folder.Store.Read(path, "episode")!["n"]!.GetValue<int>());
        Assert.Equal(["sgv/serie-1.sgv"], folder.Files());
    }

    private static ProcessStartInfo WriterStart(string root, string path, params string[] more)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Storyloom.SaveWriter.dll"), root, SaveTestFolder.Password, path }.Concat(more))
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>What a killed writer had reported: its last write, when each write was reported, and when it was killed.</summary>
    /// <param name="LastCommitTakenAt">When the commit thread took the last write it put in place (0 for writes that wait for the disk).</param>
    private sealed record KilledRun(int LastReported, IReadOnlyDictionary<int, long> ReportedAt, long KilledAt, long LastCommitTakenAt);

    /// <param name="deferred">The writer's mode ("deferred", "taps"); null for writes that wait for the disk.</param>
    private static KilledRun RunAndKill(string root, string path, TimeSpan delay, string? deferred)
    {
        using var child = Process.Start(WriterStart(root, path, deferred is null ? [] : [deferred]))!;
        var lastReported = 0;
        long lastTaken = 0;
        var reportedAt = new ConcurrentDictionary<int, long>();
        var firstWrite = new ManualResetEventSlim();
        child.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } committed && committed.StartsWith("committed ", StringComparison.Ordinal))
            {
                var taken = long.Parse(committed["committed ".Length..], CultureInfo.InvariantCulture);
                if (taken > Volatile.Read(ref lastTaken))
                {
                    Volatile.Write(ref lastTaken, taken);
                }
            }
            else if (line.Data is { } text && text.StartsWith("wrote ", StringComparison.Ordinal))
            {
                var parts = text.Split(' ');
                var n = int.Parse(parts[1], CultureInfo.InvariantCulture);
                reportedAt[n] = long.Parse(parts[2], CultureInfo.InvariantCulture);
                Volatile.Write(ref lastReported, n);
                firstWrite.Set();
            }
        };
        child.BeginOutputReadLine();
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            if (!firstWrite.Wait(TimeSpan.FromSeconds(60)))
            {
                Assert.Fail($"the writer never finished a write: {(child.HasExited ? errors.Result : "still running")}");
            }

            Thread.Sleep(delay);
            var killedAt = Stopwatch.GetTimestamp();
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.False(child.ExitCode == 0, "the writer stopped by itself");

            // Every line the child wrote before it died has been read once WaitForExit returns; a
            // write it reported after the moment of the kill was made before the signal landed.
            var last = Volatile.Read(ref lastReported);
            return new KilledRun(last, reportedAt, Math.Max(killedAt, reportedAt.GetValueOrDefault(last)), Volatile.Read(ref lastTaken));
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
        }
    }

    // The test host runs under the same dotnet host the child needs; the CLI says where it is.
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
