using System.Numerics;
using Storyloom.Engine;

namespace Storyloom.Shell;

/// <summary>Where a rectangle stands in its parent: what a shape change of the window swaps, and nothing a layout group or a tween owns.</summary>
internal readonly record struct RectPose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static RectPose Of(RectTransform rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);

    /// <summary>
    /// Gives <paramref name="rect"/> the pose <paramref name="wide"/> in the wide geometry and the one it
    /// was built with in portrait, so a portrait window draws exactly what it drew before.
    /// </summary>
    public static void Follow(List<Action<bool>> switches, RectTransform rect, RectPose wide)
    {
        var portrait = Of(rect);
        switches.Add(isWide => (isWide ? wide : portrait).On(rect));
    }

    public void On(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;
    }
}
