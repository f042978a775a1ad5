namespace Storyloom.Engine.Tweening;

/// <summary>Interpolation of one value type, resolved at compile time so value tweens never box.</summary>
internal interface ITweenMath<T>
    where T : struct
{
    /// <summary>Blends so that 0 gives <paramref name="from"/> and 1 gives <paramref name="to"/> exactly;
    /// eased progress may leave [0, 1] (back, elastic) and then extrapolates.</summary>
    static abstract T Lerp(T from, T to, float t);
}
