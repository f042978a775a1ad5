/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and plays them.
 * Tests build a sequence from the shared Tweener, move time by calling Update with chosen seconds,
 * and compare the Box values and the recorded events. Append places a step at the current end,
 * Join beside the previous step and Insert at a given time. Once placed, a step is driven by its
 * sequence. The later tests cover looping, pausing, killing and the errors for steps that may not
 * be placed.
 */
using Storyloom.Engine.Tweening;

namespace Storyloom.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Linear easing lets values be read straight from time: halfway from 0 to 10 is 5.
    /// </summary>
    private readonly Tweener _runner = new() { DefaultEase = Ease.Linear };
    private readonly Box _a = new();
    private readonly Box _b = new();
    private readonly Box _c = new();
    private readonly List<string> _events = [];

    [Fact]
    public void An_insert_runs_alongside_the_first_append_and_the_second_append_starts_at_its_end()
    {
        // The timeline is _a from 0 to 1, _b from 0 to 0.5 and _c from 1 to 2, so the insert adds
        // nothing to the length.
        var sequence = _runner.Sequence()
            .Append(XTo(_a, 10f, 1f))
            .Insert(0f, XTo(_b, 10f, 0.5f))
            .Append(XTo(_c, 10f, 1f))
            .OnComplete(() => _events.Add("done"));
        Assert.Equal(2f, sequence.Duration);

        _runner.Update(0.5f);
        Assert.Equal((5f, 10f, 0f), (_a.X, _b.X, _c.X));
        _runner.Update(0.5f);
        Assert.Equal((10f, 0f), (_a.X, _c.X));
        _runner.Update(0.5f);
        Assert.Equal(5f, _c.X, 1e-4f);
        Assert.Empty(_events);
        _runner.Update(0.5f);

        Assert.Equal(10f, _c.X);
        Assert.Equal(["done"], _events);
    }

    [Fact]
    public void An_append_after_a_late_insert_starts_at_the_end_of_the_insert()
    {
        // The insert covers 3 to 4, so the append runs from 4 to 5 and stands halfway at 4.5.
        var sequence = _runner.Sequence()
            .Insert(3f, XTo(_a, 10f, 1f))
            .Append(XTo(_b, 10f, 1f));

        Assert.Equal(5f, sequence.Duration);
        _runner.Update(4f);
        Assert.Equal((10f, 0f), (_a.X, _b.X));
        _runner.Update(0.5f);
        Assert.Equal(5f, _b.X, 1e-4f);
    }

    [Fact]
    public void A_step_length_counts_its_delay_and_loops_and_intervals_add_time()
    {
        // The first step takes 0.5 + 2 × 1 = 2.5 and the interval moves the end to 2.75. Then _b
        // runs to 3.75, with _c beside it until 3.25.
        var sequence = _runner.Sequence()
            .Append(XTo(_a, 10f, 1f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo))
            .AppendInterval(0.25f)
            .Append(XTo(_b, 10f, 1f))
            .Join(XTo(_c, 10f, 0.5f));

        Assert.Equal(3.75f, sequence.Duration);
        _runner.Update(2.75f);
        // At 2.75 the yoyo has brought _a back to 0, and the next two steps are just about to
        // start.
        Assert.Equal((0f, 0f, 0f), (_a.X, _b.X, _c.X));
        _runner.Update(0.5f);
        Assert.Equal((5f, 10f), (_b.X, _c.X));
    }

    [Fact]
    public void A_step_queued_on_the_same_property_starts_where_the_previous_one_ended()
    {
        // The second step has to read its start when its turn comes. Had it taken the 0 that _a
        // held when it was created, it would run from 0 to 0 instead of passing 5.
        _runner.Sequence().Append(XTo(_a, 10f, 1f)).Append(XTo(_a, 0f, 1f));

        _runner.Update(1.5f);

        Assert.Equal(5f, _a.X, 1e-4f);
    }

    /// <summary>
    /// The same events are expected whether one long frame jumps over the whole sequence or many
    /// short ones walk through it.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(0.1f)]
    public void Skipped_steps_end_at_their_end_values_and_callbacks_fire_in_time_order(float frame)
    {
        // Times are "start" at 0, _a from 0 to 1 and "end" at 1.5. The callback inserted at 0.25
        // must see 2.5 in both runs, so the steps are brought to the callback's own time before it
        // fires, not to the end of the frame.
        _runner.Sequence()
            .AppendCallback(() => _events.Add("start"))
            .Append(XTo(_a, 10f, 1f).OnComplete(() => _events.Add($"a done {_a.X}")))
            .AppendInterval(0.5f)
            .AppendCallback(() => _events.Add("end"))
            .InsertCallback(0.25f, () => _events.Add($"quarter {_a.X:0.0}"))
            .Insert(0.5f, XTo(_b, 4f, 0.25f))
            .OnComplete(() => _events.Add("sequence done"));

        for (var time = 0f; time < 2f; time += frame)
        {
            _runner.Update(frame);
        }

        Assert.Equal(["start", "quarter 2.5", "a done 10", "end", "sequence done"], _events);
        Assert.Equal((10f, 4f), (_a.X, _b.X));
    }

    [Fact]
    public void A_nested_sequence_plays_as_one_step_of_its_parent()
    {
        var inner = _runner.Sequence()
            .Append(XTo(_b, 10f, 1f))
            .AppendCallback(() => _events.Add("inner callback"))
            .OnComplete(() => _events.Add("inner done"));
        var outer = _runner.Sequence()
            .Append(XTo(_a, 10f, 1f))
            .Append(inner)
            .Append(XTo(_c, 10f, 1f))
            .OnComplete(() => _events.Add("outer done"));
        // The inner sequence now belongs to the outer one, so the runner counts a single active
        // tween.
        Assert.Equal(1, _runner.ActiveCount);

        _runner.Update(1.5f);
        // The inner sequence fills 1 to 2 of its parent, so at 1.5 its _b step is halfway.
        Assert.Equal((10f, 5f, 0f), (_a.X, _b.X, _c.X));
        _runner.Update(10f);

        Assert.Equal(3f, outer.Duration);
        Assert.Equal((10f, 10f, 10f), (_a.X, _b.X, _c.X));
        Assert.Equal(["inner callback", "inner done", "outer done"], _events);
    }

    /// <summary>
    /// Backward plays fire no callbacks. Yoyo with three loops goes forward, back and forward, so
    /// each callback fires twice and the value ends at 10; with two loops it fires once and ends at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 2, 10f)]
    [InlineData(LoopType.Restart, 3, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2, 10f)]
    public void A_looping_sequence_fires_its_callbacks_once_per_forward_play(LoopType type, int loops, int firesEach, float endValue)
    {
        var completions = 0;
        _runner.Sequence()
            .AppendCallback(() => _events.Add("first"))
            .Append(XTo(_a, 10f, 1f))
            .AppendCallback(() => _events.Add("last"))
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        // 400 frames are about 6.7 seconds, well past the longest case of 3, so a second
        // completion would be counted too.
        for (var frame = 0; frame < 400; frame++)
        {
            _runner.Update(1f / 60f);
        }

        Assert.Equal(firesEach, _events.Count(e => e == "first"));
        Assert.Equal(firesEach, _events.Count(e => e == "last"));
        Assert.Equal(endValue, _a.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_restarting_sequence_puts_every_step_back_to_its_start_value()
    {
        _a.X = 2f;
        _runner.Sequence().Append(XTo(_a, 10f, 1f)).Append(XTo(_b, 10f, 1f)).SetLoops(2, LoopType.Restart);

        // One play lasts 2 seconds, so this is half a second into the second. _a restarts from 2,
        // not 0, giving 2 + 8 × 0.5 = 6, and _b is put back to 0.
        _runner.Update(2.5f);

        Assert.Equal(6f, _a.X, 1e-4f);
        Assert.Equal(0f, _b.X);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_steps_backwards_in_reverse_order()
    {
        _runner.Sequence().Append(XTo(_a, 10f, 1f)).Append(XTo(_a, 20f, 1f)).SetLoops(2, LoopType.Yoyo);

        // Forward play ends at 20 after 2 seconds. Half a second back gives 15, a second more
        // gives 5 in the first step, and the last update runs past the start at 0.
        _runner.Update(2.5f);
        Assert.Equal(15f, _a.X, 1e-4f);
        _runner.Update(1f);
        Assert.Equal(5f, _a.X, 1e-4f);
        _runner.Update(1f);
        Assert.Equal(0f, _a.X);
    }

    [Fact]
    public void A_sequence_created_paused_waits_for_play()
    {
        var sequence = _runner.Sequence();
        sequence.Pause();
        sequence.Append(XTo(_a, 10f, 1f));

        _runner.Update(1f);
        // Counting writes shows that a paused sequence does not touch its target at all, not even
        // to set the start value. The paused second is not made up later either.
        Assert.Equal(0, _a.Writes);
        sequence.Play();
        _runner.Update(1f);

        Assert.Equal(10f, _a.X);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_step_appended_to_a_playing_sequence_plays_at_the_new_end()
    {
        var sequence = _runner.Sequence().Append(XTo(_a, 10f, 1f));
        _runner.Update(0.5f);

        // The callback lands at 1, the current end. At 0.9 it is still due; the last 0.1 fires it
        // and completes the sequence in the same update.
        sequence.AppendCallback(() => _events.Add("final"));
        _runner.Update(0.4f);
        Assert.Empty(_events);
        _runner.Update(0.1f);

        Assert.Equal(["final"], _events);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_steps_and_leaves_the_values_where_they_are()
    {
        var stepKills = 0;
        // The step's own kill callback is counted to show that killing the sequence reaches the
        // step, and does so once.
        var step = XTo(_a, 10f, 1f).OnKill(() => stepKills++);
        var sequence = _runner.Sequence().Append(step).AppendCallback(() => _events.Add("never"));
        _runner.Update(0.5f);

        sequence.Kill();
        _runner.Update(5f);

        Assert.Equal(5f, _a.X, 1e-4f);
        Assert.Empty(_events);
        Assert.True(step.IsKilled);
        Assert.Equal(1, stepKills);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_runs_everything_to_the_end()
    {
        var sequence = _runner.Sequence()
            .Append(XTo(_a, 10f, 1f))
            .AppendCallback(() => _events.Add("callback"))
            .Append(XTo(_b, 10f, 1f))
            .OnComplete(() => _events.Add("done"));

        // No update has run yet, so the kill itself must play both steps and fire the callbacks,
        // in timeline order.
        sequence.Kill(complete: true);

        Assert.Equal((10f, 10f), (_a.X, _b.X));
        Assert.Equal(["callback", "done"], _events);
    }

    [Fact]
    public void Killing_the_target_of_a_step_stops_only_that_step()
    {
        var sequence = _runner.Sequence()
            .Append(XTo(_a, 10f, 1f).SetTarget(_a))
            .Join(XTo(_b, 10f, 1f).SetTarget(_b))
            .OnComplete(() => _events.Add("done"));
        _runner.Update(0.5f);

        Assert.Equal(1, _runner.Kill(_a));
        // The write count catches a killed step that still sets its property, even to an unchanged
        // value.
        var writes = _a.Writes;
        _runner.Update(0.5f);

        Assert.Equal(writes, _a.Writes);
        Assert.Equal(10f, _b.X);
        // The killed step keeps its place in time, and the sequence still completes at 1 second.
        Assert.Equal(["done"], _events);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void An_endless_step_plays_once_inside_a_sequence()
    {
        // An endless loop would have no end for the next step to start at, so it counts as one
        // play: _a ends at 10 without turning back, and the length is 1 + 1.
        var sequence = _runner.Sequence().Append(XTo(_a, 10f, 1f).SetLoops(-1, LoopType.Yoyo)).Append(XTo(_b, 10f, 1f));

        _runner.Update(2f);

        Assert.Equal(2f, sequence.Duration);
        Assert.Equal((10f, 10f), (_a.X, _b.X));
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Misplaced_steps_are_refused_with_a_clear_error()
    {
        var sequence = _runner.Sequence();
        var placed = XTo(_a, 1f, 1f);
        sequence.Append(placed);
        var started = XTo(_b, 1f, 1f);
        var done = _runner.Sequence();
        // Moves every tween on: the loose one gets under way by itself, and the empty sequence has
        // nothing left to wait for.
        _runner.Update(0.1f);

        // A step that cannot be placed is an argument error: already in a sequence, already
        // started, the sequence itself, or made by another Tweener. Changing a finished sequence
        // or a step that has been placed is an invalid operation instead.
        Assert.Throws<ArgumentException>(() => _runner.Sequence().Append(placed));
        Assert.Throws<ArgumentException>(() => _runner.Sequence().Append(started));
        var fresh = _runner.Sequence();
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));
        Assert.Throws<ArgumentException>(() => fresh.Append(new Tweener().Delay(1f)));
        Assert.Throws<InvalidOperationException>(() => done.Append(XTo(_c, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => placed.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => placed.Pause());
        Assert.Throws<ArgumentNullException>(() => fresh.Append(null!));
    }

    [Fact]
    public void A_sequence_cannot_be_changed_from_inside_its_own_callbacks()
    {
        using var capture = Storyloom.Engine.Logging.LogCapture.Begin();
        Sequence? sequence = null;
        // The variable is declared first because the callback refers to the sequence being built;
        // it is set by the time an update runs the callback.
        sequence = _runner.Sequence().AppendCallback(() => sequence!.AppendInterval(1f));

        _runner.Update(0.1f);

        // The error does not escape from Update; it is logged, and the sequence is killed.
        Assert.Contains(capture.Messages(Storyloom.Engine.Logging.LogLevel.Error), m => m.Contains("from inside its own update"));
        Assert.True(sequence.IsKilled);
    }

    /// <summary>
    /// Takes an end value but no start, which the tween reads through the getter. The tween belongs
    /// to the runner and plays by itself unless a sequence takes it in.
    /// </summary>
    private Tween XTo(Box box, float end, float duration) => _runner.To(() => box.X, v => box.X = v, end, duration);
}
