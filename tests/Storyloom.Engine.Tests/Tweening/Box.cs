using System.Numerics;

namespace Storyloom.Engine.Tests.Tweening;

/// <summary>A tween target standing in for a node: plain fields, plus a count of writes.</summary>
internal sealed class Box
{
    private float _x;

    public float X
    {
        get => _x;
        set
        {
            _x = value;
            Writes++;
        }
    }

    public float Y { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public Vector4 Colour { get; set; } = Vector4.One;

    public int Writes { get; private set; }
}
