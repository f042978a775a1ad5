namespace Storyloom.Engine.Ui;

public interface IPointerEnterHandler
{
    /// <summary>The mouse came over the node.</summary>
    void OnPointerEnter(PointerEvent pointer);
}
