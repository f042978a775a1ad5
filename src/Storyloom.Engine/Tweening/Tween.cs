namespace Storyloom.Engine.Tweening;

/// <summary>
/// A timed change run by a <see cref="Tweener"/>: a value tween, a delay, an instant call or a
/// <see cref="Sequence"/>. Time is a position from 0 to <see cref="TotalDuration"/>: the delay first,
/// then <see cref="Loops"/> plays of <see cref="Duration"/> each. Every change of position renders the
/// tween at that position, so a tween is in the same state however the time got there.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onKill;
    private bool _paused;
    private bool _started;
    private bool _rendering;
    private int _loopIndex;
    private float _playTime;

    private protected Tween(Tweener runner, Ease ease)
    {
        Runner = runner;
        Ease = ease;
    }

    /// <summary>Length of one play in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds before the first play starts (and before a value tween reads its start value).</summary>
    public float Delay { get; private set; }

    /// <summary>Total number of plays: 0 and 1 play once, -1 (any negative) repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>What the tween animates, so that <see cref="Tweener.Kill(object, bool)"/> can find it.</summary>
    public object? Target { get; private set; }

    /// <summary>Live and not paused; a tween inside a sequence plays when its sequence does.</summary>
    public bool IsPlaying => IsLive && (Parent?.IsPlaying ?? !_paused);

    /// <summary>Reached its end. Inside a sequence this holds for the current play of the sequence.</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>
    /// Position in seconds, delay included, from 0 to <see cref="TotalDuration"/>. Infinite tweens keep
    /// it within their last two plays so that float precision does not run out after hours.
    /// </summary>
    public float Elapsed { get; private set; }

    /// <summary>Delay + Duration × plays; infinity for endless loops. A zero-length tween plays once.</summary>
    public float TotalDuration
    {
        get
        {
            var duration = Duration;
            if (duration <= 0f)
            {
                return Delay;
            }

            var plays = PlayCount;
            return plays < 0 ? float.PositiveInfinity : Delay + duration * plays;
        }
    }

    internal Tweener Runner { get; }

    /// <summary>The sequence that owns this tween; owned tweens are driven by it, not by the runner.</summary>
    internal Sequence? Parent { get; set; }

    internal bool IsLive => !IsKilled && !IsComplete;

    internal bool HasStarted => _started || Elapsed > 0f;

    /// <summary>Plays to run, or -1 for endless. Endless loops would swallow the rest of a sequence, so
    /// inside one they play once; a finite count plays no more than fits in <see cref="TweenLimits.MaximumSeconds"/>.</summary>
    internal int PlayCount => Loops < 0 ? (Parent is null ? -1 : 1) : Math.Min(Math.Max(1, Loops), TweenLimits.MaximumPlays(Duration));

    private bool IsEndless => PlayCount < 0 && Duration > 0f;

    /// <summary>Resumes a paused tween. Tweens inside a sequence follow their sequence.</summary>
    public void Play()
    {
        EnsureTopLevel(nameof(Play));
        _paused = false;
    }

    public void Pause()
    {
        EnsureTopLevel(nameof(Pause));
        _paused = true;
    }

    /// <summary>
    /// Jumps to the end, running everything in between as one large time step would (values land on
    /// their ends, callbacks fire), then fires completion. An endless tween ends on its end value.
    /// </summary>
    public void Complete()
    {
        EnsureTopLevel(nameof(Complete));
        EnsureNotRendering(nameof(Complete));
        if (!IsLive)
        {
            return;
        }

        if (IsEndless)
        {
            // End on the end value: the end of the current forward play, or of the next one when a
            // yoyo is on its way back.
            if (!_started)
            {
                Seek(Delay, fire: true);
            }

            var endPlay = _loopIndex + (LoopType == LoopType.Yoyo && _loopIndex % 2 == 1 ? 1 : 0);
            _rendering = true;
            try
            {
                MoveTo(endPlay, Duration, fire: true);
            }
            finally
            {
                _rendering = false;
            }

            if (IsKilled)
            {
                return;
            }

            Elapsed = Delay + (endPlay + 1) * Duration;
            IsComplete = true;
            RaiseComplete();
            return;
        }

        if (Seek(TotalDuration, fire: true))
        {
            RaiseComplete();
        }
    }

    /// <summary>
    /// Stops the tween for good; it never touches its target again. With <paramref name="complete"/>
    /// it first jumps to its end as <see cref="Complete"/> does. Fires the kill handlers.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || (Parent is null && IsComplete))
        {
            return;
        }

        if (complete)
        {
            if (Parent is null)
            {
                Complete();
            }
            else if (Seek(TotalDuration, fire: true))
            {
                RaiseComplete();
            }

            if (IsKilled)
            {
                return;
            }
        }

        MarkKilled();
    }

    /// <summary>
    /// Moves to <paramref name="time"/> seconds (delay included) and renders there. A seek fires no
    /// callbacks on the way; reaching the end of a finite tween completes it.
    /// </summary>
    public void Goto(float time)
    {
        EnsureTopLevel(nameof(Goto));
        EnsureNotRendering(nameof(Goto));
        if (!IsLive)
        {
            return;
        }

        var position = Math.Min(time > 0f ? time : 0f, TotalDuration);
        if (Seek(position, fire: false))
        {
            RaiseComplete();
        }

        RebaseEndless();
    }

    internal void AddCompleteHandler(Action handler) => _onComplete += handler;

    internal void AddKillHandler(Action handler) => _onKill += handler;

    internal void ChangeTarget(object? target) => Target = target;

    internal void ChangeEase(Ease ease)
    {
        EnsureEditable("ease");
        Ease = ease;
    }

    internal void ChangeLoops(int loops, LoopType loopType)
    {
        EnsureEditable("loops");
        Loops = loops;
        LoopType = loopType;
    }

    internal void ChangeDelay(float seconds)
    {
        EnsureEditable("delay");
        Delay = TweenTime.NonNegative(seconds);
    }

    /// <summary>One frame of the runner: advances by dt, clamped at the end. Returns the time left over.</summary>
    internal float Advance(float dt)
    {
        var target = Elapsed + dt;
        var total = TotalDuration;
        var leftover = 0f;
        if (target >= total)
        {
            leftover = target - total;
            target = total;
        }

        if (Seek(target, fire: true))
        {
            RaiseComplete();
        }

        RebaseEndless();
        return leftover;
    }

    /// <summary>
    /// Renders the tween at <paramref name="position"/>; <paramref name="fire"/> lets callbacks inside
    /// it run. Returns true when this call reached the end (the caller raises completion, so that a
    /// sequence can hold it back during backward plays).
    /// </summary>
    internal bool Seek(float position, bool fire)
    {
        var movingForward = position >= Elapsed;
        Elapsed = position;
        _rendering = true;
        try
        {
            if (position < Delay)
            {
                if (_started)
                {
                    MoveTo(0, 0f, fire: false);
                }

                IsComplete = false;
                return false;
            }

            if (!_started)
            {
                _started = true;
                _loopIndex = 0;
                OnStart();
            }

            var duration = Duration;
            var total = TotalDuration;
            var reachedEnd = position >= total;
            int loop;
            float playTime;
            if (duration <= 0f)
            {
                loop = 0;
                playTime = 0f;
            }
            else if (reachedEnd)
            {
                loop = PlayCount - 1;
                playTime = duration;
            }
            else
            {
                var played = position - Delay;
                loop = (int)Math.Min(MathF.Floor(played / duration), int.MaxValue - 1);
                if (movingForward && loop < _loopIndex)
                {
                    // Rounding must never walk a forward step back into the previous play.
                    loop = _loopIndex;
                }

                var plays = PlayCount;
                if (plays > 0 && loop > plays - 1)
                {
                    loop = plays - 1;
                }

                playTime = Math.Clamp(played - loop * duration, 0f, duration);
            }

            MoveTo(loop, playTime, fire);
            if (IsKilled)
            {
                return false;
            }

            if (!reachedEnd)
            {
                IsComplete = false;
                return false;
            }

            if (IsComplete)
            {
                return false;
            }

            IsComplete = true;
            return true;
        }
        finally
        {
            _rendering = false;
        }
    }

    /// <summary>Forgets the position so that a sequence can play this step again from its start. The
    /// start value read by a value tween is kept, as a restart goes back to it.</summary>
    internal virtual void ResetForPlay()
    {
        Elapsed = 0f;
        _loopIndex = 0;
        _playTime = 0f;
        IsComplete = false;
    }

    internal void RaiseComplete()
    {
        if (IsKilled)
        {
            return;
        }

        OnCompleted();
        _onComplete?.Invoke();
    }

    internal void MarkKilled()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        OnKilled();
        _onKill?.Invoke();
    }

    internal void EnsureNotRendering(string action)
    {
        if (_rendering)
        {
            throw new InvalidOperationException($"Cannot {action} a tween from inside its own update.");
        }
    }

    /// <summary>Called once, when the first play begins (after the delay).</summary>
    private protected virtual void OnStart()
    {
    }

    /// <summary>
    /// Shows the state at <paramref name="eased"/> progress of a forward play (0 start, 1 end);
    /// <paramref name="forwardTime"/> is the same point unmapped by the ease, in seconds from the start.
    /// </summary>
    private protected abstract void Apply(float eased, float forwardTime, bool fire);

    /// <summary>Sequences must pass through every play boundary so that each play's callbacks run.</summary>
    private protected virtual bool WalksEveryPlay => false;

    /// <summary>A new play was entered going forward (<paramref name="forward"/>) or backward by a seek.</summary>
    private protected virtual void OnPlayEntered(int play, bool forward)
    {
    }

    private protected virtual void OnCompleted()
    {
    }

    private protected virtual void OnKilled()
    {
    }

    private protected bool IsForwardPlay(int play) => LoopType == LoopType.Restart || play % 2 == 0;

    private void MoveTo(int loop, float playTime, bool fire)
    {
        if (loop != _loopIndex)
        {
            if (WalksEveryPlay)
            {
                var duration = Duration;
                while (_loopIndex < loop && !IsKilled)
                {
                    RenderPlay(_loopIndex, duration, fire);
                    _loopIndex++;
                    OnPlayEntered(_loopIndex, forward: true);
                }

                while (_loopIndex > loop && !IsKilled)
                {
                    RenderPlay(_loopIndex, 0f, fire: false);
                    _loopIndex--;
                    OnPlayEntered(_loopIndex, forward: false);
                }

                if (IsKilled)
                {
                    return;
                }
            }

            _loopIndex = loop;
        }

        _playTime = playTime;
        RenderPlay(loop, playTime, fire);
    }

    private void RenderPlay(int play, float playTime, bool fire)
    {
        var duration = Duration;
        var progress = duration > 0f ? playTime / duration : 1f;
        var forwardTime = playTime;
        if (!IsForwardPlay(play))
        {
            // A backward play is the forward one run in reverse, ease included.
            progress = 1f - progress;
            forwardTime = duration - playTime;
        }

        Apply(Eases.Evaluate(Ease, progress), forwardTime, fire);
    }

    private void RebaseEndless()
    {
        if (!IsEndless || _loopIndex < 2 || !IsLive)
        {
            return;
        }

        // Drop an even number of plays: yoyo direction and the sequence's play state stay as they are.
        _loopIndex %= 2;
        Elapsed = Delay + _loopIndex * Duration + _playTime;
    }

    private void EnsureTopLevel(string action)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"Cannot {action} a tween placed in a sequence; its sequence drives it.");
        }
    }

    private void EnsureEditable(string setting)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"Cannot change the {setting} of a tween placed in a sequence; set it before placing the tween.");
        }
    }
}
