using System.Numerics;

namespace Storyloom.Engine.Graphics;

/// <summary>
/// One textured parallelogram of a frame, in screen pixels with y up. Corners run bottom left, bottom right,
/// top right, top left; the texture region (U0, V0) top left to (U1, V1) bottom right is mapped onto them.
/// </summary>
public struct DrawQuad
{
    /// <summary>The texture, or null for a plain colour.</summary>
    public Texture? Texture;

    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public Vector2 TopLeft;

    public float U0;
    public float V0;
    public float U1;
    public float V1;

    /// <summary>The tint with its alpha, packed as in <see cref="Color.ToRgba32"/>.</summary>
    public uint Color;

    /// <summary>Index of the clipping rectangle in <see cref="DrawList.Clips"/>, or -1.</summary>
    public int Clip;
}
