using System.Numerics;
using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Ui;

/// <summary>A component that draws in its node's rectangle: a picture or a label.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches pointer presses (for the buttons and scroll views above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in by a button's state, kept apart from <see cref="Color"/> so tweens of the colour and the button's tint do not fight.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Adds the graphic's quads; <paramref name="matrix"/> maps the node's own coordinates to screen pixels.</summary>
    internal abstract void Draw(DrawList list, in Matrix3x2 matrix, Rect rect, float alpha, int clip);
}
