using Storyloom.Engine.Graphics;

namespace Storyloom.Player;

/// <summary>
/// A small, blurred copy of a picture, cut to a given shape. Drawn stretched over a large area it
/// reads as the picture out of focus: the host's bilinear filtering does the rest of the softening,
/// so the copy costs a few thousand pixels however large the picture is.
/// </summary>
internal static class SoftenedPicture
{
    /// <summary>Width of the copy in pixels; about one pixel per twenty layout units of the screen.</summary>
    public const int Width = 54;

    /// <summary>Samples taken along each side of the source area behind one pixel of the copy.</summary>
    private const int Samples = 6;

    /// <summary>Box blur passes over the copy; two passes of radius one soften like a small tent filter.</summary>
    private const int BlurPasses = 2;

    /// <summary>
    /// A copy of <paramref name="source"/> as high as <paramref name="aspect"/> (height over width) says,
    /// taken from the middle of the picture so that it covers that shape without stretching.
    /// </summary>
    public static Sprite Make(Sprite source, float aspect)
    {
        var height = HeightFor(aspect);
        return Make(source, Cover(source, (float)height / Width), height, mirrored: false, " (softened)");
    }

    /// <summary>
    /// The bottom edge of <paramref name="source"/> in the shape <paramref name="aspect"/> (height over
    /// width), turned upside down and softened: laid under the picture, it carries it on as its
    /// reflection, the rows nearest the edge first, so the seam does not show.
    /// </summary>
    public static Sprite MirroredEdge(Sprite source, float aspect)
    {
        var height = HeightFor(aspect);
        var cut = Math.Clamp((int)MathF.Round(source.PixelWidth * aspect), 1, source.PixelHeight);
        return Make(source, (source.X, source.Y + source.PixelHeight - cut, source.PixelWidth, cut), height, mirrored: true, " (mirrored edge)");
    }

    private static Sprite Make(Sprite source, (int X, int Y, int Width, int Height) area, int height, bool mirrored, string suffix)
    {
        var texture = source.Texture;
        var name = source.Name + suffix;

        // A picture whose pixels wait for a reader (a host that draws nothing) is not decoded for its copy.
        var copy = texture.HasPixels
            ? new Texture(name, Width, height, Soften(texture, area, height, mirrored))
            : new Texture(name, Width, height, () => Soften(texture, area, height, mirrored));
        return new Sprite(copy, name);
    }

    private static byte[] Soften(Texture texture, (int X, int Y, int Width, int Height) area, int height, bool mirrored)
    {
        var (x0, y0, w, h) = area;
        var pixels = texture.Pixels;
        var stride = texture.Width * 4;

        // Colours are averaged weighted by their alpha, so see-through edges do not darken the copy.
        var premultiplied = new float[Width * height * 4];
        for (var ty = 0; ty < height; ty++)
        {
            for (var tx = 0; tx < Width; tx++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    var row = (int)((ty + (sy + 0.5f) / Samples) * h / height);
                    var py = y0 + (mirrored ? h - 1 - row : row);
                    py = Math.Clamp(py, 0, texture.Height - 1);
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var px = x0 + (int)((tx + (sx + 0.5f) / Samples) * w / Width);
                        px = Math.Clamp(px, 0, texture.Width - 1);
                        var at = (py * stride) + (px * 4);
                        var alpha = pixels[at + 3] / 255f;
                        r += pixels[at] * alpha;
                        g += pixels[at + 1] * alpha;
                        b += pixels[at + 2] * alpha;
                        a += alpha;
                    }
                }

                var i = ((ty * Width) + tx) * 4;
                const float count = Samples * Samples;
                premultiplied[i] = r / count;
                premultiplied[i + 1] = g / count;
                premultiplied[i + 2] = b / count;
                premultiplied[i + 3] = a / count;
            }
        }

        var scratch = new float[premultiplied.Length];
        for (var pass = 0; pass < BlurPasses; pass++)
        {
            Blur(premultiplied, scratch, Width, height, 4, 4 * Width);
            Blur(scratch, premultiplied, height, Width, 4 * Width, 4);
        }

        var bytes = new byte[premultiplied.Length];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var alpha = premultiplied[i + 3];
            if (alpha <= 0)
            {
                continue;
            }

            bytes[i] = ToByte(premultiplied[i] / alpha);
            bytes[i + 1] = ToByte(premultiplied[i + 1] / alpha);
            bytes[i + 2] = ToByte(premultiplied[i + 2] / alpha);
            bytes[i + 3] = ToByte(alpha * 255);
        }

        return bytes;
    }

    /// <summary>Height in pixels of the copy for a shape of <paramref name="aspect"/> (height over width).</summary>
    public static int HeightFor(float aspect) => Math.Clamp((int)MathF.Round(Width * aspect), 1, Width * 8);

    /// <summary>The largest area of the source with the given shape, centred in it.</summary>
    private static (int X, int Y, int Width, int Height) Cover(Sprite source, float aspect)
    {
        int w = source.PixelWidth, h = source.PixelHeight;
        if (h > w * aspect)
        {
            var cut = Math.Max(1, (int)MathF.Round(w * aspect));
            return (source.X, source.Y + ((h - cut) / 2), w, cut);
        }

        var narrow = Math.Max(1, (int)MathF.Round(h / aspect));
        return (source.X + ((w - narrow) / 2), source.Y, narrow, h);
    }

    /// <summary>
    /// A box blur of radius one along one axis, <paramref name="lines"/> lines of <paramref name="length"/>
    /// pixels, edges repeated; <paramref name="step"/> and <paramref name="lineStep"/> are in floats.
    /// </summary>
    private static void Blur(float[] from, float[] to, int length, int lines, int step, int lineStep)
    {
        for (var line = 0; line < lines; line++)
        {
            var start = line * lineStep;
            for (var i = 0; i < length; i++)
            {
                var at = start + (i * step);
                var before = start + (Math.Max(0, i - 1) * step);
                var after = start + (Math.Min(length - 1, i + 1) * step);
                for (var c = 0; c < 4; c++)
                {
                    to[at + c] = (from[before + c] + from[at + c] + from[after + c]) / 3;
                }
            }
        }
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
}
