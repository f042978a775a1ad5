namespace Storyloom.Engine.Ui;

public interface IEndDragHandler
{
    /// <summary>The dragged pointer was released.</summary>
    void OnEndDrag(PointerEvent pointer);
}
