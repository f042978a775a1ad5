using System.Globalization;

namespace ArtGen.Raster;

/// <summary>A straight (not premultiplied) colour, components 0..1, in sRGB.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        int v = int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Mixes towards another colour keeping this one's alpha; the usual way to shade a flat fill.</summary>
    public Rgba Mix(Rgba other, float t) => Lerp(this, other, t) with { A = A };

    public Rgba Darker(float t) => Mix(new Rgba(0.05f, 0.03f, 0.12f), t);

    public Rgba Lighter(float t) => Mix(new Rgba(1f, 0.98f, 0.92f), t);
}
