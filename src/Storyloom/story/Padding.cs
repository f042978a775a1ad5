using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>Padding of a text inside its box, in layout units.</summary>
public sealed class Padding
{
    [JsonConstructor]
    internal Padding()
    {
    }

    public Padding(float _top, float _bottom, float _left, float _right)
    {
        top = _top;
        bottom = _bottom;
        left = _left;
        right = _right;
    }

    public float top { get; set; }

    public float bottom { get; set; }

    public float left { get; set; }

    public float right { get; set; }
}
