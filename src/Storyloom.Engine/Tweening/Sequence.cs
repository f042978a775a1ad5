namespace Storyloom.Engine.Tweening;

/// <summary>
/// A timeline of tweens placed at start times, played as one tween (it can be delayed, looped and
/// eased as a whole; its default ease is linear). The sequence owns its steps: the runner no longer
/// updates them on their own.
/// </summary>
/// <remarks>
/// Callback rule: callbacks and the completion handlers of steps fire while the playhead moves
/// forward through a forward play, once per play, in time order, even when one large time step skips
/// over them. A backward (yoyo) play rewinds the values and fires nothing, so "there and back" fires
/// each callback once; each further forward play fires them again.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<SequenceStep> _steps = [];
    private float _end;
    private float _lastAppendStart;
    private float _timeline;

    internal Sequence(Tweener runner)
        : base(runner, Ease.Linear)
    {
    }

    /// <summary>The latest end of any step placed so far.</summary>
    public override float Duration => _end;

    /// <summary>Places <paramref name="tween"/> at the current end (the latest end of any step).</summary>
    public Sequence Append(Tween tween)
    {
        var start = _end;
        Place(start, tween);
        _lastAppendStart = start;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> alongside the last appended step (at 0 when none).</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start,
    /// alongside whatever runs then.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Place(TweenTime.NonNegative(atTime), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(Runner, seconds));

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(Runner, callback));

    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, new CallbackTween(Runner, callback));

    internal override void ResetForPlay()
    {
        RenderTimeline(0f, fire: false);
        ForgetEntered();
        base.ResetForPlay();
    }

    /// <summary>Kills the steps (at any depth) aimed at <paramref name="target"/>; returns how many.</summary>
    internal int KillNested(object target, bool complete)
    {
        var killed = 0;
        foreach (var step in _steps)
        {
            var child = step.Tween;
            if (child.IsKilled)
            {
                continue;
            }

            if (Equals(child.Target, target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is Sequence nested)
            {
                killed += nested.KillNested(target, complete);
            }
        }

        return killed;
    }

    private protected override bool WalksEveryPlay => true;

    private protected override void Apply(float eased, float forwardTime, bool fire)
    {
        var length = _end;

        // Linear maps time to itself; going through the division would cost the exact step boundaries.
        var time = Ease == Ease.Linear ? forwardTime : eased * length;
        time = Math.Clamp(time, 0f, length);
        RenderTimeline(time, fire && time >= _timeline);
    }

    private protected override void OnPlayEntered(int play, bool forward)
    {
        if (forward)
        {
            if (LoopType == LoopType.Restart)
            {
                RenderTimeline(0f, fire: false);
                ForgetEntered();
            }
            else if (IsForwardPlay(play))
            {
                // The backward play left every step at its start: play them afresh.
                ForgetEntered();
            }
        }
        else if (LoopType == LoopType.Restart)
        {
            // Seeking back into an earlier restart play: that play ended with every step at its end.
            RenderTimeline(_end, fire: false);
        }
    }

    private protected override void OnKilled()
    {
        foreach (var step in _steps)
        {
            step.Tween.MarkKilled();
        }
    }

    private void Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (IsKilled || IsComplete)
        {
            throw new InvalidOperationException("Cannot add steps to a sequence that has completed or been killed.");
        }

        if (Parent is not null)
        {
            throw new InvalidOperationException("Cannot add steps to a sequence placed in another sequence; add them before placing it.");
        }

        EnsureNotRendering("add steps to");
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (!ReferenceEquals(tween.Runner, Runner))
        {
            throw new ArgumentException("The tween belongs to another runner.", nameof(tween));
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween is already placed in a sequence.", nameof(tween));
        }

        if (tween.IsKilled || tween.IsComplete)
        {
            throw new ArgumentException("The tween has completed or been killed.", nameof(tween));
        }

        if (tween.HasStarted)
        {
            throw new ArgumentException("The tween has already started playing; place tweens in a sequence before the next update.", nameof(tween));
        }

        // Parent first: it makes endless loops count as one play before the length is taken.
        tween.Parent = this;
        start = MathF.Min(start, TweenLimits.MaximumSeconds);
        var step = new SequenceStep(start, tween);

        // Keep start order (ties in placement order) so that a step starting where another ends reads
        // the value that one left.
        var index = _steps.Count;
        while (index > 0 && _steps[index - 1].Start > start)
        {
            index--;
        }

        _steps.Insert(index, step);
        _end = Math.Max(_end, step.End);
    }

    private void ForgetEntered()
    {
        foreach (var step in _steps)
        {
            step.Entered = false;
        }

        _timeline = 0f;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="target"/>, stopping at every step start and end on the
    /// way, so that what a large time step skips over still happens in time order.
    /// </summary>
    private void RenderTimeline(float target, bool fire)
    {
        var forward = target >= _timeline;
        while (!IsKilled)
        {
            var next = forward ? NextBoundaryAfter(_timeline, target) : NextBoundaryBefore(_timeline, target);
            RenderAt(next, forward, fire);
            _timeline = next;
            if (next == target)
            {
                break;
            }
        }
    }

    private float NextBoundaryAfter(float from, float limit)
    {
        var next = limit;
        foreach (var step in _steps)
        {
            if (step.Start > from && step.Start < next)
            {
                next = step.Start;
            }

            if (step.End > from && step.End < next)
            {
                next = step.End;
            }
        }

        return next;
    }

    private float NextBoundaryBefore(float from, float limit)
    {
        var next = limit;
        foreach (var step in _steps)
        {
            if (step.Start < from && step.Start > next)
            {
                next = step.Start;
            }

            if (step.End < from && step.End > next)
            {
                next = step.End;
            }
        }

        return next;
    }

    private void RenderAt(float time, bool forward, bool fire)
    {
        // Forward in start order, backward in reverse, so that on a shared property the step that
        // comes later in time has the last word going forward and the earlier one going back.
        if (forward)
        {
            for (var i = 0; i < _steps.Count && !IsKilled; i++)
            {
                RenderStep(_steps[i], time, fire);
            }
        }
        else
        {
            for (var i = _steps.Count - 1; i >= 0 && !IsKilled; i--)
            {
                RenderStep(_steps[i], time, fire: false);
            }
        }
    }

    private static void RenderStep(SequenceStep step, float time, bool fire)
    {
        var child = step.Tween;
        if (child.IsKilled)
        {
            return;
        }

        if (time < step.Start)
        {
            if (step.Entered)
            {
                step.Entered = false;
                child.Seek(0f, fire: false);
            }

            return;
        }

        var local = Math.Min(time - step.Start, step.End - step.Start);
        if (!step.Entered)
        {
            step.Entered = true;
            child.ResetForPlay();
        }
        else if (local == child.Elapsed)
        {
            return;
        }

        if (child.Seek(local, fire) && fire)
        {
            child.RaiseComplete();
        }
    }
}
