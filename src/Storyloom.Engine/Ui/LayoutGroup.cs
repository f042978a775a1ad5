using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// Arranges the active children of its node every frame while it is enabled; switched off, the children keep
/// the places it last gave them. Positioned children are anchored to the node's upper left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected List<Node> Items = [];

    public RectOffset Padding { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    internal (float Min, float Preferred, float Flexible) HorizontalSizes { get; private protected set; }

    internal (float Min, float Preferred, float Flexible) VerticalSizes { get; private protected set; }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // The item list is scratch space; the copy gets its own.
        Items = [];
    }

    internal abstract void Calculate(Axis axis);

    internal abstract void Arrange(Axis axis);

    private protected void CollectItems()
    {
        Items.Clear();
        foreach (var child in Node.ChildList)
        {
            if (!LayoutSizes.Ignored(child))
            {
                Items.Add(child);
            }
        }
    }

    /// <summary>0 for left or upper, 0.5 for centre or middle, 1 for right or lower.</summary>
    private protected float AlignmentOn(Axis axis)
    {
        var index = (int)ChildAlignment;
        return axis == Axis.Horizontal ? index % 3 / 2f : index / 3 / 2f;
    }

    private protected float StartOffset(Axis axis, float requiredWithoutPadding)
    {
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var available = axis == Axis.Horizontal ? Rect.Width : Rect.Height;
        var surplus = available - (requiredWithoutPadding + padding);
        return (axis == Axis.Horizontal ? Padding.Left : Padding.Top) + surplus * AlignmentOn(axis);
    }

    /// <summary>
    /// Places a child <paramref name="position"/> units in from the left (or down from the top) edge. Only the
    /// anchors of that axis move, so the other axis keeps its place until it is laid out too.
    /// </summary>
    private protected static void Place(Node child, Axis axis, float position, float? size = null)
    {
        var rect = child.Rect;
        var i = axis == Axis.Horizontal ? 0 : 1;
        var current = i == 0 ? rect.Width : rect.Height;
        var length = size ?? current;
        var edge = i == 0 ? 0f : 1f;
        rect.AnchorMin = With(rect.AnchorMin, i, edge);
        rect.AnchorMax = With(rect.AnchorMax, i, edge);
        rect.SizeDelta = With(rect.SizeDelta, i, length);
        var pivot = i == 0 ? rect.Pivot.X : rect.Pivot.Y;
        var anchored = i == 0 ? position + length * pivot : -position - length * (1 - pivot);
        rect.AnchoredPosition = With(rect.AnchoredPosition, i, anchored);
    }

    private static Vector2 With(Vector2 v, int i, float value) => i == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
