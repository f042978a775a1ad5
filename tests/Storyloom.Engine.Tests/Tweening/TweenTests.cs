/*
 * Pins down how a single tween behaves over its life: easing, loops, delay, pause, seeking,
 * completion and killing. Tests build a tween through the runner, usually with XTo on the shared
 * box, then advance time by hand with Update, so no real clock is involved. Results are read from
 * the box, from its write counter and from counters or lists filled by the callbacks. Exact
 * comparisons are used where a tween must land on its end value, and tolerances where a value is
 * interpolated.
 */
using System.Numerics;
using Storyloom.Engine.Tweening;

namespace Storyloom.Engine.Tests.Tweening;

public class TweenTests
{
    private readonly Tweener _runner = new();
    private readonly Box _box = new();

    /// <summary>
    /// The tween goes from 0 to 10 in one second, so the expected value is ten times the eased
    /// progress. OutQuad at 0.5 gives 1 - 0.5² = 0.75, hence 7.5. OutBack passes its end on the
    /// way, so 10.88 at half time is correct and must not be clamped to 10.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InCubic, 0.5f, 1.25f)]
    [InlineData(Ease.OutBack, 0.5f, 10.876975f)]
    [InlineData(Ease.OutExpo, 1f, 10f)]
    public void A_value_tween_follows_its_ease(Ease ease, float time, float expected)
    {
        XTo(10f, 1f).SetEase(ease);

        _runner.Update(time);

        Assert.Equal(expected, _box.X, 1e-4f);
    }

    [Fact]
    public void The_default_ease_of_the_runner_is_out_quad_and_can_be_changed()
    {
        Assert.Equal(Ease.OutQuad, XTo(10f, 1f).Ease);
        _runner.DefaultEase = Ease.InSine;
        Assert.Equal(Ease.InSine, XTo(10f, 1f).Ease);
    }

