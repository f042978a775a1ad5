namespace Storyloom.Engine.Routines;

/// <summary>Resume on the first frame at least this many seconds after the wait began.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
