using Storyloom.Engine;

namespace Storyloom.Player;

/// <summary>Turns a rectangle about its own z axis: by −<see cref="speed"/> degrees a second, so the default turns it counter-clockwise.</summary>
public sealed class RotateOverTime : Behaviour
{
    public RectTransform? thisRect;

    /// <summary>Degrees a second, with the sign reversed.</summary>
    public float speed = -200;

    protected override void Update()
    {
        if (thisRect is null)
        {
            return;
        }

        // Kept within one turn, so the angle never grows until floats lose their precision.
        var rotation = thisRect.LocalRotation;
        var z = (rotation.Z - speed * World.Time.DeltaTime) % 360f;
        thisRect.LocalRotation = rotation with { Z = z };
    }
}
