using Storyloom.Engine.Graphics;

namespace Storyloom.Reading;

/// <summary>The contrast of two colours as the web's accessibility guidelines measure it: 1 for one colour, 21 for black on white.</summary>
public static class ContrastRatio
{
    /// <summary>The contrast of <paramref name="text"/> drawn over the opaque <paramref name="box"/>, the text's alpha blended in first.</summary>
    public static float Of(Color text, Color box)
    {
        var shown = Blend(text, box);
        var a = Luminance(shown);
        var b = Luminance(box);
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    /// <summary><paramref name="top"/> over the opaque <paramref name="under"/>.</summary>
    public static Color Blend(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A),
        1);

    /// <summary>The relative luminance of a colour's red, green and blue (0 to 1, sRGB).</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
