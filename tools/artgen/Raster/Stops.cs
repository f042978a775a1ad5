namespace ArtGen.Raster;

/// <summary>Colour stops along a 0..1 parameter, shared by the gradients.</summary>
public sealed class Stops
{
    private readonly (float At, Rgba Colour)[] _stops;

    public Stops(params (float At, Rgba Colour)[] stops) => _stops = stops;

    public static Stops Of(Rgba from, Rgba to) => new((0f, from), (1f, to));

    public Rgba Sample(float t)
    {
        if (t <= _stops[0].At)
        {
            return _stops[0].Colour;
        }
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].At)
            {
                var (a, ca) = _stops[i - 1];
                var (b, cb) = _stops[i];
                float u = b > a ? (t - a) / (b - a) : 0f;
                // Smoothstep between stops hides the kinks a plain linear ramp shows on large skies.
                u = u * u * (3f - 2f * u);
                return Rgba.Lerp(ca, cb, u);
            }
        }
        return _stops[^1].Colour;
    }
}
