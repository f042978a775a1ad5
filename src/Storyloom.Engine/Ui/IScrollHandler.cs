namespace Storyloom.Engine.Ui;

public interface IScrollHandler
{
    /// <summary>The wheel turned over the node.</summary>
    void OnScroll(PointerEvent pointer);
}
