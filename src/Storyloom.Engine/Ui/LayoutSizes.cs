/*
 * Answers how much room a node wants along one axis: it asks an enabled LayoutGroup, else an
 * enabled Label, else takes the node's current size, and then lets an enabled LayoutElement
 * override each of the three numbers.
 */
namespace Storyloom.Engine.Ui;

/// <summary>The minimum, preferred and flexible sizes of a node along one axis, as a layout group reads them.</summary>
internal readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    /// <param name="self">Measuring the node for its own fitter: its current size is no answer then.</param>
    public static LayoutSizes Of(Node node, Axis axis, bool self = false)
    {
        var horizontal = axis == Axis.Horizontal;
        float min = 0, preferred, flexible = 0;
        if (node.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            (min, preferred, flexible) = horizontal ? group.HorizontalSizes : group.VerticalSizes;
        }
        else if (node.GetComponent<Label>() is { Enabled: true } label)
        {
            // The height is measured for the node's current width, so the width has to be settled
            // before the vertical axis is read.
            preferred = horizontal ? label.PreferredWidth : label.GetPreferredHeight(node.Rect.Width);
        }
        else
        {
            preferred = self ? 0 : horizontal ? node.Rect.Width : node.Rect.Height;
        }

        if (node.GetComponent<LayoutElement>() is { Enabled: true } element)
        {
            var elementMin = horizontal ? element.MinWidth : element.MinHeight;
            var elementPreferred = horizontal ? element.PreferredWidth : element.PreferredHeight;
            var elementFlexible = horizontal ? element.FlexibleWidth : element.FlexibleHeight;
            // A negative value leaves the size found above alone, while 0 is a real override.
            if (elementMin >= 0)
            {
                min = elementMin;
            }

            if (elementPreferred >= 0)
            {
                preferred = elementPreferred;
            }

            if (elementFlexible >= 0)
            {
                flexible = elementFlexible;
            }
        }

        // Preferred is raised to the minimum: min 80 with preferred 50 gives 80 for both.
        return new LayoutSizes(min, MathF.Max(min, preferred), flexible);
    }

    public static bool Ignored(Node node) =>
        !node.ActiveSelf || node.IsDestroyPending || node.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
}
