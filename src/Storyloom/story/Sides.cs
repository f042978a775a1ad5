namespace Storyloom;

/// <summary>The four sides of a margin or a padding as read, before any record is made of them.</summary>
internal readonly record struct Sides(float Top, float Bottom, float Left, float Right);
