namespace Storyloom.Engine.Ui;

public interface IPointerUpHandler
{
    /// <summary>The pointer that went down on the node was released (wherever).</summary>
    void OnPointerUp(PointerEvent pointer);
}
