/*
 * Measures and places children in a row or column, one axis per call. Calculate adds up the
 * children's sizes along the main axis, or takes the largest across it, and stores the totals in
 * HorizontalSizes or VerticalSizes. Arrange reads the main-axis totals back, so Calculate has to
 * run first for that axis. Both get each child's numbers from ChildSizes, which keeps the totals
 * and the placing in agreement. A nested group's stored sizes are read too, so inner groups are to
 * be calculated before outer ones.
 */
namespace Storyloom.Engine.Ui;

/// <summary>
/// Lines children up along one axis with spacing. With child control a child's size is set from its
/// minimum, preferred and flexible sizes; without it the child keeps its size and is only placed.
/// </summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    private protected StackLayoutGroup(Axis mainAxis)
    {
        MainAxis = mainAxis;
    }

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Lays children out from the end (bottom or right) instead.</summary>
    public bool ReverseArrangement { get; set; }

    private Axis MainAxis { get; }

    internal override void Calculate(Axis axis)
    {
        CollectItems();
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        float min = padding, preferred = padding, flexible = 0;
        var along = axis == MainAxis;
        foreach (var child in Items)
        {
            // For a controlled label the vertical sizes depend on its current width, so widths
            // should be arranged before heights are calculated.
            var (childMin, childPreferred, childFlexible) = ChildSizes(child, axis);
            if (along)
            {
                min += childMin + Spacing;
                preferred += childPreferred + Spacing;
                flexible += childFlexible;
            }
            else
            {
                min = MathF.Max(min, childMin + padding);
                preferred = MathF.Max(preferred, childPreferred + padding);
                flexible = MathF.Max(flexible, childFlexible);
            }
        }

        // Each child added a Spacing, but gaps lie only between children. Three children of 50
        // with spacing 10 and padding 20 give 20 + 180 - 10 = 190.
        if (along && Items.Count > 0)
        {
            min -= Spacing;
            preferred -= Spacing;
        }

        preferred = MathF.Max(min, preferred);
        if (axis == Axis.Horizontal)
        {
            HorizontalSizes = (min, preferred, flexible);
        }
        else
        {
            VerticalSizes = (min, preferred, flexible);
        }
    }

    internal override void Arrange(Axis axis)
    {
        CollectItems();
        var control = axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var size = axis == Axis.Horizontal ? Rect.Width : Rect.Height;
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var alignment = AlignmentOn(axis);
        if (axis != MainAxis)
        {
            var inner = size - padding;
            foreach (var child in Items)
            {
                var (childMin, childPreferred, childFlexible) = ChildSizes(child, axis);
                // A child with flexible size fills the inner space; another stops at its preferred
                // size. With size 200 and padding 20, a child preferring 120 gets 120, or 180 if
                // flexible.
                var required = Math.Clamp(inner, childMin, childFlexible > 0 ? size : childPreferred);
                var start = StartOffset(axis, required);
                if (control)
                {
                    Place(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is only shifted inside its slot: own size 80 in
                    // a slot of 180 with alignment 0.5 moves it by 50.
                    var own = axis == Axis.Horizontal ? child.Rect.Width : child.Rect.Height;
                    Place(child, axis, start + (required - own) * alignment);
                }
            }

            return;
        }

        var (totalMin, totalPreferred, totalFlexible) = axis == Axis.Horizontal ? HorizontalSizes : VerticalSizes;
        var position = axis == Axis.Horizontal ? Padding.Left : Padding.Top;
        var flexibleShare = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With no flexible child the surplus stays empty and the children are aligned as one
            // block; totalPreferred includes the padding, so it is taken off. Otherwise the
            // surplus is shared by flexible weight: 110 over weights 1 and 1 gives each 55.
            if (totalFlexible == 0)
            {
                position = StartOffset(axis, totalPreferred - padding);
            }
            else
            {
                flexibleShare = surplus / totalFlexible;
            }
        }

        // How far children grow from minimum towards preferred: totals 100 and 200 in a size of
        // 150 give 0.5. Below the total minimum it is 0, so children keep their minimum and
        // overrun the group. Equal totals would divide by zero, and 0 is then as good as 1.
        var squeeze = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1) : 0;
        var reverse = ReverseArrangement;
        for (var n = 0; n < Items.Count; n++)
        {
            // Only the order flips; position still runs from the start, so of A, B and C it is C
            // that is placed first.
            var child = Items[reverse ? Items.Count - 1 - n : n];
            var (childMin, childPreferred, childFlexible) = ChildSizes(child, axis);
            var childSize = childMin + (childPreferred - childMin) * squeeze + childFlexible * flexibleShare;
            if (control)
            {
                Place(child, axis, position, childSize);
            }
            else
            {
                var own = axis == Axis.Horizontal ? child.Rect.Width : child.Rect.Height;
                Place(child, axis, position + (childSize - own) * alignment);
            }

            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // shift those after it.
            position += childSize + Spacing;
        }
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(Node child, Axis axis)
    {
        var control = axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var expand = axis == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min, preferred, flexible;
        if (control)
        {
            (min, preferred, flexible) = LayoutSizes.Of(child, axis);
        }
        else
        {
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // it is never squeezed.
            min = axis == Axis.Horizontal ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }

        if (expand)
        {
            // Forced expansion gives a weight of at least 1 and keeps a larger one. Without child
            // control it widens only the slot, not the child.
            flexible = MathF.Max(flexible, 1);
        }

        return (min, preferred, flexible);
    }
}
