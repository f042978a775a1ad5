namespace Storyloom.Engine.Ui;

/// <summary>Where a layout group puts its children when they leave room: row (upper, middle, lower) and column (left, centre, right).</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
