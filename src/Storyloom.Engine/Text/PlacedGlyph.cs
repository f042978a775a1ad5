using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Text;

/// <summary>A glyph placed by the layout: pen position and baseline relative to the text box's upper left corner (y up, so the baseline is negative).</summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, FontStyle Synthetic, float Size, float X, float Baseline, Color? Color);
