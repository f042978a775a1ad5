namespace Storyloom.Engine.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,

    /// <summary>Lines filled to both edges by widening the spaces; a paragraph's last line stays left.</summary>
    Justified,
}
