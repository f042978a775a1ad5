namespace Storyloom.Engine.Routines;

/// <summary>
/// What a routine yields. <c>yield return null</c> resumes next frame; a <see cref="Routine"/>, a nested
/// iterator, a scene load or a task resumes when it is done.
/// </summary>
public static class Wait
{
    /// <summary>Resume after the current frame has been drawn.</summary>
    public static EndOfFrame EndOfFrame => EndOfFrame.Instance;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static IWaitCondition Until(Func<bool> condition) => new Condition(condition, whenTrue: true);

    public static IWaitCondition While(Func<bool> condition) => new Condition(condition, whenTrue: false);

    /// <summary>Resume after this many more frames.</summary>
    public static IWaitCondition Frames(int count) => new FrameCount(count);

    private sealed class Condition(Func<bool> condition, bool whenTrue) : IWaitCondition
    {
        public bool KeepWaiting(World world) => condition() != whenTrue;
    }

    private sealed class FrameCount(int count) : IWaitCondition
    {
        private int _target = -1;

        public bool KeepWaiting(World world)
        {
            if (_target < 0)
            {
                _target = world.Time.FrameCount + count - 1;
            }

            return world.Time.FrameCount < _target;
        }
    }
}
