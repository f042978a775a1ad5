namespace Storyloom.Engine.Tweening;

internal static class TweenTime
{
    /// <summary>
    /// Durations, delays and placements below zero (or NaN) mean "now"; beyond <see cref="TweenLimits.MaximumSeconds"/>
    /// (infinity included) they are that limit, so an animation always ends.
    /// </summary>
    public static float NonNegative(float seconds) =>
        seconds > 0f ? MathF.Min(seconds, TweenLimits.MaximumSeconds) : 0f;
}
