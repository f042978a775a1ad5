using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>The episode screen's art and the geometry of its box pictures; colours and sizes come from the <see cref="Theme"/>.</summary>
internal static class PlayerStyle
{
    // Boxes dark enough that text on them must be light; every other box takes ink.
    private static readonly HashSet<string> DarkBoxes = new(StringComparer.Ordinal)
    {
        "ui/panel.png", "ui/info_box.png", "ui/banner.png",
    };

    /// <summary>The colour of a text drawn on the box picture <paramref name="background"/>; light over a dark box or over the picture itself.</summary>
    public static Color TextOn(Palette palette, string background) =>
        background.Length == 0 || DarkBoxes.Contains(background) ? palette.Cream : palette.Ink;

    /// <summary>The box with a name tab on its top left; the tab's place in the box picture, one picture pixel a unit, from the box's upper left corner.</summary>
    public const string NameTabBox = "ui/dialog_box.png";

    public const float NameTabLeft = 20;

    public const float NameTabTop = 6;

    public const float NameTabWidth = 136;

    /// <summary>The part of the tab above the box's body.</summary>
    public const float NameTabHeight = 34;

    /// <summary>A picture of the screen's own art, with its nine-slice border.</summary>
    public static Sprite? Art(World world, string path) => SolidArt.For(world, path, EpisodeSource.Packaged.LoadPicture(world, path));
}
