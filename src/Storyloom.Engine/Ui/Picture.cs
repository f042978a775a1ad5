/*
 * Turns a sprite, a colour and a rectangle into textured rectangles in a DrawList, and keeps the
 * texture's user count in step with the picture's stay in a world. Draw chooses between
 * nine-slice, filled and a single whole rectangle. Entering the world adds a user to the sprite's
 * texture, leaving removes it, and a sprite swap in between moves it to the new texture. These
 * calls have to stay paired, since the count decides when the world is told that a texture is
 * unused.
 */
using System.Numerics;
using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its node's rectangle: simple, sliced (nine-patch, one
/// sprite pixel to one layout unit) or filled from an edge by <see cref="FillAmount"/>.
/// </summary>
public sealed class Picture : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1;
    /// <summary>
    /// Set between entering and leaving the world; the Sprite setter and Release change the user
    /// count only while it is true.
    /// </summary>
    private bool _inWorld;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }

            // Outside a world the sprite is just stored, and HandleEnterWorld counts it later.
            if (_inWorld)
            {
                Release(_sprite);
                value?.Texture.AddUser();
            }

            _sprite = value;
        }
    }

    public PictureType Type { get; set; } = PictureType.Simple;

    /// <summary>How much of a filled picture shows, from 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp passes NaN through, and NaN would also slip past the f <= 0 test in
        // DrawFilled, so it becomes 0 here.
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Sizes the node to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        // Without a sprite the node keeps its size.
        if (_sprite is { } sprite)
        {
            Rect.SetSize(sprite.PixelWidth, sprite.PixelHeight);
        }
    }

    private protected override void ResetEngineState() => _inWorld = false;

    private protected override void HandleEnterWorld(World world)
    {
        _inWorld = true;
        _sprite?.Texture.AddUser();
    }

    private protected override void HandleLeaveWorld(World world)
    {
        // Release tests _inWorld, so it has to run before the flag is cleared.
        Release(_sprite);
        _inWorld = false;
    }

    internal override void Draw(DrawList list, in Matrix3x2 matrix, Rect rect, float alpha, int clip)
    {
        var color = (Color * Tint).WithAlpha(Color.A * Tint.A * alpha).ToRgba32();
        // The top byte holds the packed alpha; at 0 nothing would show, so no rectangle is added.
        if ((color >> 24) == 0)
        {
            return;
        }

        var texture = _sprite?.Texture;
        var (u0, v0, u1, v1) = _sprite?.Uv ?? (0f, 0f, 1f, 1f);
        switch (Type)
        {
            // A sliced picture with no sprite or no border has nothing to slice and falls to the
            // default case, one stretched rectangle.
            case PictureType.Sliced when _sprite is { } sprite && sprite.Border != Vector4.Zero:
                DrawSliced(list, matrix, rect, sprite, color, clip);
                break;
            case PictureType.Filled:
                DrawFilled(list, matrix, rect, texture, u0, v0, u1, v1, color, clip);
                break;
            default:
                list.AddRect(matrix, rect.XMin, rect.YMin, rect.XMax, rect.YMax, texture, u0, v0, u1, v1, color, clip);
                break;
        }
    }

    private void DrawFilled(DrawList list, in Matrix3x2 matrix, Rect rect, Texture? texture, float u0, float v0, float u1, float v1, uint color, int clip)
    {
        var f = _fillAmount;
        if (f <= 0)
        {
            return;
        }

        float x0 = rect.XMin, x1 = rect.XMax, y0 = rect.YMin, y1 = rect.YMax;
        // The rectangle and its texture range are cut by the same share, so the picture is
        // cropped, not squashed. With width 200 and f 0.25, Left draws 50 units showing the first
        // quarter of the u range. Since v runs downwards, Bottom keeps v1 and moves v0, and Top
        // does the reverse.
        switch (FillOrigin)
        {
            case FillOrigin.Left:
                x1 = x0 + rect.Width * f;
                u1 = u0 + (u1 - u0) * f;
                break;
            case FillOrigin.Right:
                x0 = x1 - rect.Width * f;
                u0 = u1 - (u1 - u0) * f;
                break;
            case FillOrigin.Bottom:
                y1 = y0 + rect.Height * f;
                v0 = v1 - (v1 - v0) * f;
                break;
            case FillOrigin.Top:
                y0 = y1 - rect.Height * f;
                v1 = v0 + (v1 - v0) * f;
                break;
        }

        list.AddRect(matrix, x0, y0, x1, y1, texture, u0, v0, u1, v1, color, clip);
    }

    private static void DrawSliced(DrawList list, in Matrix3x2 matrix, Rect rect, Sprite sprite, uint color, int clip)
    {
        var border = sprite.Border;
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;

        // A rectangle smaller than its borders shrinks them in proportion rather than overlapping them.
        var sx = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1;
        var sy = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1;
        // Borders of 30 and 30 in a width of 40 give sx = 40 / 60, so each is drawn 20 wide and
        // the middle column has no width left.
        Span<float> xs = [rect.XMin, rect.XMin + left * sx, rect.XMax - right * sx, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom * sy, rect.YMax - top * sy, rect.YMax];
        var (u0, v0, u1, v1) = sprite.Uv;
        // Texture range per sprite pixel. The borders' texture ranges below ignore sx and sy, so a
        // shrunken border still shows its whole artwork.
        var du = (u1 - u0) / sprite.PixelWidth;
        var dv = (v1 - v0) / sprite.PixelHeight;
        Span<float> us = [u0, u0 + left * du, u1 - right * du, u1];

        // Texture rows run downwards: the bottom border sits at the high v end.
        Span<float> vs = [v1, v1 - bottom * dv, v0 + top * dv, v0];
        for (var row = 0; row < 3; row++)
        {
            // Skips rows without height, from a border of 0 or a squeezed centre; columns get the
            // same test.
            if (ys[row + 1] <= ys[row])
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                {
                    continue;
                }

                list.AddRect(matrix, xs[col], ys[row], xs[col + 1], ys[row + 1], sprite.Texture, us[col], vs[row + 1], us[col + 1], vs[row], color, clip);
            }
        }
    }

    private void Release(Sprite? sprite)
    {
        // The world hears of the texture only when RemoveUser returns true.
        if (sprite is not null && _inWorld && sprite.Texture.RemoveUser())
        {
            Node.World?.TextureUnused(sprite.Texture);
        }
    }
}
