using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// The root of a screen: on a root node, it makes the node cover the screen, scaled so its width is the
/// reference width (1080 layout units), whatever the screen's pixels. Its horizontal scale
/// (<c>Rect.LocalScale.X</c>) converts screen pixels to layout units. Canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Layout units across the screen; the world's reference width when 0.</summary>
    public float ReferenceWidth { get; set; }

    /// <summary>Canvases with a higher order draw above and take pointer presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per layout unit.</summary>
    public float Scale => Rect.LocalScale.X;

    internal void Apply(Vector2 screen, float fallbackReferenceWidth)
    {
        if (Node.Parent is not null)
        {
            return;
        }

        var reference = ReferenceWidth > 0 ? ReferenceWidth : fallbackReferenceWidth;
        var scale = screen.X > 0 ? screen.X / reference : 1;
        var rect = Rect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.LocalScale = new Vector3(scale, scale, 1);
        rect.LocalRotation = Vector3.Zero;
        rect.SizeDelta = screen / scale;
        rect.AnchoredPosition = screen / 2;
    }

    private protected override void HandleEnterWorld(World world) => Apply(world.ScreenSize, world.Options.ReferenceWidth);
}
