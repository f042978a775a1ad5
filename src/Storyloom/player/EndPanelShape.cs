using Storyloom.Engine;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// Where the end panel stands for the window's shape: in a portrait window, over the story view it
/// was made in, as a phone shows it; in a landscape or square one, over the whole window on a canvas
/// of its own, the card in the window's middle, with the lobby's floor under its text. It follows a
/// resize live, and goes back into the column while something of the column stands over it (the
/// loading panel on the way to the next episode or home, the list of keys, the reading settings, the
/// history), so that stays in sight over the panel as in portrait.
/// </summary>
internal sealed class EndPanelShape : Behaviour
{
    /// <summary>The canvas of the wide end panel: above the column (order 0), under the preview (50) and the error popup (100).</summary>
    public const string CanvasName = "Canvas_EpisodeEnd";

    private const int SortOrder = 1;

    /// <summary>Whether the panel stands over the whole window now.</summary>
    public bool IsWide { get; private set; }

    private Node? _column;
    private Node? _canvas;
    private bool _placed;

    protected override void Start()
    {
        _column = Node.Parent;
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        var wide = Canvas.IsWide(World.ScreenSize) && !Covered(Manager_Episode.instance);
        if (_placed && wide == IsWide)
        {
            return;
        }

        _placed = true;
        IsWide = wide;
        if (wide)
        {
            Node.SetParent(_canvas is { IsDestroyed: false } canvas ? canvas : _canvas = MakeCanvas());
        }
        else if (_column is { IsDestroyed: false } column && Node.Parent != column)
        {
            Node.SetParent(column);
        }
    }

    private static bool Covered(Manager_Episode? screen) =>
        screen is not null && (screen.element_LoadingPanel is { ActiveInHierarchy: true } || screen.KeysOpen || screen.ReadingSettingsOpen || screen.HistoryOpen);

    private Node MakeCanvas()
    {
        var canvas = Widgets.Canvas(Node.Scene ?? World.Scenes.Active, CanvasName, SortOrder, CanvasFit.Window);
        canvas.GetComponent<Canvas>()!.MinimumScale = Theme.MinimumTextPixels / Theme.Of(World).Type.Caption;
        return canvas;
    }

    protected override void OnDestroy()
    {
        if (_canvas is { IsDestroyed: false } canvas)
        {
            canvas.Destroy();
        }
    }
}
