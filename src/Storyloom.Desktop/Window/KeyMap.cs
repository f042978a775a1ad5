/*
 * One table of pairs serves both directions: input polling walks it to ask raylib about each key,
 * and a dictionary built from it turns the codes in raylib's press queue back into ours.
 */
using Raylib_cs;
using Storyloom.Engine.Input;

namespace Storyloom.Desktop.Window;

/// <summary>Our keys and raylib's key codes.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Native)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs, since static fields initialise in textual order and Pairs would still
    /// be null here. A native code listed twice would make ToDictionary throw when the class is
    /// first used.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByNative = Pairs.ToDictionary(p => p.Native, p => p.Key);

    /// <summary>Our key for raylib's code; null for a key we do not use.</summary>
    public static Key? From(KeyboardKey native) => ByNative.TryGetValue(native, out var key) ? key : null;

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums numbering the letters consecutively: i = 2 pairs C with C. The
            // digits and function keys below need the same.
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. pairs];
    }
}
