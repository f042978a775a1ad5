using System.Runtime.CompilerServices;
using Storyloom.Engine;

namespace Storyloom.Style;

/// <summary>
/// What every screen is drawn with: the palette, the type scale and the spacing. A world has one
/// theme (<see cref="Of"/>); a reading setting makes a new theme and hands it to the world before the
/// screens are built, so the setting changes one value and every screen follows.
/// </summary>
internal sealed class Theme
{
    // Keyed by the world, so a second world (tests, tools) never sees another world's reading settings.
    private static readonly ConditionalWeakTable<World, Theme> Worlds = new();

    public Theme(Palette palette, TypeScale type, Spacing space)
    {
        Palette = palette;
        Type = type;
        Space = space;
    }

    /// <summary>The fewest pixels a text of the lobby may have on a desktop window (a landscape or square one).</summary>
    public const float MinimumTextPixels = 14;

    /// <summary>The theme of the shipped screens: the standard palette and spacing, text at its design size.</summary>
    public static Theme Standard { get; } = new(Palette.Standard, new TypeScale(1), Spacing.Standard);

    public Palette Palette { get; }

    public TypeScale Type { get; }

    public Spacing Space { get; }

    /// <summary>This theme with every text size at <paramref name="scale"/> times its design size.</summary>
    public Theme WithTextScale(float scale) => new(Palette, new TypeScale(scale), Space);

    /// <summary>This theme with another palette.</summary>
    public Theme WithPalette(Palette palette) => new(palette, Type, Space);

    /// <summary>The theme <paramref name="world"/>'s screens are built with: <see cref="Standard"/> until one is set.</summary>
    public static Theme Of(World world) => Worlds.TryGetValue(world, out var theme) ? theme : Standard;

    /// <summary>Makes <paramref name="theme"/> the one <paramref name="world"/>'s screens are built with from now on.</summary>
    public static void Set(World world, Theme theme) => Worlds.AddOrUpdate(world, theme);
}
