namespace Storyloom.Engine.Tweening;

/// <summary>Moves a value, reached through a getter and a setter, from where it is to an end value.</summary>
internal sealed class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _end;
    private readonly float _duration;
    private T _start;

    public ValueTween(Tweener runner, Func<T> get, Action<T> set, T end, float duration)
        : base(runner, runner.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _end = end;
        _duration = TweenTime.NonNegative(duration);
    }

    public override float Duration => _duration;

    // Read when the first play begins, not at creation: a tween queued behind another one on the same
    // property must start from where that one left it.
    private protected override void OnStart() => _start = _get();

    private protected override void Apply(float eased, float forwardTime, bool fire)
    {
        if (eased == 0f)
        {
            _set(_start);
        }
        else if (eased == 1f)
        {
            _set(_end);
        }
        else
        {
            _set(TMath.Lerp(_start, _end, eased));
        }
    }
}
