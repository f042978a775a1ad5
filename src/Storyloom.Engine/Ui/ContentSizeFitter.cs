namespace Storyloom.Engine.Ui;

/// <summary>Sizes its node to the preferred size of its layout group or label, on the axes asked.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Apply(Axis axis)
    {
        var mode = axis == Axis.Horizontal ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var sizes = LayoutSizes.Of(Node, axis, self: true);
        Rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? sizes.Min : sizes.Preferred);
    }
}
