/*
 * Covers what the runner does with several tweens at once: the order and timing of updates,
 * killing by target or altogether, failures inside a setter, and the checks on arguments. Two
 * boxes stand for two independent animated objects, so a test can show that one is affected and
 * the other left alone. Linear easing makes the expected values plain fractions of the end value.
 */
using Storyloom.Engine.Logging;
using Storyloom.Engine.Tweening;

namespace Storyloom.Engine.Tests.Tweening;

public class TweenerTests
{
    private readonly Tweener _runner = new() { DefaultEase = Ease.Linear };
    private readonly Box _a = new();
    private readonly Box _b = new();

    [Fact]
    public void A_tween_created_during_an_update_starts_on_the_next_one()
    {
        Tween? second = null;
        // The handler runs inside the update that finishes the first tween. The new tween counts
        // as active at once but gets none of that update's time, not even the 0.25 s left over;
        // the next 0.25 s brings it to 2.5.
        XTo(_a, 10f, 0.5f).OnComplete(() => second = XTo(_b, 10f, 1f));

        _runner.Update(0.75f);
        Assert.NotNull(second);
        Assert.Equal(0, _b.Writes);
        Assert.Equal(1, _runner.ActiveCount);
        _runner.Update(0.25f);

        Assert.Equal(2.5f, _b.X, 1e-4f);
    }

    [Fact]
    public void A_tween_killed_by_an_earlier_one_in_the_same_update_is_not_stepped()
    {
        Tween? later = null;
        // The variable is captured, not its value, so the handler sees the tween assigned on the
        // following line. Creation order matters: the killer must be stepped first.
        XTo(_a, 10f, 0.5f).OnComplete(() => later!.Kill());
        later = XTo(_b, 10f, 1f);

        _runner.Update(0.5f);
        _runner.Update(0.5f);

        Assert.Equal(0, _b.Writes);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_kills_top_level_and_nested_tweens_of_that_target_only()
    {
        XTo(_a, 10f, 1f).SetTarget(_a);
        XTo(_b, 10f, 1f).SetTarget(_b);
        var sequence = _runner.Sequence().Append(XTo(_a, 5f, 1f).SetTarget(_a)).Append(XTo(_b, 5f, 1f));

        // The two kills are the top-level tween and the one nested in the sequence; the sequence
        // itself stays alive.
        Assert.Equal(2, _runner.Kill(_a));
        Assert.Equal(0, _runner.Kill(new object()));
        _runner.Update(0.5f);

        Assert.Equal(0, _a.Writes);
        // This 5 comes from the top-level tween at half time. The sequence is still within its
        // first second, so its own tween on the second box has not started.
        Assert.Equal(5f, _b.X, 1e-4f);
        Assert.Equal(2, _runner.ActiveCount);
        Assert.False(sequence.IsKilled);
    }

    [Fact]
    public void Kill_by_target_with_complete_lands_the_target_on_its_end_values()
    {
        var completions = 0;
        XTo(_a, 10f, 1f).SetTarget(_a).OnComplete(() => completions++);
        _runner.Sequence().AppendInterval(1f).Append(XTo(_a, 20f, 1f).SetTarget(_a).OnComplete(() => completions++));
        _runner.Update(0.25f);

        Assert.Equal(2, _runner.Kill(_a, complete: true));

        // The nested tween was still waiting behind its interval, yet completing it applies 20,
        // over the 10 of the top-level tween.
        Assert.Equal(20f, _a.X);
        Assert.Equal(2, completions);
    }

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 10f)]
    public void KillAll_stops_every_tween_and_reports_how_many(bool complete, float expected)
    {
        XTo(_a, 10f, 1f);
        _runner.Sequence().Append(XTo(_b, 10f, 1f));
        _runner.Delay(3f).Pause();
        _runner.Update(0.25f);

        // A sequence counts as one whatever it holds, and a paused tween counts too.
        Assert.Equal(3, _runner.ActiveCount);
        Assert.Equal(3, _runner.KillAll(complete));
        _runner.Update(1f);

        Assert.Equal(0, _runner.ActiveCount);
        Assert.Equal((expected, expected), (_a.X, _b.X));
    }

    [Fact]
    public void A_tween_whose_setter_throws_is_logged_and_killed_and_the_others_play_on()
    {
        using var capture = LogCapture.Begin();
        var killed = false;
        _runner.To(() => 0f, _ => throw new InvalidOperationException("node is gone"), 1f, 1f)
            .SetTarget(_a)
            .OnKill(() => killed = true);
        XTo(_b, 10f, 1f);

        _runner.Update(0.5f);
        _runner.Update(0.5f);

        // The message names the type of the target, so a tween without SetTarget could not produce
        // this text.
        Assert.Equal(["TWEEN: a tween on Box failed and was killed: node is gone"], capture.Messages(LogLevel.Error));
        Assert.True(killed);
        Assert.Equal(10f, _b.X);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_invalid_frame_time_does_not_move_time(float dt)
    {
        var tween = XTo(_a, 10f, 1f);
        _runner.Update(0.5f);

        _runner.Update(dt);

        // An unguarded NaN would stick in the elapsed time and spoil all later sums.
        Assert.Equal(0.5f, tween.Elapsed);
        Assert.Equal(5f, _a.X, 1e-4f);
    }

    [Fact]
    public void Factories_reject_missing_accessors_and_clamp_infinite_times_to_the_limit()
    {
        Assert.Throws<ArgumentNullException>(() => _runner.To(null!, _ => { }, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => _runner.To(() => 0f, null!, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => _runner.Call(null!));
        Assert.Throws<ArgumentNullException>(() => _runner.Kill(null!));
        Assert.Equal(0, _runner.ActiveCount);
        Assert.Equal(TweenLimits.MaximumSeconds, _runner.Delay(float.PositiveInfinity).TotalDuration);
    }

    private Tween XTo(Box box, float end, float duration) => _runner.To(() => box.X, v => box.X = v, end, duration);
}
