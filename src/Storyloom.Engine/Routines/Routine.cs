using System.Collections;

namespace Storyloom.Engine.Routines;

/// <summary>
/// A resumable routine: a C# iterator stepped by the frame loop. Yield null to resume next frame,
/// <see cref="Wait.EndOfFrame"/>, <see cref="Wait.Seconds"/>, another routine, a nested iterator, a scene
/// load, a task or any <see cref="IWaitCondition"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        _stack.Push(body);
        Owner = owner;
        Name = body.GetType().Name;
    }

    /// <summary>The behaviour whose destruction stops the routine, if any.</summary>
    public Behaviour? Owner { get; }

    /// <summary>The iterator's compiler name, for log lines.</summary>
    public string Name { get; }

    public bool IsDone { get; private set; }

    /// <summary>It ended by <see cref="Stop"/>, its owner's destruction or a failure rather than by running out.</summary>
    public bool WasStopped { get; private set; }

    internal object? Waiting { get; private set; }

    internal int YieldFrame { get; private set; }

    internal double ResumeAt { get; private set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        WasStopped = true;
        Finish();
    }

    /// <summary>Runs the iterator up to its next wait; returns false once it is done.</summary>
    internal bool Step(World world)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.Failures.Report((object?)Owner ?? Name, "ROUTINE " + Name, ex, (this, ex),
                    static s => $"ROUTINE: {s.Item1.Describe()} failed: {s.ex.GetType().Name}: {s.ex.Message}");
                WasStopped = true;
                Finish();
                return false;
            }

            // The body may have stopped its own routine (directly, or through a callback it ran):
            // the stack is gone, and whatever it yielded on the way out means nothing any more.
            if (IsDone)
            {
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    return false;
                }

                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            if (yielded is Routine other && ReferenceEquals(other, this))
            {
                Logging.Log.Error($"ROUTINE: {Describe()} waited on itself; stopped");
                WasStopped = true;
                Finish();
                return false;
            }

            Waiting = yielded;
            YieldFrame = world.Time.FrameCount;
            ResumeAt = yielded is WaitSeconds seconds ? world.Time.TimeAsDouble + seconds.Seconds : 0;
            return true;
        }

        return false;
    }

    /// <summary>Whether the routine may go on now (not in the end-of-frame pass).</summary>
    internal bool Ready(World world)
    {
        if (IsDone || YieldFrame >= world.Time.FrameCount)
        {
            return false;
        }

        return Waiting switch
        {
            null => true,
            EndOfFrame => false,

            // A small tolerance, so 0.5 s at 60 frames a second ends on frame 30 despite rounding.
            WaitSeconds => world.Time.TimeAsDouble >= ResumeAt - 1e-6,
            Routine other => other.IsDone,
            Scenes.SceneLoad load => load.IsDone,
            Task task => task.IsCompleted,
            IWaitCondition condition => !condition.KeepWaiting(world),
            _ => true,
        };
    }

    internal bool WaitsForEndOfFrame(int frame) => !IsDone && Waiting is EndOfFrame && YieldFrame <= frame;

    private void Finish()
    {
        IsDone = true;
        Waiting = null;
        _stack.Clear();
        Owner?.ForgetRoutine(this);
    }

    private string Describe() => Owner is null ? Name : $"{Name} of '{Owner.Node.Path}'";
}
