namespace Storyloom.Engine.Tweening;

/// <summary>How a tween repeats: from its start each time, or every second play backwards.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
