using Storyloom.Engine;
using Storyloom.Engine.Graphics;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Finds the quads of a frame that nothing can show through: drawn, a frame's full-screen layers (the
/// backdrop, the softened fill, a slot's background) each cost a whole screen of blending, which in
/// software GL is most of a frame, and every layer under an opaque one covering the screen is invisible.
/// </summary>
internal static class Occlusion
{
    // Half a pixel: a quad that reaches the centres of the edge pixels covers them.
    private const float Slack = 0.5f;

    /// <summary>
    /// The index of the last quad that is opaque and covers the whole drawing area of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, or 0: the quads before it cannot be seen.
    /// </summary>
    public static int FirstVisible(ReadOnlySpan<DrawQuad> quads, ReadOnlySpan<Rect> clips, float width, float height)
    {
        for (var i = quads.Length - 1; i > 0; i--)
        {
            if (Covers(quads[i], clips, width, height))
            {
                return i;
            }
        }

        return 0;
    }

    private static bool Covers(in DrawQuad quad, ReadOnlySpan<Rect> clips, float width, float height)
    {
        if (quad.Color >> 24 != 255)
        {
            return false;
        }

        // Only an upright rectangle: a turned one leaves corners uncovered.
        var bl = quad.BottomLeft;
        var tr = quad.TopRight;
        if (bl.X != quad.TopLeft.X || tr.X != quad.BottomRight.X || bl.Y != quad.BottomRight.Y || tr.Y != quad.TopLeft.Y)
        {
            return false;
        }

        if (!Spans(MathF.Min(bl.X, tr.X), MathF.Max(bl.X, tr.X), width) || !Spans(MathF.Min(bl.Y, tr.Y), MathF.Max(bl.Y, tr.Y), height))
        {
            return false;
        }

        if (quad.Clip >= 0)
        {
            var clip = clips[quad.Clip];
            if (!Spans(clip.XMin, clip.XMax, width) || !Spans(clip.YMin, clip.YMax, height))
            {
                return false;
            }
        }

        return quad.Texture is null || quad.Texture.IsOpaque;
    }

    private static bool Spans(float min, float max, float size) => min <= Slack && max >= size - Slack;
}
