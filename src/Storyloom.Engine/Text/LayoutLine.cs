namespace Storyloom.Engine.Text;

/// <summary>A laid-out line: its first glyph, its baseline, and its top and bottom (y up from the text box's top, so negative).</summary>
internal readonly record struct LayoutLine(int FirstGlyph, float Baseline, float Top, float Bottom);
