namespace Storyloom.Flow;

/// <summary>A passage that went on at once in the current go, with the fingerprint of the variables it was reached with.</summary>
public readonly record struct ChainStep(string Id, ulong State);
