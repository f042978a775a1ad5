using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Player;

namespace Storyloom.Shell;

/// <summary>The shell screens' colours, type sizes and art: the episode screen's night palette, so both feel like one app.</summary>
internal static class ShellStyle
{
    public static readonly Color Night = Color.FromBytes(21, 26, 51);
    public static readonly Color Navy = Color.FromBytes(31, 39, 72);
    public static readonly Color Card = Color.FromBytes(40, 49, 88);
    public static readonly Color CardHigh = Color.FromBytes(52, 62, 108);
    public static readonly Color Plum = Color.FromBytes(90, 63, 115);
    public static readonly Color Honey = Color.FromBytes(255, 217, 138);
    public static readonly Color Amber = Color.FromBytes(245, 166, 75);
    public static readonly Color Coral = Color.FromBytes(233, 120, 92);
    public static readonly Color Cream = Color.FromBytes(251, 241, 220);
    public static readonly Color Mist = Color.FromBytes(178, 184, 214);
    public static readonly Color Ink = Color.FromBytes(42, 34, 56);

    /// <summary>The tint of a closed episode's picture: the row's "material", taken off once the episode opens.</summary>
    public static readonly Color LockedPicture = Color.FromBytes(120, 118, 140);

    public const float TitleSize = 64;
    public const float HeadingSize = 46;
    public const float BodySize = 38;
    public const float SmallSize = 32;

    /// <summary>Height of the bottom menu, in layout units.</summary>
    public const float MenuHeight = 170;

    /// <summary>A picture of the packaged art, with its nine-slice border.</summary>
    public static Sprite? Art(World world, string path) => EpisodeSource.Packaged.LoadPicture(world, path);
}
