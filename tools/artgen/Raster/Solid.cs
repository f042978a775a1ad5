/*
 * Gives the same colour at every point, ignoring the coordinates.
 */
namespace ArtGen.Raster;

public sealed class Solid(Rgba colour) : IPaint
{
    public Rgba At(float x, float y) => colour;
}
