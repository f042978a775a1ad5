namespace Storyloom.Engine.Ui;

/// <summary>The edge a filled picture grows from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
