/*
 * Holds the named colours that the drawing classes import with using static, so a picture can say
 * Coral or Night directly. The fields are set once when the type is initialised and are readonly;
 * painters get their shades by calling Lighter, Darker, Mix or WithAlpha on them, so changing a
 * base colour moves the shades derived from it too.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>The series' colours: a dusk harbour, warm lamps, sea greens and paper.</summary>
public static class Palette
{
    public static readonly Rgba Night = Rgba.Hex("151a33");
    public static readonly Rgba Navy = Rgba.Hex("1f2748");
    public static readonly Rgba Indigo = Rgba.Hex("34407a");
    public static readonly Rgba Plum = Rgba.Hex("5a3f73");
    public static readonly Rgba Dusk = Rgba.Hex("b45c72");
    /// <summary>
    /// Reaches further than scenery: Figure also derives blush, lips, open mouths and ties from it.
    /// </summary>
    public static readonly Rgba Coral = Rgba.Hex("e9785c");
    public static readonly Rgba Amber = Rgba.Hex("f2b84b");
    public static readonly Rgba Honey = Rgba.Hex("ffd98a");
    public static readonly Rgba Cream = Rgba.Hex("fbf1dc");
    public static readonly Rgba Paper = Rgba.Hex("efe1c2");
    public static readonly Rgba Teal = Rgba.Hex("2f7f86");
    public static readonly Rgba Sea = Rgba.Hex("24506a");
    public static readonly Rgba Moss = Rgba.Hex("4f7a4a");
    public static readonly Rgba Pine = Rgba.Hex("2a4a3c");
    public static readonly Rgba Stone = Rgba.Hex("8a8797");
    public static readonly Rgba Wood = Rgba.Hex("7a4e34");
    public static readonly Rgba DarkWood = Rgba.Hex("4a2f24");
    public static readonly Rgba Ink = Rgba.Hex("2a2238");
    public static readonly Rgba Brass = Rgba.Hex("d19a3a");
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}
