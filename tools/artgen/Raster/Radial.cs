/*
 * Colours a point by its elliptical distance from the centre, reaching 1 at radii rx and ry.
 */
namespace ArtGen.Raster;

public sealed class Radial(float cx, float cy, float rx, float ry, Stops stops) : IPaint
{
    public Rgba At(float x, float y)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        return stops.Sample(MathF.Sqrt(u * u + v * v));
    }
}
