using System.Numerics;

namespace Storyloom.Engine.Input;

/// <summary>A finger (or the mouse, finger 0) in this frame: its position in screen pixels with y up from the lower left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
