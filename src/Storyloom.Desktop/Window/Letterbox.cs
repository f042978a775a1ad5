namespace Storyloom.Desktop.Window;

/// <summary>
/// Where the app draws inside the window: the whole of a portrait window, or a centred 9:16 portrait area
/// of a window that is wider than it is tall (bars on the sides).
/// </summary>
internal static class Letterbox
{
    public static (int X, int Y, int Width, int Height) Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return (0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        }

        if (windowHeight >= windowWidth)
        {
            return (0, 0, windowWidth, windowHeight);
        }

        var width = Math.Max(1, (int)Math.Round(windowHeight * 9 / 16.0));
        return ((windowWidth - width) / 2, 0, width, windowHeight);
    }
}
