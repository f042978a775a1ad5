using Storyloom.Engine.Platform;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Where the window opens and what is remembered of it: the first window is a 9:16 column about
/// nine tenths of the monitor's height; later ones come back at the size, place and full-screen
/// state the reader left, kept in the preferences and brought back onto the monitor if it shrank.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullScreenKey = "window.fullscreen";

    /// <summary>The smallest window the app accepts, as raylib is told.</summary>
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>The first window on a monitor of the given size: a centred 9:16 column, nine tenths of its height.</summary>
    public static WindowPlacement First(int monitorWidth, int monitorHeight)
    {
        var height = Math.Max(MinHeight, (int)(monitorHeight * 0.9f));
        var width = Math.Max(MinWidth, height * 9 / 16);
        return new WindowPlacement((monitorWidth - width) / 2, (monitorHeight - height) / 2, width, height, false).Within(monitorWidth, monitorHeight);
    }

    /// <summary>The placement the preferences remember, kept on a monitor of the given size; none before a first session ended.</summary>
    public static WindowPlacement? Remembered(Preferences preferences, int monitorWidth, int monitorHeight)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey))
        {
            return null;
        }

        return new WindowPlacement(
            preferences.GetInt(XKey),
            preferences.GetInt(YKey),
            preferences.GetInt(WidthKey),
            preferences.GetInt(HeightKey),
            preferences.GetInt(FullScreenKey) == 1).Within(monitorWidth, monitorHeight);
    }

    /// <summary>Writes this placement to the preferences and the preferences to their file.</summary>
    public void Remember(Preferences preferences)
    {
        preferences.SetInt(XKey, X);
        preferences.SetInt(YKey, Y);
        preferences.SetInt(WidthKey, Width);
        preferences.SetInt(HeightKey, Height);
        preferences.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        preferences.Save();
    }

    /// <summary>No larger than the monitor and with its whole title bar on it, so a window left on a monitor since unplugged can still be reached.</summary>
    public WindowPlacement Within(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return this;
        }

        var width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, monitorWidth));
        var height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, monitorHeight));
        var x = Math.Clamp(X, 0, Math.Max(0, monitorWidth - width));
        var y = Math.Clamp(Y, 0, Math.Max(0, monitorHeight - height));
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
