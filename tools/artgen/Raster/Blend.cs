namespace ArtGen.Raster;

public enum Blend
{
    Normal,
    /// <summary>Adds light: glows, lamp halos, lantern beams.</summary>
    Add,
    /// <summary>Darkens by the paint's colour: shade and vignettes.</summary>
    Multiply,
    /// <summary>Keeps what is there only where the paint covers it less (cuts holes in a layer).</summary>
    Erase,
}
