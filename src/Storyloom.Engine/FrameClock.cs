namespace Storyloom.Engine;

/// <summary>The frame clock: the host hands each frame's duration over, so tests step time exactly.</summary>
public sealed class FrameClock
{
    /// <summary>Duration of one fixed step: 50 steps a second.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the clock accepts; a longer stall is counted as this, so it cannot set off a burst of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since start-up at the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds since start-up at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal double FixedAccumulator { get; set; }

    internal void Advance(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0)
        {
            deltaSeconds = 0;
        }

        DeltaTime = MathF.Min(deltaSeconds, MaximumDeltaTime);
        TimeAsDouble += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
