namespace Storyloom.Engine.Ui;

public interface IPointerClickHandler
{
    /// <summary>Pressed and released on the node without dragging.</summary>
    void OnPointerClick(PointerEvent pointer);
}
