using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Text;

/// <summary>A rasterised glyph in an atlas page: its texture region and its box relative to the pen on the baseline, in atlas pixels (y down).</summary>
internal readonly record struct AtlasGlyph(Texture? Page, float U0, float V0, float U1, float V1, int OffsetX, int OffsetY, int Width, int Height);
