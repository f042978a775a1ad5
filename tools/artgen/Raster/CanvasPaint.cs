namespace ArtGen.Raster;

/// <summary>Paints with the colours of another canvas (to draw one layer through another's mask).</summary>
public sealed class CanvasPaint(Canvas source) : IPaint
{
    public Rgba At(float x, float y) => source.Pixel((int)x, (int)y);
}
