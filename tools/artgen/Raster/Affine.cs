namespace ArtGen.Raster;

/// <summary>A 2-D affine transform: x' = A x + C y + E, y' = B x + D y + F.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translate(float x, float y) => new(1, 0, 0, 1, x, y);

    public static Affine Scale(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    public static Affine Rotate(float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new(c, s, -s, c, 0, 0);
    }

    /// <summary>This transform applied after <paramref name="inner"/>.</summary>
    public Affine Then(Affine outer) => new(
        outer.A * A + outer.C * B, outer.B * A + outer.D * B,
        outer.A * C + outer.C * D, outer.B * C + outer.D * D,
        outer.A * E + outer.C * F + outer.E, outer.B * E + outer.D * F + outer.F);

    public (float X, float Y) Apply(float x, float y) => (A * x + C * y + E, B * x + D * y + F);

    /// <summary>How much a unit length grows, to pick the curve flattening tolerance.</summary>
    public float ScaleFactor => MathF.Sqrt(MathF.Abs(A * D - B * C));
}
