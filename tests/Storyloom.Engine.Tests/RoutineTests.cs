/*
 * Pins down how the scheduler runs routines written as iterators: when they start and resume, what
 * they can wait for, and how they end. Starting a routine runs its body at once up to the first
 * yield, and later parts run as the host steps frames. The bodies are local functions that write
 * to a journal or call back, so the order of the entries shows the order of execution. Tests about
 * stopping also capture the log, because an error inside the scheduler would appear there and not
 * as an exception.
 */
using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;

namespace Storyloom.Engine.Tests;

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_resumes_after_the_updates_of_the_next_frame()
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        var recorder = test.Root().AddComponent<Recorder>(r => r.Journal = journal);
        // The first frame uses up the recorder's awake, enable and start calls, so that after the
        // clear the journal holds only what the routine and later frames add.
        test.Host.Step();
        journal.Clear();

        recorder.StartRoutine(Steps(journal));
        Assert.Equal(["a"], journal);

        test.Host.Step();
        // Fixed updates are filtered out because their number in a frame is not what is tested.
        // "b" comes after "r.update", which shows that routines resume after the updates.
        Assert.Equal(["a", "r.update", "b", "end of frame"], journal.Where(e => e != "r.fixed"));

        test.Host.Step();
        // After an end-of-frame wait, a null yield still waits for the following frame, so "c"
        // does not run in the same one.
        Assert.Equal(["a", "r.update", "b", "end of frame", "r.update", "c"], journal.Where(e => e != "r.fixed"));

        static IEnumerator Steps(List<string> journal)
        {
            journal.Add("a");
            yield return null;
            journal.Add("b");
            yield return Wait.EndOfFrame;
            journal.Add("end of frame");
            yield return null;
            journal.Add("c");
        }
    }

    /// <summary>
    /// With frames of 1/60 s, 0.5 s ends on frame 30 and 0.25 s on frame 15. A wait of zero still
    /// yields, so it resumes on frame 1 and not at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.25f, 15)]
    [InlineData(0f, 1)]
    public void Waiting_seconds_resumes_on_the_first_frame_at_or_past_the_time(float seconds, int expectedFrame)
    {
        using var test = new TestWorld();
        // The start value of -1 is no frame number, so a routine that never resumes fails the
        // test.
        var resumedAt = -1;
        test.World.StartRoutine(WaitThen(seconds, () => resumedAt = test.World.Time.FrameCount));

        test.Host.StepFrames(40);

        Assert.Equal(expectedFrame, resumedAt);

        static IEnumerator WaitThen(float seconds, Action then)
        {
            yield return Wait.Seconds(seconds);
            then();
        }
    }

    [Fact]
    public void A_routine_waits_for_another_routine_and_a_nested_iterator_runs_inline()
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        var inner = test.World.StartRoutine(Inner(journal));
        test.World.StartRoutine(Outer(journal, inner));

        test.Host.StepFrames(5);

        // Both routines run to their first wait when started. In the first frame the inner one
        // passes its first yield and the nested iterator ends, after which the outer one waits for
        // the inner. The second frame finishes the inner one and so releases the outer.
        Assert.Equal(["inner 1", "outer waits", "nested", "inner 2", "outer goes on"], journal);

        static IEnumerator Inner(List<string> journal)
        {
            journal.Add("inner 1");
            yield return null;
            yield return null;
            journal.Add("inner 2");
        }

        static IEnumerator Outer(List<string> journal, Routine inner)
        {
            journal.Add("outer waits");
            yield return Nested(journal);
            yield return inner;
            journal.Add("outer goes on");
        }

        static IEnumerator Nested(List<string> journal)
        {
            yield return null;
            journal.Add("nested");
        }
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_quietly()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        var node = test.Root();
        var recorder = node.AddComponent<Recorder>();
        var ticks = 0;
        var routine = recorder.StartRoutine(Forever(() => ticks++));
        // A second routine on the same owner makes the owner's list hold more than one entry while
        // they are being stopped.
        var other = recorder.StartRoutine(Forever(() => { }));
        test.Host.StepFrames(2);

        node.Destroy();
        test.Host.Step();
        // The count is taken after the step that follows Destroy, so any tick beyond it would come
        // from a routine that survived its owner.
        var afterDestroy = ticks;
        test.Host.StepFrames(3);

        Assert.True(routine.IsDone && other.IsDone);
        Assert.True(routine.WasStopped && other.WasStopped);
        Assert.Equal(afterDestroy, ticks);

        // Each stopped routine leaves its owner's list: stopping them must not trip over that.
        Assert.Empty(capture.Messages(LogLevel.Error));

        static IEnumerator Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    /// <summary>
    /// What a routine body yields before or after it stops itself. None means that it ends without
    /// yielding again.
    /// </summary>
    public enum Pause
    {
        Frame,
        EndOfFrame,
        None,
    }

    [Theory]
    [InlineData(Pause.Frame, Pause.Frame, false)]
    [InlineData(Pause.EndOfFrame, Pause.EndOfFrame, false)]
    [InlineData(Pause.Frame, Pause.None, false)]
    [InlineData(Pause.EndOfFrame, Pause.None, false)]
    [InlineData(Pause.Frame, Pause.None, true)]
    public void A_routine_that_stops_itself_ends_there_without_tripping_the_scheduler(Pause before, Pause after, bool fromNestedIterator)
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        var journal = new List<string>();
        // The body needs its own handle, which exists only once StartRoutine has returned. It
        // therefore receives a function, and yields once before calling it; without that yield it
        // would run inside StartRoutine and find null.
        Routine? self = null;
        var bystander = test.World.StartRoutine(Ticking(journal));
        self = test.World.StartRoutine(fromNestedIterator ? Outer(StopsItself(before, after, () => self!, journal), journal) : StopsItself(before, after, () => self!, journal));

        test.Host.StepFrames(4);

        Assert.True(self.IsDone && self.WasStopped);
        Assert.DoesNotContain("after stop", journal);
        // The bystander ticks once in each of the four frames, so a routine stopping itself must
        // not make the scheduler skip or repeat its neighbour.
        Assert.Equal(4, journal.Count(e => e == "tick"));
        Assert.False(bystander.IsDone);
        Assert.Empty(capture.Messages(LogLevel.Error));

        static IEnumerator StopsItself(Pause before, Pause after, Func<Routine> self, List<string> journal)
        {
            yield return before == Pause.EndOfFrame ? Wait.EndOfFrame : null;
            // The body itself runs on to its next yield or its end: only what comes after that is cut off.
            self().Stop();
            if (after == Pause.None)
            {
                yield break;
            }

            yield return after == Pause.EndOfFrame ? Wait.EndOfFrame : null;
            journal.Add("after stop");
        }

        static IEnumerator Outer(IEnumerator nested, List<string> journal)
        {
            // When the nested iterator stops the routine, the outer body must not go on either,
            // even though the nested one ended normally.
            yield return nested;
            journal.Add("after stop");
        }

        static IEnumerator Ticking(List<string> journal)
        {
            while (true)
            {
                yield return null;
                journal.Add("tick");
            }
        }
    }

    [Fact]
    public void Stopping_every_routine_from_inside_one_ends_the_pass_without_an_error()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        // ToList starts the three routines here, ahead of the stopper. With a lazy query they
        // would start only when it was enumerated.
        var others = Enumerable.Range(0, 3).Select(_ => test.World.StartRoutine(Idle())).ToList();
        var stopper = test.World.StartRoutine(StopsAll(test.World));
        // One more is started after the stopper, so routines on both sides of it are removed while
        // the pass is running.
        others.Add(test.World.StartRoutine(Idle()));

        test.Host.StepFrames(2);

        Assert.All(others.Append(stopper), r => Assert.True(r.IsDone));
        Assert.Equal(0, test.World.Routines.Count);
        Assert.Empty(capture.Messages(LogLevel.Error));

        static IEnumerator StopsAll(World world)
        {
            yield return null;
            world.Routines.StopAll();
            // This yield hands a further wait to the scheduler from a routine that is already
            // stopped, which it must drop.
            yield return null;
        }

        static IEnumerator Idle()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_that_throws_is_stopped_and_logged()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        var routine = test.World.StartRoutine(Failing());

        // The start only reached the first yield, so the exception is raised in this frame. It
        // must be logged and not come out of Step.
        test.Host.Step();

        Assert.True(routine.IsDone);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith("ROUTINE: ", StringComparison.Ordinal) && m.Contains("broken", StringComparison.Ordinal));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_routine_waits_for_a_background_task()
    {
        using var test = new TestWorld();
        // The source lets the test decide when the task completes, without threads or real time.
        var gate = new TaskCompletionSource<int>();
        var done = false;
        test.World.StartRoutine(Await(gate.Task, () => done = true));

        test.Host.StepFrames(3);
        Assert.False(done);
        gate.SetResult(1);
        // One frame after the result is set must be enough for the routine to notice it and go on.
        test.Host.Step();
        Assert.True(done);

        static IEnumerator Await(Task task, Action then)
        {
            yield return task;
            then();
        }
    }
}
