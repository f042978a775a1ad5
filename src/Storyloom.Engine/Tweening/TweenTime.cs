namespace Storyloom.Engine.Tweening;

internal static class TweenTime
{
    /// <summary>Durations, delays and placements below zero (or NaN) mean "now"; infinity is a caller bug.</summary>
    public static float NonNegative(float seconds, string paramName)
    {
        if (float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(paramName, seconds, "A time in seconds must be finite.");
        }

        return seconds > 0f ? seconds : 0f;
    }
}
