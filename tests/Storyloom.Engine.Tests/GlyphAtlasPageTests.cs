/*
 * Checks the last page of a glyph atlas at two pixel sizes: the colour is white in every pixel,
 * alpha alone carries the glyphs, and the bottom row is left empty.
 */
using Storyloom.Engine.Text;

namespace Storyloom.Engine.Tests;

public sealed class GlyphAtlasPageTests
{
    [Theory]
    [InlineData(19)]
    [InlineData(130)]
    public void A_page_is_white_everywhere_with_coverage_only_in_alpha_and_none_past_the_last_glyph(int pixelSize)
    {
        var face = FontLibrary.Get(null).Regular;
        var atlas = new FontLibrary(null).Atlas(face, pixelSize);
        var page = atlas.Pages[^1];
        var pixels = page.Pixels;

        var covered = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Assert.True(pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255, $"pixel {i / 4} is not white");
            covered += pixels[i + 3] > 0 ? 1 : 0;
        }

        // Without this a blank page would pass, since the white check and the bottom row check
        // both hold for it.
        Assert.True(covered > 0);

        // The last page fills from the top: its bottom row lies past every glyph drawn on it.
        var bottom = (page.Height - 1) * page.Width * 4;
        for (var x = 0; x < page.Width; x++)
        {
            Assert.Equal(0, pixels[bottom + x * 4 + 3]);
        }
    }
}
