using Storyloom.Engine;
using Storyloom.Engine.Graphics;

namespace Storyloom.Player;

/// <summary>The episode screen's colours, type sizes and art.</summary>
internal static class PlayerStyle
{
    public static readonly Color Night = Color.FromBytes(21, 26, 51);
    public static readonly Color Navy = Color.FromBytes(31, 39, 72);
    public static readonly Color Plum = Color.FromBytes(90, 63, 115);
    public static readonly Color Honey = Color.FromBytes(255, 217, 138);
    public static readonly Color Cream = Color.FromBytes(251, 241, 220);
    public static readonly Color Ink = Color.FromBytes(42, 34, 56);

    /// <summary>Story text size: large enough to read at arm's length on a phone.</summary>
    public const float StoryFontSize = 38;

    public const float TallStoryFontSize = 30;

    public const float InfoFontSize = 36;

    public const float ChoiceFontSize = 38;

    public const float TallChoiceFontSize = 34;

    // Boxes dark enough that text on them must be light; every other box takes ink.
    private static readonly HashSet<string> DarkBoxes = new(StringComparer.Ordinal)
    {
        "ui/panel.png", "ui/info_box.png", "ui/banner.png",
    };

    /// <summary>The colour of a text drawn on the box picture <paramref name="background"/>; light over a dark box or over the picture itself.</summary>
    public static Color TextOn(string background) =>
        background.Length == 0 || DarkBoxes.Contains(background) ? Cream : Ink;

    /// <summary>The box with a name tab on its top left; the tab's place in the box picture, one picture pixel a unit, from the box's upper left corner.</summary>
    public const string NameTabBox = "ui/dialog_box.png";

    public const float NameTabLeft = 20;

    public const float NameTabTop = 6;

    public const float NameTabWidth = 136;

    /// <summary>The part of the tab above the box's body.</summary>
    public const float NameTabHeight = 34;

    public const float NameTabFontSize = 26;

    /// <summary>A picture of the screen's own art, with its nine-slice border.</summary>
    public static Sprite? Art(World world, string path) => EpisodeSource.Packaged.LoadPicture(world, path);
}
