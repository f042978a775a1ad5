namespace Storyloom.Engine.Ui;

public interface IPointerDownHandler
{
    /// <summary>The pointer went down on the node or a descendant.</summary>
    void OnPointerDown(PointerEvent pointer);
}
