using System.Numerics;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Tweening;

/// <summary>
/// Runs tweens on the frame clock: the app owns one and calls <see cref="Update"/> once per frame.
/// Every factory returns a tween that is registered and playing (pause it to hold it back); it
/// starts on the next update.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _pending = [];
    private readonly FailureLog? _failures;
    private bool _updating;

    public Tweener()
    {
    }

    /// <summary>A world's runner: a tween that fails for the same target again and again is logged once with a count.</summary>
    internal Tweener(FailureLog failures)
    {
        _failures = failures;
    }

    /// <summary>The ease given to value tweens when they are created.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens registered here and not yet complete or killed (a sequence counts once).</summary>
    public int ActiveCount => CountLive(_active) + CountLive(_pending);

    public Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        Register(new ValueTween<float, FloatMath>(this, get, set, end, duration));

    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2, Vector2Math>(this, get, set, end, duration));

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3, Vector3Math>(this, get, set, end, duration));

    /// <summary>Colours are RGBA in [0, 1].</summary>
    public Tween To(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration) =>
        Register(new ValueTween<Vector4, Vector4Math>(this, get, set, end, duration));

    /// <summary>An empty sequence; it completes at once unless steps are added before the next update.</summary>
    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>A tween that only waits, for its completion handler or as a step.</summary>
    public Tween Delay(float seconds) => Register(new IntervalTween(this, seconds));

    /// <summary>An instant tween that runs <paramref name="action"/> when it is reached.</summary>
    public Tween Call(Action action) => Register(new CallbackTween(this, action));

    /// <summary>
    /// Advances every playing tween by <paramref name="dt"/> seconds (negative or NaN counts as 0).
    /// A tween that throws is logged and killed, so one broken target cannot stop the others.
    /// </summary>
    public void Update(float dt)
    {
        if (_updating)
        {
            throw new InvalidOperationException("Tweener.Update was called from inside a tween's update.");
        }

        if (!(dt > 0f))
        {
            dt = 0f;
        }

        _updating = true;
        try
        {
            // Tweens created while this runs go to _pending, so this list only shrinks afterwards.
            for (var i = 0; i < _active.Count; i++)
            {
                var tween = _active[i];
                if (!tween.IsPlaying || tween.Parent is not null)
                {
                    continue;
                }

                try
                {
                    tween.Advance(dt);
                }
                catch (Exception ex)
                {
                    Fail(tween, ex);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    /// <summary>Kills every tween of this runner; returns how many (a sequence counts once).</summary>
    public int KillAll(bool complete = false)
    {
        return KillIn(_active, null, complete) + KillIn(_pending, null, complete);
    }

    /// <summary>
    /// Kills the tweens whose <see cref="Tween.Target"/> is <paramref name="target"/>, also inside
    /// sequences (the sequence plays on without them); returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillIn(_active, target, complete) + KillIn(_pending, target, complete);
    }

    private T Register<T>(T tween)
        where T : Tween
    {
        (_updating ? _pending : _active).Add(tween);
        return tween;
    }

    private static int CountLive(List<Tween> tweens)
    {
        var count = 0;
        foreach (var tween in tweens)
        {
            if (tween.IsLive && tween.Parent is null)
            {
                count++;
            }
        }

        return count;
    }

    private static int KillIn(List<Tween> tweens, object? target, bool complete)
    {
        // A snapshot of the count: tweens that completion handlers create while we kill are spared.
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsLive || tween.Parent is not null)
            {
                continue;
            }

            if (target is null || Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillNested(target, complete);
            }
        }

        return killed;
    }

    private void Fail(Tween tween, Exception ex)
    {
        var on = tween.Target is null ? "" : " on " + tween.Target.GetType().Name;
        if (_failures is not null && tween.Target is { } target)
        {
            _failures.Report(target, "TWEEN", ex, (on, ex), static s => $"TWEEN: a tween{s.on} failed and was killed: {s.ex.Message}");
        }
        else
        {
            Log.Error($"TWEEN: a tween{on} failed and was killed: {ex.Message}", ex);
        }

        try
        {
            tween.MarkKilled();
        }
        catch (Exception killEx)
        {
            Log.Error($"TWEEN: the kill handler of a tween{on} failed: {killEx.Message}", killEx);
        }
    }

    /// <summary>Drops finished, killed and adopted tweens in place, keeping order, then admits the new ones.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.IsLive && tween.Parent is null)
            {
                _active[kept++] = tween;
            }
        }

        _active.RemoveRange(kept, _active.Count - kept);
        foreach (var tween in _pending)
        {
            if (tween.IsLive && tween.Parent is null)
            {
                _active.Add(tween);
            }
        }

        _pending.Clear();
    }
}
