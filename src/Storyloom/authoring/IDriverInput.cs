using System.Numerics;

namespace Storyloom.Authoring;

/// <summary>Where a driver's finger goes: the headless host's scripted touches or the window's injected ones.</summary>
internal interface IDriverInput
{
    /// <summary>Puts the first finger down at a screen position (pixels, y up), from the next frame on.</summary>
    void Press(Vector2 position);

    /// <summary>Lifts the first finger where it is, in the next frame.</summary>
    void Release();
}
