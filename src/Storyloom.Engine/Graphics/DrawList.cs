using System.Numerics;

namespace Storyloom.Engine.Graphics;

/// <summary>
/// The frame's drawing, in order: quads, each with the clipping rectangle it is cut to. The arrays are
/// reused from frame to frame, so building a steady screen allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawQuad[] _quads = new DrawQuad[256];
    private Rect[] _clips = new Rect[8];

    public int Count { get; private set; }

    public int ClipCount { get; private set; }

    public ReadOnlySpan<DrawQuad> Quads => _quads.AsSpan(0, Count);

    /// <summary>Clipping rectangles in screen pixels, y up.</summary>
    public ReadOnlySpan<Rect> Clips => _clips.AsSpan(0, ClipCount);

    public void Clear()
    {
        // Drop texture references so a released texture is not kept alive by last frame's list.
        Array.Clear(_quads, 0, Count);
        Count = 0;
        ClipCount = 0;
    }

    public int AddClip(Rect rect)
    {
        if (ClipCount == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        _clips[ClipCount] = rect;
        return ClipCount++;
    }

    public void Add(in DrawQuad quad)
    {
        if (Count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        _quads[Count++] = quad;
    }

    /// <summary>Adds the local rectangle (x0, y0)-(x1, y1) mapped through <paramref name="matrix"/>.</summary>
    public void AddRect(in Matrix3x2 matrix, float x0, float y0, float x1, float y1, Texture? texture, float u0, float v0, float u1, float v1, uint color, int clip)
    {
        if ((color >> 24) == 0)
        {
            return;
        }

        if (Count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        var bl = Vector2.Transform(new Vector2(x0, y0), matrix);
        var br = Vector2.Transform(new Vector2(x1, y0), matrix);
        var tr = Vector2.Transform(new Vector2(x1, y1), matrix);
        var tl = Vector2.Transform(new Vector2(x0, y1), matrix);
        if (clip >= 0)
        {
            // Quads wholly outside their clip (rows scrolled away) are dropped here rather than drawn and cut.
            var c = _clips[clip];
            var min = Vector2.Min(Vector2.Min(bl, br), Vector2.Min(tr, tl));
            var max = Vector2.Max(Vector2.Max(bl, br), Vector2.Max(tr, tl));
            if (max.X < c.XMin || min.X > c.XMax || max.Y < c.YMin || min.Y > c.YMax)
            {
                return;
            }
        }

        ref var q = ref _quads[Count++];
        q.Texture = texture;
        q.BottomLeft = bl;
        q.BottomRight = br;
        q.TopRight = tr;
        q.TopLeft = tl;
        q.U0 = u0;
        q.V0 = v0;
        q.U1 = u1;
        q.V1 = v1;
        q.Color = color;
        q.Clip = clip;
    }
}
