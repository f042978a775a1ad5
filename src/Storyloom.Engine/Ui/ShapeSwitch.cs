namespace Storyloom.Engine.Ui;

/// <summary>
/// Follows the window's shape for a piece of a screen that has a portrait and a wide geometry: its
/// switches are called with true when the window turns landscape or square (<see cref="Canvas.IsWide"/>)
/// and false when it turns portrait, once on the first frame and then at every change, so a window
/// resized under an open piece re-lays it out without rebuilding it.
/// </summary>
public sealed class ShapeSwitch : Behaviour
{
    /// <summary>Called with true for the wide geometry and false for the portrait one.</summary>
    public List<Action<bool>> Switches { get; } = [];

    /// <summary>The geometry in place: unknown until the first frame, then true for the wide one.</summary>
    public bool? IsWide { get; private set; }

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    /// <summary>Switches to the window's shape now, when it is not the one in place: for a piece made in the middle of a frame, which would otherwise show its portrait geometry for that frame.</summary>
    public void Follow()
    {
        var wide = Canvas.IsWide(World.ScreenSize);
        if (wide == IsWide)
        {
            return;
        }

        IsWide = wide;
        foreach (var change in Switches)
        {
            change(wide);
        }
    }
}
