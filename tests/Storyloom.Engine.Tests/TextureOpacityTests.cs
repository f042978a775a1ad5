using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Tests;

public sealed class TextureOpacityTests
{
    /// <summary>A 37 x 5 texture, all opaque but for the pixel at <paramref name="pixel"/> (-1 none): the first and a middle one fall in whole vector blocks, the last one after them.</summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(90, false)]
    [InlineData(184, false)]
    public void A_texture_is_opaque_only_when_every_pixel_is(int pixel, bool opaque)
    {
        var pixels = new byte[37 * 5 * 4];
        Array.Fill(pixels, (byte)255);
        if (pixel >= 0)
        {
            pixels[pixel * 4 + 3] = 254;
        }

        Assert.Equal(opaque, new Texture("t", 37, 5, pixels).IsOpaque);
    }

    [Fact]
    public void A_change_to_the_pixels_is_seen_once_marked()
    {
        var pixels = new byte[8 * 8 * 4];
        Array.Fill(pixels, (byte)255);
        var texture = new Texture("t", 8, 8, pixels);
        Assert.True(texture.IsOpaque);

        pixels[7] = 0;
        texture.MarkChanged();
        Assert.False(texture.IsOpaque);
    }
}
