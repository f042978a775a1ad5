namespace Storyloom.Engine.Ui;

/// <summary>Lines the children up from left to right.</summary>
public sealed class HorizontalLayoutGroup() : StackLayoutGroup(Axis.Horizontal);
