/*
 * Walks the list once in order, starting at the last quad that hides the ones before it. Each quad
 * goes into raylib's batch, which is flushed whenever the clip changes, because a scissor applies
 * to a whole flush. The scissor is left off at the end for whatever is drawn next.
 */
using System.Numerics;
using Raylib_cs;
using Storyloom.Engine.Graphics;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Draws a frame's quads with raylib's immediate mode inside the letterboxed area: screen pixels with y
/// up become window coordinates with y down, and clipping rectangles become scissor rectangles.
/// </summary>
internal sealed class DrawListRenderer(TextureCache textures)
{
    public void Draw(DrawList list, (int X, int Y, int Width, int Height) area, Vector2 dpiScale, int renderHeight)
    {
        // Neither -1 nor an index into the clips, so a first quad with either still sets its
        // scissor.
        var activeClip = -2;
        var white = Rlgl.GetTextureIdDefault();
        // Render pixels to window units: a DPI scale of 2 gives 0.5. The floor of 0.01 avoids
        // dividing by zero.
        var scale = new Vector2(1 / MathF.Max(dpiScale.X, 0.01f), 1 / MathF.Max(dpiScale.Y, 0.01f));
        var clips = list.Clips;
        var quads = list.Quads;
        for (var i = Occlusion.FirstVisible(quads, clips, area.Width, area.Height); i < quads.Length; i++)
        {
            ref readonly var quad = ref quads[i];
            if (quad.Clip != activeClip)
            {
                Rlgl.DrawRenderBatchActive();
                activeClip = quad.Clip;
                if (activeClip < 0)
                {
                    Scissor(area.X, renderHeight - area.Y - area.Height, area.Width, area.Height);
                }
                else
                {
                    var clip = clips[activeClip];
                    // Rounds outwards to keep partly covered pixels: 10.4 to 20.2 becomes 10 to
                    // 21, 11 wide.
                    var x0 = (int)MathF.Floor(clip.XMin);
                    var y0 = (int)MathF.Floor(clip.YMin);
                    var x1 = (int)MathF.Ceiling(clip.XMax);
                    var y1 = (int)MathF.Ceiling(clip.YMax);

                    // Scissor boxes count from the framebuffer's lower edge, like our y-up pixels.
                    Scissor(area.X + x0, renderHeight - area.Y - area.Height + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }

            var texture = quad.Texture is null ? white : textures.Get(quad.Texture);
            // Makes room for all four vertices before the quad begins, so a full batch is not
            // flushed halfway through it.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            var c = quad.Color;
            // Red is the lowest byte and alpha the highest: 0x80FF0000 is blue 255, alpha 128.
            Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            Vertex(quad.TopLeft, quad.U0, quad.V0, area, scale);
            Vertex(quad.BottomLeft, quad.U0, quad.V1, area, scale);
            Vertex(quad.BottomRight, quad.U1, quad.V1, area, scale);
            Vertex(quad.TopRight, quad.U1, quad.V0, area, scale);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        // The last quads must be drawn while their scissor still applies.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static void Scissor(int x, int y, int width, int height)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    private static void Vertex(Vector2 p, float u, float v, (int X, int Y, int Width, int Height) area, Vector2 scale)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f((area.X + p.X) * scale.X, (area.Y + area.Height - p.Y) * scale.Y);
    }
}
