/*
 * Starts the real program in a window, sends it xdotool clicks and key taps, and checks that the
 * story moves on. Progress is read from the outside, by counting the slot lines in the log that
 * the program writes to its data folder. Each test first waits until the count has stopped
 * growing, takes it as the baseline, sends its input and then waits for a higher count. Without
 * that quiet wait, a slot that comes by itself could pass for the effect of the input.
 */
namespace Storyloom.Desktop.Tests.Window;

/// <summary>Real pointer events move the display's one pointer: alone, so no other window is under it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealPointerCollection
{
    /// <summary>
    /// One constant serves both the definition and the Collection attribute, so the two cannot
    /// drift apart.
    /// </summary>
    public const string Name = "Real pointer";
}

[Collection(RealPointerCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Has to be longer than the pauses between slots that the story shows without a tap, or a wait
    /// would end too early.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1.5);
    private readonly string _folder = Directory.CreateTempSubdirectory("storyloom-click-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [RealPointerFact]
    public void A_click_pressed_and_released_within_one_frame_advances_the_story()
    {
        // The packaged series' episode screen logs each slot it shows, and waits for a tap after its title.
        using var window = StoryloomProcess.Start("--scene", "2", "--frames", "3600", "--data-dir", _folder);
        // Both pipes are drained in the background, because a full pipe would block the program.
        // The error text is kept for the message if the window closes early.
        var error = window.StandardError.ReadToEndAsync();
        _ = window.StandardOutput.ReadToEndAsync();
        try
        {
            var log = Path.Combine(_folder, "storyloom.log");
            var shown = WaitForQuietSlots(log, window, () => error);
            Assert.True(shown > 0, "the episode screen showed no slot");
            // The search prints one window id per line and the first is taken. Run gives empty
            // text when nothing is found, so the assertion below can report it together with the
            // log.
            var id = Xdotool.Run("search", "--pid", window.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(id), $"the window of the process was not found on the display; log:\n{File.ReadAllText(log)}");

            // Press and release back to back: both reach the window in one of its event polls.
            Xdotool.Run("mousemove", "--window", id, "270", "600", "click", "1");

            var advanced = WaitFor(() => SlotCount(log) > shown, TimeSpan.FromSeconds(10));
            Assert.True(advanced, $"the quick click did not advance the story: still {shown} slots shown");
        }
        finally
        {
            if (!window.HasExited)
            {
                window.Kill(entireProcessTree: true);
            }

            // Waits even after a kill, so that the process has ended before Dispose deletes the
            // folder it writes to.
            window.WaitForExit();
        }
    }

    [RealPointerFact]
    public void Every_key_tap_pressed_and_released_within_one_frame_advances_the_story()
    {
        using var window = StoryloomProcess.Start("--scene", "2", "--frames", "7200", "--data-dir", _folder);
        var error = window.StandardError.ReadToEndAsync();
        _ = window.StandardOutput.ReadToEndAsync();
        try
        {
            var log = Path.Combine(_folder, "storyloom.log");
            var shown = WaitForQuietSlots(log, window, () => error);
            Assert.True(shown > 0, "the episode screen showed no slot");
            var id = Xdotool.Run("search", "--pid", window.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(id), $"the window of the process was not found on the display; log:\n{File.ReadAllText(log)}");

            // Without a window manager the keys go to the window under the pointer.
            Xdotool.Run("mousemove", "--window", id, "270", "600");
            // Each tap must count by itself, so one lost tap out of six fails the test and is
            // named in the message.
            for (var tap = 1; tap <= 6; tap++)
            {
                // No delay between the press and the release: both reach the window in one event poll.
                Xdotool.Run("key", "--delay", "0", "space");
                var advanced = WaitFor(() => SlotCount(log) > shown, TimeSpan.FromSeconds(10));
                Assert.True(advanced, $"key tap {tap} did not advance the story: still {shown} slots shown");
                // Takes a new baseline once the story rests again. If a tap brings the count from
                // 3 to 5, the next one must get past 5.
                shown = WaitForQuietSlots(log, window, () => error);
            }
        }
        finally
        {
            if (!window.HasExited)
            {
                window.Kill(entireProcessTree: true);
            }

            window.WaitForExit();
        }
    }

    /// <summary>Waits until the screen has shown a slot and then nothing new for a while: it waits for a tap.</summary>
    private static int WaitForQuietSlots(string log, System.Diagnostics.Process window, Func<Task<string>> error)
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        var count = 0;
        var since = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            if (window.HasExited)
            {
                // The error text is asked for only here, after the process has ended, as the read
                // completes when the stream closes.
                Assert.Fail($"the window closed (exit {window.ExitCode}): {error().Result}");
            }
            var now = SlotCount(log);
            // Any new slot restarts the quiet period. With slots at 0, 1 and 1.8 seconds, the
            // count of 3 is returned at about 3.3 seconds. A count of zero never ends the wait
            // early.
            if (now != count)
            {
                count = now;
                since = DateTime.UtcNow;
            }
            else if (count > 0 && DateTime.UtcNow - since >= Quiet)
            {
                return count;
            }

            Thread.Sleep(100);
        }

        // Time ran out: the last count is returned without an error, and it is 0 if no slot came,
        // which the callers check after the start.
        return count;
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        // Asks once more, as the condition may have come true during the last sleep.
        return condition();
    }

    private static int SlotCount(string log)
    {
        // The program may not have created its log yet; that counts as no slots.
        if (!File.Exists(log))
        {
            return 0;
        }

        // The sharing flags let the program go on writing while the log is read. Each call reads
        // from the top, so the result is a total and not an increase.
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        var count = 0;
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            count += line.Contains("Slot id : ", StringComparison.Ordinal) ? 1 : 0;
        }

        return count;
    }
}
