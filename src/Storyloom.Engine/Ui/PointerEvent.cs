using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>The pointer as the user-interface handlers see it; positions are in screen pixels with y up.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (scroll events), positive away from the user.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The node the pointer went down on.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>Whether the press has turned into a drag (its click is cancelled then).</summary>
    public bool Dragging { get; internal set; }
}
