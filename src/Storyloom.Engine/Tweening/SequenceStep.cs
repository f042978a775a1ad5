namespace Storyloom.Engine.Tweening;

/// <summary>One tween placed on a sequence's timeline.</summary>
internal sealed class SequenceStep(float start, Tween tween)
{
    public float Start { get; } = start;

    public Tween Tween { get; } = tween;

    // Fixed at placement: a placed tween's delay and loops can no longer change.
    public float End { get; } = start + tween.TotalDuration;

    /// <summary>The playhead has reached this step during the current play of the sequence.</summary>
    public bool Entered { get; set; }
}
