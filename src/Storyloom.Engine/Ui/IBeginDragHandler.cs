namespace Storyloom.Engine.Ui;

public interface IBeginDragHandler
{
    /// <summary>The press moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEvent pointer);
}
