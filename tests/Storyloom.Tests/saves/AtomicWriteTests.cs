/*
 * Starts a separate writer process on a save file, ends it by force or lets it finish, then reads
 * the file back through the store. WriterStart builds the command line, and RunAndKill waits for
 * the first reported write, sleeps for a random time and kills the child. The number it returns is
 * the lower bound the file is checked against. Every write stamps one number n on the episode and
 * its passages, so a mixture of two writes would show as differing values.
 */
using System.Diagnostics;
using Storyloom.Saves;
using Xunit.Abstractions;

namespace Storyloom.Tests.Saves;

/// <summary>Kills a real process that keeps rewriting a save file, at random moments, and reads what is left.</summary>
public class AtomicWriteTests(ITestOutputHelper output)
{
    private const int Kills = 20;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_writer_killed_at_any_moment_leaves_a_file_that_reads_whole(bool deferred)
    {
        using var folder = new SaveTestFolder();
        var path = SavePaths.Serie(1);
        // The seed goes into the failure message and the output, so that the delays of a failed
        // run can be drawn again.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var interrupted = 0;
        var temporaries = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var lastReported = RunAndKill(folder.Root, path, TimeSpan.FromMilliseconds(random.Next(0, 250)), deferred);

            var episode = folder.Store.Read(path, "episode")!;
            var n = episode["n"]!.GetValue<int>();
            // A deferred write is reported before it reaches the disk: a kill may lose the last few, never tear one.
            Assert.True(deferred || n >= lastReported, $"seed {seed}: the file holds write {n}, older than the reported write {lastReported}");
            // Every passage must carry the same n as the episode; a differing one would mean that
            // parts of two writes were joined.
            Assert.All(episode["D_Passage"]!.AsObject(), passage => Assert.Equal(n, passage.Value!["n"]!.GetValue<int>()));
            // The user record shares the file with the episode, so rewriting the one must carry
            // the other along.
            Assert.Equal("""{"name":"kept"}""", folder.Store.Read(path, "user")!.ToJsonString());
            var left = Directory.GetFiles(folder.Full("sgv"), "*" + AtomicFile.TemporarySuffix).Length;
            // A kill in the middle of a write shows as one more temporary file. Leftovers can pile
            // up, so the count is compared with the previous one: from 2 to 3 adds one, from 3 to
            // 3 adds none.
            interrupted += left > temporaries ? 1 : 0;
            temporaries = left;
        }

        output.WriteLine($"seed {seed}: {Kills} kills, {interrupted} of them in the middle of a write");
        // RemoveLeftovers returns how many files it deleted, which must match the last count, and
        // only the save itself may remain.
        Assert.Equal(temporaries, folder.Store.RemoveLeftovers());
        Assert.Equal(["sgv/serie-1.sgv"], folder.Files());
    }

    [Fact]
    public async Task A_writer_that_ends_normally_right_after_its_deferred_writes_leaves_the_last_one_on_disk()
    {
        using var folder = new SaveTestFolder();
        var path = SavePaths.Serie(1);
        using var child = Process.Start(WriterStart(folder.Root, path, "deferred", "12"))!;
        // Standard error is read while standard output is drained; a child blocked on a full pipe
        // would never exit.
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
        // The dotnet host takes the writer's DLL as its first argument. ArgumentList quotes each
        // entry itself, so paths with spaces stay whole.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Storyloom.SaveWriter.dll"), root, SaveTestFolder.Password, path }.Concat(more))
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <returns>The last write the child reported as done before it was killed.</returns>
    private static int RunAndKill(string root, string path, TimeSpan delay, bool deferred)
    {
        using var child = Process.Start(WriterStart(root, path, deferred ? ["deferred"] : []))!;
        var lastReported = 0;
        var firstWrite = new ManualResetEventSlim();
        // The handler runs on another thread, hence the volatile write here and the volatile read
        // before the kill.
        child.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.StartsWith("wrote ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastReported, int.Parse(text["wrote ".Length..]));
                firstWrite.Set();
            }
        };
        child.BeginOutputReadLine();
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            // Waiting for the first write keeps the child's start-up time out of the random delay
            // and guarantees that there is a file to read.
            if (!firstWrite.Wait(TimeSpan.FromSeconds(60)))
            {
                Assert.Fail($"the writer never finished a write: {(child.HasExited ? errors.Result : "still running")}");
            }

            Thread.Sleep(delay);
            // Read before the kill, so the number is a lower bound: the child may finish further
            // writes in between, and the file may then hold a higher n.
            var reported = Volatile.Read(ref lastReported);
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            // A zero exit code would mean that the child ended before the kill, and the round
            // would prove nothing.
            Assert.False(child.ExitCode == 0, "the writer stopped by itself");
            return reported;
        }
        finally
        {
            // Reached with a live child when an assertion above throws; without this the writer
            // would go on rewriting the file.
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

        // The current process serves only if it is dotnet itself, since a test runner with its own
        // executable could not run a DLL. Otherwise the bare name is left to the system's search
        // path.
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
