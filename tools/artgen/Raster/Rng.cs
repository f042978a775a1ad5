namespace ArtGen.Raster;

/// <summary>A small seeded generator, so every run draws exactly the same pictures.</summary>
public sealed class Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s & 0xFFFFFF) / 16777216f;
    }

    public float Range(float a, float b) => a + (b - a) * Next();
}
