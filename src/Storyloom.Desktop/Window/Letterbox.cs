namespace Storyloom.Desktop.Window;

/// <summary>
/// The portrait part of the window: the whole of a portrait window, or the centred 9:16 column of a
/// landscape or square one, where the screens' canvases stand (see the engine's <c>CanvasFit</c>); the
/// side bars blur the screen's picture behind what lies beside it.
/// </summary>
internal static class Letterbox
{
    public static (int X, int Y, int Width, int Height) Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return (0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        }

        if (windowHeight > windowWidth)
        {
            return (0, 0, windowWidth, windowHeight);
        }

        var width = Math.Max(1, (int)Math.Round(windowHeight * 9 / 16.0));
        return ((windowWidth - width) / 2, 0, width, windowHeight);
    }
}
