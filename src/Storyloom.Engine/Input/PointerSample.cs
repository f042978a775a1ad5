using System.Numerics;

namespace Storyloom.Engine.Input;

/// <summary>What a host saw of one finger at the start of a frame; <see cref="Down"/> false is a release at that position.</summary>
public readonly record struct PointerSample(int FingerId, Vector2 Position, bool Down);
