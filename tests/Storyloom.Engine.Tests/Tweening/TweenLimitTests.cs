/*
 * Checks that extreme durations and loop counts are brought down to a finite total, both for a
 * lone tween and for one appended to a sequence behind a one-second tween. The scenario runs on a
 * worker task, so the timeout on the await can turn an endless loop into a failure.
 */
using Storyloom.Engine.Tweening;

namespace Storyloom.Engine.Tests.Tweening;

public class TweenLimitTests
{
    private readonly Tweener _runner = new() { DefaultEase = Ease.Linear };
    private readonly Box _box = new();

    /// <summary>
    /// The product can overflow even when both inputs are finite: 3e38 times 2 is above
    /// float.MaxValue and becomes infinity.
    /// </summary>
    public static TheoryData<float, int, LoopType, bool> Hostile => new()
    {
        { 3e38f, 2, LoopType.Yoyo, true },
        { 3e38f, 2, LoopType.Yoyo, false },
        { float.PositiveInfinity, 1, LoopType.Restart, true },
        { float.MaxValue, int.MaxValue, LoopType.Restart, false },
        { 2e5f, 100_000, LoopType.Yoyo, true },
        { 1e-3f, int.MaxValue, LoopType.Restart, true },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_huge_or_overflowing_length_is_clamped_so_time_advances_and_the_animation_ends(float duration, int loops, LoopType loopType, bool inSequence)
    {
        var run = Task.Run(() =>
        {
            var tween = _runner.To(() => _box.X, v => _box.X = v, 10f, duration).SetLoops(loops, loopType);
            Tween played = inSequence ? _runner.Sequence().Append(_runner.To(() => _box.Y, v => _box.Y = v, 1f, 1f)).Append(tween) : tween;

            Assert.True(float.IsFinite(played.TotalDuration), $"total {played.TotalDuration}");
            Assert.InRange(played.TotalDuration, 0f, 3 * TweenLimits.MaximumSeconds);
            _runner.Update(1f / 60);
            var before = played.Elapsed;
            _runner.Update(1f / 60);
            Assert.True(played.Elapsed > before, "a frame must move the animation on");
            // Four steps of MaximumSeconds exceed the bound of three asserted above, so a tween
            // still playing afterwards has stalled.
            for (var i = 0; i < 4 && played.IsPlaying; i++)
            {
                _runner.Update(TweenLimits.MaximumSeconds);
            }

            Assert.True(played.IsComplete);
        });

        // A hang must fail the test, not stall the suite.
        await run.WaitAsync(TimeSpan.FromSeconds(20));
    }
}
