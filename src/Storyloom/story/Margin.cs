using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>Margins of a text box inside its slot, in layout units; a negative top or bottom has a layout meaning.</summary>
public sealed class Margin
{
    [JsonConstructor]
    internal Margin()
    {
    }

    public Margin(float _top, float _bottom, float _left, float _right)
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
