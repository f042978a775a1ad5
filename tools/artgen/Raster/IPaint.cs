namespace ArtGen.Raster;

/// <summary>The colour a fill takes at a pixel centre.</summary>
public interface IPaint
{
    Rgba At(float x, float y);
}
