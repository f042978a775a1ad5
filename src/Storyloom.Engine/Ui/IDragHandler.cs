namespace Storyloom.Engine.Ui;

public interface IDragHandler
{
    /// <summary>The dragged pointer moved.</summary>
    void OnDrag(PointerEvent pointer);
}
