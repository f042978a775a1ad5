/*
 * Checks how failures in behaviours, routines and scene builds reach the log, and that a repeated
 * failure does not flood it. The first occurrence is logged in full, and later equal ones are only
 * counted and summed up in a line of their own. One test reads a real log file, while the others
 * use LogCapture to see messages and exceptions separately.
 */
using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Scenes;

namespace Storyloom.Engine.Tests;

public class FailureLogTests
{
    [Fact]
    public void A_behaviour_that_throws_every_frame_for_ten_seconds_leaves_one_line_with_its_stack_and_a_repeat_count_in_the_log_file()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-failures-");
        // Log sinks are shared by the whole process, so other tests may write to this file too.
        // The unique name picks out the lines of this test.
        var name = "Thrower" + Guid.NewGuid().ToString("N");
        var file = new FileLogSink(Path.Combine(folder.FullName, "storyloom.log"));
        Log.AddSink(file);
        try
        {
            using var test = new TestWorld();
            test.Root(name).AddComponent<Recorder>(r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));

            test.Host.StepSeconds(10);
            var frames = test.World.Time.FrameCount;
            test.World.Shutdown();

            var lines = File.ReadAllLines(file.Path);
            var about = lines.Where(l => l.Contains(name, StringComparison.Ordinal)).ToList();
            Assert.Equal(2, about.Count);
            Assert.EndsWith($"[error] UPDATE: Recorder of '{name}' failed: InvalidOperationException: boom", about[0]);
            // The stack is the run of indented lines directly below the first message, and it ends
            // at the next line that is not indented.
            var stack = lines.SkipWhile(l => l != about[0]).Skip(1).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).ToList();
            Assert.Contains(stack, l => l.Contains("at Storyloom.Engine.Tests.Recorder.Update()", StringComparison.Ordinal));
            // The first failing frame has its own full line, so the summary counts one less than
            // the frames run.
            Assert.Contains($"(repeated {frames - 1} more times in 10 s)", about[1]);
        }
        finally
        {
            Log.RemoveSink(file);
            file.Dispose();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_failure_that_keeps_repeating_is_summed_up_once_an_interval_and_a_new_kind_of_failure_is_logged_at_once()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        // The lambda captures the variable, not its value, so assigning a new exception later
        // changes what the next update throws.
        Exception failure = new InvalidOperationException("first");
        test.Root("Bad").AddComponent<Recorder>(r => r.OnUpdate = _ => throw failure);

        test.Host.StepSeconds(25);
        failure = new ArgumentException("second");
        test.Host.Step();

        var lines = capture.Messages(LogLevel.Error).ToList();
        // Over 25 seconds there is one full line, then summaries for two intervals of 10 seconds.
        // The second kind of failure first brings out the summary of the remaining 5 seconds, then
        // its own line: five in all.
        Assert.Equal(5, lines.Count);
        Assert.EndsWith("failed: InvalidOperationException: first", lines[0]);
        Assert.Matches(@"first \(repeated \d+ more times in 10 s\)$", lines[1]);
        Assert.Matches(@"first \(repeated \d+ more times in 10 s\)$", lines[2]);
        Assert.Matches(@"first \(repeated \d+ more times in 5 s\)$", lines[3]);
        Assert.EndsWith("failed: ArgumentException: second", lines[4]);
        // Summaries carry no exception, so just the two full lines add one.
        Assert.Equal(["first", "second"], capture.Exceptions.Select(e => e.Message));
    }

    [Fact]
    public void Failing_routines_and_scene_builds_keep_their_exception_for_the_log_file()
    {
        using var capture = LogCapture.Begin();
        var scenes = new SceneRegistry().Register(1, "broken", _ => throw new InvalidOperationException("no scene"));
        using var test = new TestWorld(scenes);
        test.World.StartRoutine(Failing());

        test.World.Scenes.Load(1);
        test.Host.StepFrames(2);

        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith("ROUTINE: ", StringComparison.Ordinal) && m.EndsWith("failed: InvalidOperationException: no routine", StringComparison.Ordinal));
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith("SCENE: building scene 1 (broken) failed", StringComparison.Ordinal));
        Assert.Equal(["no routine", "no scene"], capture.Exceptions.Select(e => e.Message).Order());
    }

    private static IEnumerator Failing()
    {
        // Yielding first makes the exception come from a resumed routine, not from its first
        // advance.
        yield return null;
        throw new InvalidOperationException("no routine");
    }
}
