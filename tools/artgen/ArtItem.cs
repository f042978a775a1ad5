using ArtGen.Raster;

namespace ArtGen;

/// <summary>
/// One picture to draw: its resource name (path without extension), size and painter. Pictures
/// meant to be drawn as nine-slices carry their border widths in pixels.
/// </summary>
public sealed record ArtItem(string Name, int W, int H, Action<Canvas> Draw, Storyloom.Engine.Graphics.SliceBorder? Slice = null);
