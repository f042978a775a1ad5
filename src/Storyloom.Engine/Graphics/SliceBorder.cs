namespace Storyloom.Engine.Graphics;

/// <summary>
/// Widths of the fixed edges of a nine-slice picture, in its own pixels, in the order the slice table writes
/// them (a sprite's <see cref="Sprite.Border"/> holds them as left, bottom, right, top).
/// </summary>
public readonly record struct SliceBorder(float Left, float Top, float Right, float Bottom);
