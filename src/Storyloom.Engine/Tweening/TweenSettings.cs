namespace Storyloom.Engine.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween itself, typed as it was.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.ChangeEase(ease);
        return tween;
    }

    /// <summary>Sets the total number of plays (0 and 1 play once, -1 forever) and how they repeat.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.ChangeLoops(loops, loopType);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.ChangeTarget(target);
        return tween;
    }

    /// <summary>Adds a handler run after the final value is set, once per completion.</summary>
    public static T OnComplete<T>(this T tween, Action handler)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(handler);
        tween.AddCompleteHandler(handler);
        return tween;
    }

    /// <summary>Adds a handler run when the tween is killed (not when it merely completes).</summary>
    public static T OnKill<T>(this T tween, Action handler)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(handler);
        tween.AddKillHandler(handler);
        return tween;
    }
}