    /// <summary>
    /// Total time is split into one-second plays. Restart at 2.25 is a quarter into the third play,
    /// giving 2.5; Yoyo at 1.25 is a quarter into a backward play, giving 7.5. The end depends on
    /// the count: two yoyo plays finish at 0, three at 10. A count of 0 acts like 1, and -1 has no
    /// end.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases() => new()
    {
        { LoopType.Restart, 3, 0.5f, 5f },
        { LoopType.Restart, 3, 1.5f, 5f },
        { LoopType.Restart, 3, 2.25f, 2.5f },
        { LoopType.Restart, 3, 3f, 10f },
        { LoopType.Yoyo, 2, 1.25f, 7.5f },
        { LoopType.Yoyo, 2, 1.75f, 2.5f },
        { LoopType.Yoyo, 2, 2f, 0f },
        { LoopType.Yoyo, 3, 2.25f, 2.5f },
        { LoopType.Yoyo, 3, 9f, 10f },
        { LoopType.Restart, 0, 1f, 10f },
        { LoopType.Restart, 1, 4f, 10f },
        { LoopType.Restart, -1, 10.25f, 2.5f },
        { LoopType.Yoyo, -1, 11.25f, 7.5f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_play_every_second_repetition_backwards(LoopType type, int loops, float time, float expected)
    {
        XTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        _runner.Update(time);

        Assert.Equal(expected, _box.X, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_land_on_the_same_values_in_small_frames(LoopType type, int loops, float time, float expected)
    {
        XTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        // Adding 0.05 many times accumulates rounding error, so this check allows ten times the
        // tolerance of the single-step test.
        Step(time, 0.05f);

        Assert.Equal(expected, _box.X, 1e-3f);
    }

    [Fact]
    public void A_backward_yoyo_play_runs_the_ease_in_reverse()
    {
        XTo(10f, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);

        _runner.Update(1.25f);

        // The backward play evaluates the ease at mirrored time, 1 - 0.25 = 0.75, which gives
        // 9.375. Starting the ease afresh from the far end would give 5.625 instead.
        Assert.Equal(10f * Eases.Evaluate(Ease.OutQuad, 0.75f), _box.X, 1e-4f);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_starts_after_its_delay()
    {
        var tween = XTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        // 0.3 s is still inside the 0.5 s delay, so neither a write nor a read of the start value
        // may happen yet. The next 0.7 s ends the delay and leaves 0.5 s of play: halfway from the
        // new start 4 to 10 is 7.
        _runner.Update(0.3f);
        Assert.Equal(0, _box.Writes);
        _box.X = 4f;
        _runner.Update(0.7f);

        Assert.Equal(7f, _box.X, 1e-4f);
        Assert.Equal(1.5f, tween.TotalDuration);
    }

    [Fact]
    public void A_tween_lands_exactly_on_its_end_and_completes_once_whatever_the_overshoot()
    {
        // 0.1 and 0.7 have no exact float form, so start plus difference may round off the target.
        // The check on the end value has no tolerance for that reason.
        _box.X = 0.1f;
        var completions = 0;
        var kills = 0;
        var tween = XTo(0.7f, 1f).SetEase(Ease.InOutElastic).OnComplete(() => completions++).OnKill(() => kills++);

        _runner.Update(0.4f);
        _runner.Update(5f);
        _runner.Update(1f);
        // The tween has already finished here, so both calls must do nothing: completion stays at
        // one, and the kill handler is not run.
        tween.Complete();
        tween.Kill(complete: true);

        Assert.Equal(0.7f, _box.X);
        Assert.Equal(1, completions);
        Assert.Equal(0, kills);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1f, tween.Elapsed);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Completion_handlers_run_after_the_final_value_is_set()
    {
        var seen = float.NaN;
        XTo(10f, 1f).OnComplete(() => seen = _box.X);

        _runner.Update(2f);

        Assert.Equal(10f, seen);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_zero_or_negative_duration_sets_the_end_value_when_the_tween_starts(float duration)
    {
        var completions = 0;
        var tween = XTo(10f, duration).OnComplete(() => completions++);
        Assert.Equal(0f, _box.X);

        // A step of zero seconds is enough to start the tween and finish it. Creating it wrote
        // nothing, and NaN is stored as a duration of 0 like the negative case.
        _runner.Update(0f);

        Assert.Equal(10f, _box.X);
        Assert.Equal(1, completions);
        Assert.Equal(0f, tween.Duration);
    }

    [Fact]
    public void Killing_stops_the_tween_where_it_is_and_it_never_writes_again()
    {
        var completions = 0;
        var kills = 0;
        var tween = XTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        _runner.Update(0.5f);

        tween.Kill();
        // Comparing write counts catches a killed tween that still writes an unchanged value,
        // which a check of X alone would miss.
        var writes = _box.Writes;
        _runner.Update(1f);
        tween.Kill();

        Assert.Equal(5f, _box.X, 1e-4f);
        Assert.Equal(writes, _box.Writes);
        Assert.Equal((0, 1), (completions, kills));
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Killing_with_complete_sets_the_end_value_then_fires_completion_then_kill()
    {
        var events = new List<string>();
        var tween = XTo(10f, 1f).OnComplete(() => events.Add($"complete {_box.X}")).OnKill(() => events.Add("kill"));
        _runner.Update(0.1f);

        tween.Kill(complete: true);

        // The handler records the box value, so "complete 10" also proves that the end value was
        // written before completion fired.
        Assert.Equal(["complete 10", "kill"], events);
        Assert.True(tween.IsKilled && tween.IsComplete);
    }

    [Fact]
    public void The_choice_pulse_scales_to_0_8_and_ends_back_exactly_at_1()
    {
        var scales = new List<float>();
        _runner.To(() => _box.Scale, v => _box.Scale = v, new Vector3(0.8f, 0.8f, 1f), 0.1f)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => scales.Add(_box.Scale.X));

        // Down and back takes 0.2 s, or 12 frames, so 30 frames leave room to show that nothing
        // moves afterwards. Frame 6 falls on the turning point at about 0.1 s, which lets the
        // sampled minimum reach 0.8.
        for (var frame = 0; frame < 30; frame++)
        {
            _runner.Update(1f / 60f);
            scales.Add(_box.Scale.X);
        }

        Assert.Equal(0.8f, scales.Min(), 1e-3f);
        Assert.Equal(Vector3.One, _box.Scale);
        Assert.Equal(1f, scales[^1]);
    }

    [Fact]
    public void Vector_tweens_interpolate_every_component()
    {
        var position = new Vector2(0f, 100f);
        _runner.To(() => position, v => position = v, new Vector2(10f, 0f), 1f).SetEase(Ease.Linear);
        _runner.To(() => _box.Colour, v => _box.Colour = v, new Vector4(1f, 0f, 0.5f, 0f), 2f).SetEase(Ease.Linear);

        _runner.Update(0.5f);

        Assert.Equal(new Vector2(5f, 50f), position);
        // The colour tween is a quarter through its two seconds and starts from all ones: the
        // third component is 1 - 0.5 × 0.25 = 0.875.
        Assert.Equal(new Vector4(1f, 0.75f, 0.875f, 0.75f), _box.Colour);
    }

    [Fact]
    public void A_paused_tween_holds_still_until_played()
    {
        var tween = XTo(10f, 1f).SetEase(Ease.Linear);
        tween.Pause();

        _runner.Update(0.5f);
        Assert.Equal(0, _box.Writes);
        Assert.False(tween.IsPlaying);
        // Time spent paused is not made up: only the half second after Play counts, so X is 5 and
        // not 10.
        tween.Play();
        _runner.Update(0.5f);

        Assert.Equal(5f, _box.X, 1e-4f);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Goto_renders_any_position_and_completes_at_the_end()
    {
        var completions = 0;
        var tween = XTo(10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        tween.Goto(0.5f);
        Assert.Equal(5f, _box.X, 1e-4f);
        tween.Goto(1.75f);
        Assert.Equal(2.5f, _box.X, 1e-4f);
        // Seeking back from the second play to the first is allowed. Both 1.75 and 0.25 show 2.5,
        // once going backwards and once forwards.
        tween.Goto(0.25f);
        Assert.Equal(2.5f, _box.X, 1e-4f);
        Assert.Equal(0, completions);
        tween.Goto(99f);

        // A position past the end is held to the end of the second yoyo play, which is the start
        // value 0.
        Assert.Equal(0f, _box.X);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f)]
    [InlineData(LoopType.Yoyo, 3.5f)]
    public void Completing_an_endless_tween_ends_on_its_end_value(LoopType type, float time)
    {
        var completions = 0;
        var tween = XTo(10f, 1f).SetLoops(-1, type).OnComplete(() => completions++);
        Assert.Equal(float.PositiveInfinity, tween.TotalDuration);
        _runner.Update(time);

        // At 3.5 s the yoyo case is inside a backward play heading for 0. With no last play to
        // take the end from, completing must still land on 10.
        tween.Complete();

        Assert.Equal(10f, _box.X);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void An_endless_tween_keeps_moving_after_hours_of_frames()
    {
        XTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        const float dt = 1f / 60f;
        // 60 frames × 60 s × 60 min × 3 is 648,000 frames, or 10,800 s of tween time.
        for (var frame = 0; frame < 60 * 60 * 60 * 3; frame++)
        {
            _runner.Update(dt);
        }

        // Once float time stops resolving a frame the value freezes; two more seconds must swing the whole way.
        var seen = new List<float>();
        // 120 frames cover one full swing there and back, whatever the phase. One frame moves the
        // value by about 0.167, so some sample lies within 0.2 of either end.
        for (var frame = 0; frame < 120; frame++)
        {
            _runner.Update(dt);
            seen.Add(_box.X);
        }

        Assert.InRange(seen.Min(), 0f, 0.2f);
        Assert.InRange(seen.Max(), 9.8f, 10f);
    }

    [Fact]
    public void A_delay_tween_only_waits_and_a_call_tween_runs_on_the_next_update()
    {
        var events = new List<string>();
        _runner.Delay(0.5f).OnComplete(() => events.Add("waited"));
        _runner.Call(() => events.Add("called"));
        Assert.Empty(events);

        _runner.Update(0.25f);
        Assert.Equal(["called"], events);
        _runner.Update(0.25f);

        Assert.Equal(["called", "waited"], events);
    }

    private Tween XTo(float end, float duration) => _runner.To(() => _box.X, v => _box.X = v, end, duration);

    private void Step(float seconds, float dt)
    {
        // Rounding matters because the quotient can come out just below a whole number, and
        // truncating it would drop a frame.
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            _runner.Update(dt);
        }
    }
}
