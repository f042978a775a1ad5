using System.Numerics;

namespace Storyloom;

/// <summary>
/// A background picture of a slot or a choice.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class Background
{
    /// <summary>The empty background: no name at all, zero position and scale.</summary>
    public Background()
    {
    }

    /// <summary>
    /// One empty background that the passages read without one share (nothing changes a passage's
    /// background in place; a new one replaces it).
    /// </summary>
    internal static Background Empty { get; } = new();

    public Background(string? _name, Vector3 _position, Vector3 _scale)
    {
        name = _name;
        position = _position;
        scale = _scale;
    }

    /// <summary>Image name; empty when the file names no picture, absent (null) in the empty background.</summary>
    public string? name { get; set; }

    public Vector3 position { get; set; }

    public Vector3 scale { get; set; }
}
