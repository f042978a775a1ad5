namespace Storyloom.Engine.Tweening;

/// <summary>
/// How long an animation may be. Times are floats: past a few hours a frame's step no longer moves a
/// position, and a length that overflows to infinity never ends, so every duration, delay and placement
/// is clamped to <see cref="MaximumSeconds"/> and a finite loop count to as many plays as fit in it.
/// </summary>
public static class TweenLimits
{
    /// <summary>One hour: far above any real animation, short enough that every frame still moves time on.</summary>
    public const float MaximumSeconds = 3600f;

    /// <summary>Whether a step of this length, loops and start plays as given, without being clamped.</summary>
    public static bool Fits(float duration, int loops = 1, float start = 0f) =>
        Fits(duration) && Fits(start) && (loops <= 1 || duration <= 0f || MaximumPlays(duration) >= loops);

    internal static bool Fits(float seconds) => float.IsNaN(seconds) || seconds <= MaximumSeconds;

    /// <summary>Plays of <paramref name="duration"/> seconds that fit in the limit (at least one).</summary>
    internal static int MaximumPlays(float duration) =>
        duration <= 0f ? int.MaxValue : (int)Math.Clamp(Math.Floor(MaximumSeconds / (double)duration), 1, int.MaxValue);
}
