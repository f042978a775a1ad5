namespace Storyloom.Engine.Ui;

public interface IPointerExitHandler
{
    /// <summary>The mouse left the node.</summary>
    void OnPointerExit(PointerEvent pointer);
}
