namespace Storyloom.Engine.Ui;

/// <summary>Stacks the children from the top down.</summary>
public sealed class VerticalLayoutGroup() : StackLayoutGroup(Axis.Vertical);
