namespace Storyloom.Engine.Text;

/// <summary>The TTF files of one family; the styled faces are null when the family has none.</summary>
public sealed record FontFiles(string Regular, string? Bold, string? Italic, string? BoldItalic);
