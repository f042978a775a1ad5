namespace Storyloom.Engine.Tweening;

/// <summary>A tween that only takes time: a wait with a completion handler, or a gap in a sequence.</summary>
internal sealed class IntervalTween : Tween
{
    private readonly float _duration;

    public IntervalTween(Tweener runner, float duration)
        : base(runner, Ease.Linear)
    {
        _duration = TweenTime.NonNegative(duration);
    }

    public override float Duration => _duration;

    private protected override void Apply(float eased, float forwardTime, bool fire)
    {
    }
}
