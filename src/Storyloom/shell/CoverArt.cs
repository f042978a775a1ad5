using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// The hero art at the top of the start-up screen and of the lobby's loading overlay. A portrait window
/// shows it whole, as drawn, fading by itself into the night under it. A wider window shows a band cut
/// out of it around the lighthouse's lamp, as wide as the window and never stretched, ending as far
/// under the window's middle as in a portrait window, with a fade added where the cut falls.
/// </summary>
public sealed class CoverArt : Behaviour
{
    /// <summary>The art's height in a portrait window, in layout units: the picture's own square.</summary>
    public const float PortraitHeight = 1080;

    /// <summary>How far under the window's middle the art ends in a portrait window (1920 units high), in layout units.</summary>
    private const float UnderTheMiddle = PortraitHeight - 960;

    /// <summary>Where the art's interesting band sits, as a share of its height from the top (the lamp).</summary>
    public const float Focus = 0.3f;

    private Vector2 _fitted = new(-1, -1);

    internal Picture? Art { get; set; }

    internal Sprite? Whole { get; set; }

    internal Node? Fade { get; set; }

    /// <summary>
    /// A band of <paramref name="picture"/> in the shape <paramref name="aspect"/> (width over height)
    /// around <paramref name="focus"/> (a share of its height from the top), so that a wide box crops the
    /// picture instead of stretching it; the whole picture when the box is no wider than it.
    /// </summary>
    public static Sprite? BandOf(Sprite? picture, float aspect, float focus)
    {
        if (picture is null || aspect <= 0)
        {
            return picture;
        }

        var height = Math.Clamp((int)MathF.Round(picture.PixelWidth / aspect), 1, picture.PixelHeight);
        if (height == picture.PixelHeight)
        {
            return picture;
        }

        var top = Math.Clamp((int)MathF.Round((picture.PixelHeight * focus) - (height / 2f)), 0, picture.PixelHeight - height);
        return new Sprite(picture.Texture, picture.X, picture.Y + top, picture.PixelWidth, height, picture.Name);
    }

    protected override void Update()
    {
        if (Art is null || Node.Parent is not { } parent)
        {
            return;
        }

        var box = parent.Rect.LocalRect.Size;
        var wide = Canvas.IsWide(World.ScreenSize);
        var key = wide ? box : new Vector2(-2, -2);
        if (key == _fitted)
        {
            return;
        }

        _fitted = key;
        var height = wide ? MathF.Min(PortraitHeight, (box.Y / 2) + UnderTheMiddle) : PortraitHeight;
        Art.Rect.SizeDelta = Art.Rect.SizeDelta with { Y = height };
        Art.Sprite = wide && height > 0 ? BandOf(Whole, box.X / height, Focus) : Whole;
        var cut = !ReferenceEquals(Art.Sprite, Whole);
        if (Fade is { } fade && fade.ActiveSelf != cut)
        {
            fade.SetActive(cut);
        }
    }
}
