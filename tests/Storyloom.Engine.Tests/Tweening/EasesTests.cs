/*
 * Checks the easing curves as pure functions of time through Eases.Evaluate. One test takes every
 * value of the Ease enum and checks its ends and out-of-range input; the other compares chosen
 * points inside the curves with known values.
 */
using Storyloom.Engine.Tweening;

namespace Storyloom.Engine.Tests.Tweening;

public class EasesTests
{
    /// <summary>
    /// Rows come from the enum itself, so a newly added ease is checked without touching the test.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_0_and_1_and_clamps_outside(Ease ease)
    {
        // Compared without tolerance, so that a finished tween rests on its exact end value.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 2f));
        // NaN fails ordinary range comparisons, so it is a case apart from the clamping above; it
        // has to give 0.
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// Each row holds the ease, the time, the expected value and the tolerance. InOutQuad at 0.25
    /// is 2 × 0.25² = 0.125, and InBounce at 0.5 mirrors OutBounce: 1 - 0.765625 = 0.234375.
    /// Elastic and back rows may lie below 0 or above 1, because those curves overshoot between
    /// their ends. Rows that go through sines or roots allow 1e-5 for rounding.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f, 1e-6f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f, 1e-5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f, 1e-5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f, 1e-5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f, 1e-6f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f, 1e-6f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f, 1e-6f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f, 1e-6f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f, 1e-6f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f, 1e-6f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f, 1e-6f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f, 1e-6f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f, 1e-6f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f, 1e-6f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f, 1e-6f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f, 1e-6f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f, 1e-6f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f, 1e-6f)]
    [InlineData(Ease.OutExpo, 0.25f, 0.8232233f, 1e-5f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f, 1e-6f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f, 1e-5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f, 1e-5f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f, 1e-5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f, 1e-5f)]
    [InlineData(Ease.OutElastic, 0.3f, 0.875f, 1e-5f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f, 1e-5f)]
    [InlineData(Ease.InOutElastic, 0.8f, 1.0039062f, 1e-5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f, 1e-5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f, 1e-5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f, 1e-5f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f, 1e-6f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f, 1e-6f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f, 1e-5f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f, 1e-6f)]
    public void Eases_follow_the_standard_curves(Ease ease, float t, float expected, float tolerance)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), tolerance);
    }
}
