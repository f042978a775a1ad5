using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Text;

/// <summary>How a run of characters is drawn, after the tags around it are read.</summary>
internal readonly record struct CharStyle(FontStyle Style, float Size, Color? Color);
