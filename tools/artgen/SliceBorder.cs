namespace ArtGen;

/// <summary>Widths of the fixed edges of a nine-slice picture, in its own pixels.</summary>
public sealed record SliceBorder(int Left, int Top, int Right, int Bottom);
