using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// The picture behind a screen's column in a landscape or square window: on a canvas that takes the
/// whole window, it covers it with its shape kept (cut at the edges, as a wallpaper is), and it is off
/// in a portrait window, where the column hides it.
/// </summary>
public sealed class WindowBackdrop : Behaviour
{
    /// <summary>The picture that covers the window.</summary>
    public Picture? Art { get; set; }

    /// <summary>Shows <paramref name="sprite"/> behind the column; none leaves the canvas's own colour.</summary>
    public void Show(Sprite? sprite)
    {
        if (Art is not null && !ReferenceEquals(Art.Sprite, sprite))
        {
            Art.Sprite = sprite;
        }
    }

    protected override void Update()
    {
        if (Art is null)
        {
            return;
        }

        var extent = Rect.SizeDelta;
        var shown = Canvas.IsWide(World.ScreenSize) && Art.Sprite is not null && extent.X > 0 && extent.Y > 0;
        if (Art.Node.ActiveSelf != shown)
        {
            Art.Node.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        var sprite = Art.Sprite!;
        var cover = MathF.Max(extent.X / sprite.PixelWidth, extent.Y / sprite.PixelHeight);
        var size = new System.Numerics.Vector2(sprite.PixelWidth * cover, sprite.PixelHeight * cover);
        if (Art.Rect.SizeDelta != size)
        {
            Art.Rect.SizeDelta = size;
        }
    }
}
