namespace Storyloom.Engine.Tweening;

/// <summary>An instant step that runs an action when it is reached.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _action;

    public CallbackTween(Tweener runner, Action action)
        : base(runner, Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
    }

    public override float Duration => 0f;

    private protected override void Apply(float eased, float forwardTime, bool fire)
    {
    }

    // Reaching a zero-length step is completing it, so the action rides on completion: it then obeys
    // the same rules (once per forward play, never while a yoyo runs back) as any completion handler.
    private protected override void OnCompleted() => _action();
}
