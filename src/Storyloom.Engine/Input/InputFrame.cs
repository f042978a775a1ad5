using System.Numerics;
using System.Text;

namespace Storyloom.Engine.Input;

/// <summary>The raw input a host hands over for one frame; <see cref="InputState"/> turns it into phases and edges.</summary>
public sealed class InputFrame
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Fingers down (or released, with Down false) this frame. A finger that was down and is missing here is released where it last was.</summary>
    public List<PointerSample> Pointers { get; } = [];

    /// <summary>Keys held at the start of the frame.</summary>
    public bool[] KeysDown { get; } = new bool[KeyCount];

    /// <summary>Keys that went down since the last frame, even if already released again.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Characters typed since the last frame.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Wheel movement since the last frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    /// <summary>The mouse position (screen pixels, y up) when a mouse is present, whether or not a button is down.</summary>
    public Vector2? Mouse { get; set; }

    public void Clear()
    {
        Pointers.Clear();
        Array.Clear(KeysDown);
        KeysPressed.Clear();
        Typed.Clear();
        Wheel = 0;
        Mouse = null;
    }
}
