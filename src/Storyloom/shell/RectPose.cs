using System.Numerics;
using Storyloom.Engine;

namespace Storyloom.Shell;

/// <summary>Where a rectangle stands in its parent: what a shape change of the window swaps, and nothing a layout group or a tween owns.</summary>
internal readonly record struct RectPose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static RectPose Of(RectTransform rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);

    public void On(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;
    }
}
