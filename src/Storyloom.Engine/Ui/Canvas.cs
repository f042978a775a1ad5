using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// The root of a screen: on a root node, it makes the node cover a portrait screen, scaled so its width
/// is the reference width (1080 layout units), whatever the screen's pixels; on a landscape or square
/// screen it stands as a 9:16 column at full height in the middle (<see cref="CanvasFit.Column"/>), or
/// covers it all in the same units (<see cref="CanvasFit.Window"/>). Its horizontal scale
/// (<c>Rect.LocalScale.X</c>) converts screen pixels to layout units; its size (<c>Rect.SizeDelta</c>)
/// is its extent in layout units. Canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Layout units across the screen; the world's reference width when 0.</summary>
    public float ReferenceWidth { get; set; }

    /// <summary>Canvases with a higher order draw above and take pointer presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>How the canvas takes a landscape or square screen; a portrait screen is always taken whole.</summary>
    public CanvasFit Fit { get; set; }

    /// <summary>
    /// The fewest screen pixels a layout unit may take in a landscape or square window (0: no floor): a
    /// column whose text would come out too small there grows wider and so fewer units high, as long as
    /// the window has the width. A portrait screen keeps its scale.
    /// </summary>
    public float MinimumScale { get; set; }

    private Clip? _clip;
    private bool _clipLooked;

    /// <summary>A landscape or square screen, where a column stands in the middle with room beside it.</summary>
    public static bool IsWide(Vector2 screen) => screen.X >= screen.Y && screen.Y > 0;

    /// <summary>
    /// The part of <paramref name="screen"/> a portrait layout has, in pixels: the whole of a portrait
    /// screen, the middle 9:16 column of a wide one.
    /// </summary>
    public static Vector2 PortraitArea(Vector2 screen) =>
        IsWide(screen) ? new Vector2(MathF.Min(screen.X, screen.Y * 9 / 16), screen.Y) : screen;

    /// <summary>Screen pixels per layout unit.</summary>
    public float Scale => Rect.LocalScale.X;

    internal void Apply(Vector2 screen, float fallbackReferenceWidth)
    {
        if (Node.Parent is not null)
        {
            return;
        }

        var reference = ReferenceWidth > 0 ? ReferenceWidth : fallbackReferenceWidth;
        var area = PortraitArea(screen);
        var scale = area.X > 0 ? area.X / reference : 1;
        if (MinimumScale > scale && IsWide(screen))
        {
            scale = MathF.Min(MinimumScale, screen.X / reference);
            area = new Vector2(reference * scale, screen.Y);
        }

        var rect = Rect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.LocalScale = new Vector3(scale, scale, 1);
        rect.LocalRotation = Vector3.Zero;
        rect.SizeDelta = (Fit == CanvasFit.Window ? screen : area) / scale;
        rect.AnchoredPosition = screen / 2;

        // A column's clip (see Widgets.Canvas) works only beside free room: what a screen parks out of
        // sight past its edges must not show in a wide window's sides.
        if (!_clipLooked)
        {
            _clip = Node.GetComponent<Clip>();
            _clipLooked = true;
        }

        if (_clip is not null)
        {
            _clip.Enabled = Fit == CanvasFit.Column && IsWide(screen);
        }
    }

    private protected override void HandleEnterWorld(World world) => Apply(world.ScreenSize, world.Options.ReferenceWidth);
}
