namespace Storyloom.Engine.Ui;

/// <summary>Cuts the drawing of its node's descendants to the node's rectangle (its screen bounds), and presses outside it to them.</summary>
public sealed class Clip : Component
{
}
