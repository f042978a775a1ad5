/*
 * Checks Occlusion.FirstVisible, which gives the index of the quad that drawing can start from,
 * because an opaque quad over the whole area hides what comes before it. Quads are listed from
 * back to front. The tests build small lists with the helpers at the end and compare the index; 0
 * means that nothing could be left out.
 */
using System.Numerics;
using Storyloom.Desktop.Window;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;

namespace Storyloom.Desktop.Tests.Window;

public sealed class OcclusionTests
{
    private const float Width = 540;
    private const float Height = 960;

    private static readonly Texture Opaque = Filled(255);
    /// <summary>
    /// Only the last pixel's alpha is lowered, by one step, so a check that samples some of the
    /// pixels would miss it.
    /// </summary>
    private static readonly Texture SeeThrough = Filled(254);

    /// <summary>
    /// A frame of a backdrop, a full-screen layer described by the case, and a small quad on top: the first
    /// quad drawn is the layer (index 1) when nothing under it can show, else the backdrop (index 0).
    /// </summary>
    [Theory]
    [InlineData("an opaque picture over the whole area", "opaque", 0, 0, 540, 960, 255, 1)]
    [InlineData("a plain colour over the whole area", "colour", 0, 0, 540, 960, 255, 1)]
    [InlineData("a picture larger than the area (a scaled background)", "opaque", -27, -30, 567, 1025, 255, 1)]
    [InlineData("a picture within half a pixel of the edges", "opaque", 0.4f, 0.4f, 539.6f, 959.6f, 255, 1)]
    [InlineData("a picture a pixel short of the top", "opaque", 0, 0, 540, 959, 255, 0)]
    [InlineData("a picture moved down by a choice panel's lift", "opaque", 0, 180, 540, 1140, 255, 0)]
    [InlineData("a picture faded by its tint", "opaque", 0, 0, 540, 960, 254, 0)]
    [InlineData("a picture with one see-through pixel", "seethrough", 0, 0, 540, 960, 255, 0)]
    public void Layers_under_an_opaque_full_area_quad_are_left_out(string _, string texture, float x0, float y0, float x1, float y1, int alpha, int first)
    {
        // The "colour" case falls to the default arm: no texture, so the quad's own colour alone
        // decides whether it is opaque.
        var layer = Quad(texture switch { "opaque" => Opaque, "seethrough" => SeeThrough, _ => null }, x0, y0, x1, y1, (uint)alpha);
        DrawQuad[] quads = [Quad(null, 0, 0, Width, Height, 255), layer, Quad(SeeThrough, 10, 10, 50, 50, 255)];

        Assert.Equal(first, Occlusion.FirstVisible(quads, [], Width, Height));
    }

    [Fact]
    public void The_last_covering_quad_wins_and_turned_or_clipped_ones_never_cover()
    {
        var turned = Quad(Opaque, 0, 0, Width, Height, 255);
        // Moving one corner by a pixel means that the quad is no longer an upright rectangle.
        turned.TopLeft += new Vector2(1, 0);
        var clipped = Quad(Opaque, 0, 0, Width, Height, 255) with { Clip = 0 };
        DrawQuad[] quads = [Quad(null, 0, 0, Width, Height, 255), Quad(Opaque, 0, 0, Width, Height, 255), turned, clipped];

        // Clip 0 points at the first rectangle of the list. Half the height cuts quad 3 and quad 2
        // is turned, so quad 1 is the last that covers.
        Assert.Equal(1, Occlusion.FirstVisible(quads, [new Rect(0, 0, Width, Height / 2)], Width, Height));
        // A clip as large as the area cuts nothing away, so here the clipped quad does cover and
        // wins.
        Assert.Equal(3, Occlusion.FirstVisible(quads, [new Rect(0, 0, Width, Height)], Width, Height));
    }

    /// <summary>
    /// Builds an upright, unclipped quad; a clip of -1 stands for none. Alpha goes into the top
    /// byte over white: 254 gives 0xFEFFFFFF.
    /// </summary>
    private static DrawQuad Quad(Texture? texture, float x0, float y0, float x1, float y1, uint alpha) => new()
    {
        Texture = texture,
        BottomLeft = new Vector2(x0, y0),
        BottomRight = new Vector2(x1, y0),
        TopRight = new Vector2(x1, y1),
        TopLeft = new Vector2(x0, y1),
        U1 = 1,
        V1 = 1,
        Color = (alpha << 24) | 0xFFFFFF,
        Clip = -1,
    };

    /// <summary>
    /// 37 by 5 pixels of four bytes make 740 bytes, and the last of them is the last pixel's alpha.
    /// </summary>
    private static Texture Filled(byte lastAlpha)
    {
        var pixels = new byte[37 * 5 * 4];
        Array.Fill(pixels, (byte)255);
        pixels[^1] = lastAlpha;
        return new Texture("test", 37, 5, pixels);
    }
}
