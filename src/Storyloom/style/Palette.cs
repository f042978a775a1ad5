using Storyloom.Engine.Graphics;

namespace Storyloom.Style;

/// <summary>
/// The app's colours, one night palette for the shell and the episode screen so both feel like one
/// app. A palette is a value: a high-contrast reading swaps the whole of it, never one colour here and there.
/// </summary>
internal sealed record Palette
{
    /// <summary>The palette every shipped screen is drawn with.</summary>
    public static Palette Standard { get; } = new();

    /// <summary>
    /// The reading setting's palette: black grounds and cards, white and pale warm text, so every text
    /// stands at 7:1 or more against what it is drawn on.
    /// </summary>
    public static Palette HighContrast { get; } = new()
    {
        Night = Color.FromBytes(0, 0, 0),
        Navy = Color.FromBytes(0, 0, 0),
        Card = Color.FromBytes(16, 16, 16),
        CardHigh = Color.FromBytes(44, 44, 44),
        Plum = Color.FromBytes(60, 44, 76),
        Honey = Color.FromBytes(255, 226, 150),
        Amber = Color.FromBytes(110, 60, 0),
        Coral = Color.FromBytes(255, 170, 150),
        Cream = Color.FromBytes(255, 255, 255),
        Mist = Color.FromBytes(226, 226, 236),
        Ink = Color.FromBytes(0, 0, 0),
        LockedPicture = Color.FromBytes(150, 150, 150),
    };

    public Color Night { get; init; } = Color.FromBytes(21, 26, 51);
    public Color Navy { get; init; } = Color.FromBytes(31, 39, 72);
    public Color Card { get; init; } = Color.FromBytes(40, 49, 88);
    public Color CardHigh { get; init; } = Color.FromBytes(52, 62, 108);
    public Color Plum { get; init; } = Color.FromBytes(90, 63, 115);
    public Color Honey { get; init; } = Color.FromBytes(255, 217, 138);
    public Color Amber { get; init; } = Color.FromBytes(245, 166, 75);
    public Color Coral { get; init; } = Color.FromBytes(233, 120, 92);
    public Color Cream { get; init; } = Color.FromBytes(251, 241, 220);
    public Color Mist { get; init; } = Color.FromBytes(178, 184, 214);
    public Color Ink { get; init; } = Color.FromBytes(42, 34, 56);

    /// <summary>The tint of a closed episode's picture: the row's "material", taken off once the episode opens.</summary>
    public Color LockedPicture { get; init; } = Color.FromBytes(120, 118, 140);
}
