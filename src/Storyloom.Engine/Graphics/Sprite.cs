using System.Numerics;

namespace Storyloom.Engine.Graphics;

/// <summary>
/// A region of a texture shown by a picture. <see cref="Border"/> gives the nine-slice borders in pixels
/// (left, bottom, right, top) that a sliced picture keeps unscaled.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null)
        : this(texture, 0, 0, texture.Width, texture.Height, name)
    {
    }

    /// <param name="x">Left edge of the region in pixels.</param>
    /// <param name="y">Top edge of the region in pixels (texture rows run top to bottom).</param>
    public Sprite(Texture texture, int x, int y, int width, int height, string? name = null)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"region ({x}, {y}, {width}, {height}) is outside {texture}");
        }

        Texture = texture;
        X = x;
        Y = y;
        PixelWidth = width;
        PixelHeight = height;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    public string Name { get; }

    public int X { get; }

    public int Y { get; }

    /// <summary>The picture's own width in pixels.</summary>
    public int PixelWidth { get; }

    /// <summary>The picture's own height in pixels.</summary>
    public int PixelHeight { get; }

    /// <summary>Nine-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; init; }

    public Vector2 Size => new(PixelWidth, PixelHeight);

    /// <summary>Texture coordinates of the region: left, top, right, bottom, from 0 to 1.</summary>
    internal (float U0, float V0, float U1, float V1) Uv =>
        ((float)X / Texture.Width, (float)Y / Texture.Height, (float)(X + PixelWidth) / Texture.Width, (float)(Y + PixelHeight) / Texture.Height);

    public Sprite WithBorder(float left, float bottom, float right, float top) =>
        new(Texture, X, Y, PixelWidth, PixelHeight, Name) { Border = new Vector4(left, bottom, right, top) };

    public Sprite WithBorder(SliceBorder border) => WithBorder(border.Left, border.Bottom, border.Right, border.Top);

    public override string ToString() => $"{Name} ({PixelWidth}x{PixelHeight})";
}
