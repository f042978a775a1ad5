/*
 * Projects each point onto the line between the two ends, so stops are sampled at 0 at the start
 * and 1 at the end.
 */
namespace ArtGen.Raster;

public sealed class Linear(float x0, float y0, float x1, float y1, Stops stops) : IPaint
{
    private readonly float _dx = x1 - x0, _dy = y1 - y0;
    /// <summary>
    /// The floor avoids dividing by zero when both ends coincide.
    /// </summary>
    private readonly float _len2 = Math.Max(1e-6f, (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));

    public Rgba At(float x, float y) => stops.Sample(((x - x0) * _dx + (y - y0) * _dy) / _len2);
}
