using System.Numerics;
using Storyloom.Authoring;

namespace Storyloom.Desktop.Window;

/// <summary>A driver's finger in the window: it takes the mouse's place while it is down.</summary>
internal sealed class WindowDriverInput(RaylibPlatform platform) : IDriverInput
{
    public void Press(Vector2 position) => platform.ScriptedPointer = (position, true);

    public void Release()
    {
        if (platform.ScriptedPointer is { } pointer)
        {
            platform.ScriptedPointer = (pointer.Position, false);
        }
    }
}
