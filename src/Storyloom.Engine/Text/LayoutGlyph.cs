namespace Storyloom.Engine.Text;

/// <summary>A drawn character of a layout: its index in the styled text and its pen position on its line.</summary>
internal readonly record struct LayoutGlyph(int Char, float X);
