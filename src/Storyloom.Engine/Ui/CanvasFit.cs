namespace Storyloom.Engine.Ui;

/// <summary>How a root canvas takes the screen.</summary>
public enum CanvasFit
{
    /// <summary>
    /// A portrait screen: the whole screen, the reference width across. A landscape or square screen:
    /// a centred 9:16 column at the screen's full height, as a phone's screen stands on a desk, so a
    /// screen laid out for a phone stays itself.
    /// </summary>
    Column = 0,

    /// <summary>The whole screen whatever its shape, in the units of the column, for what a wide screen puts beside it.</summary>
    Window = 1,
}
