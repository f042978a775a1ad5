namespace Storyloom.Engine.Ui;

public interface IInitializePotentialDragHandler
{
    /// <summary>A press began that may become a drag of this node (a scroll view stops coasting).</summary>
    void OnInitializePotentialDrag(PointerEvent pointer);
}
