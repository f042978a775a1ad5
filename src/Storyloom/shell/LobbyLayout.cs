using Storyloom.Engine;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// Moves the lobby between its portrait and wide geometry as the window changes shape, without
/// rebuilding anything: the open page, its texts and its rows stay, only their places change. Each
/// shape keeps its own scroll positions, so going back to a shape finds the pages where they were.
/// </summary>
public sealed class LobbyLayout : Behaviour
{
    /// <summary>Called with true for the wide geometry and false for the portrait one, whenever the shape changes.</summary>
    internal List<Action<bool>> Switches { get; } = [];

    /// <summary>Called with the canvas width in layout units whenever a wide canvas changes width.</summary>
    internal List<Action<float>> Refits { get; } = [];

    internal Canvas? LobbyCanvas { get; set; }

    internal RectTransform? HomeContent { get; set; }

    internal RectTransform? SerieContent { get; set; }

    /// <summary>Shown behind the search and options cards of a wide window, over the home page.</summary>
    internal Node? Shade { get; set; }

    internal Node? Search { get; set; }

    internal Node? Options { get; set; }

    /// <summary>
    /// Where the home page shows the reader's episodes when the wide geometry differs from the portrait one
    /// there (they stand at the top, beside the featured card); null when the portrait place holds.
    /// </summary>
    public float? EpisodesScroll { get; internal set; }

    /// <summary>The geometry in place: unknown until the first frame, then true for the wide one.</summary>
    public bool? IsWide { get; private set; }

    private float _width;

    // Scroll positions of the home and series pages, for the portrait [0] and the wide [1] geometry.
    private readonly float[] _homeY = new float[2];
    private readonly float[] _serieY = new float[2];
    private readonly bool[] _visited = new bool[2];

    protected override void Start() => Follow();


    protected override void Update() => Follow();

    private void Follow()
    {
        var wide = Canvas.IsWide(World.ScreenSize);
        if (wide != IsWide)
        {
            Switch(wide);
        }

        if (wide && LobbyCanvas?.Rect.SizeDelta.X is { } width && MathF.Abs(width - _width) > 0.5f)
        {
            _width = width;
            foreach (var refit in Refits)
            {
                refit(width);
            }
        }

        if (Shade is { } shade)
        {
            var shown = wide && (Search is { ActiveSelf: true } || Options is { ActiveSelf: true });
            if (shade.ActiveSelf != shown)
            {
                shade.SetActive(shown);
            }
        }
    }

    private void Switch(bool wide)
    {
        if (IsWide is { } was)
        {
            var from = was ? 1 : 0;
            _homeY[from] = HomeContent?.AnchoredPosition.Y ?? 0;
            _serieY[from] = SerieContent?.AnchoredPosition.Y ?? 0;
            _visited[from] = true;
        }

        IsWide = wide;
        _width = 0;
        foreach (var change in Switches)
        {
            change(wide);
        }

        // A shape seen before gives its positions back; a new one starts where the reader is and lets the scroll settle.
        var to = wide ? 1 : 0;
        if (_visited[to])
        {
            Place(HomeContent, _homeY[to]);
            Place(SerieContent, _serieY[to]);
        }
    }

    private void Place(RectTransform? content, float y)
    {
        if (content is not null)
        {
            World.Tweens.Kill(content);
            content.AnchoredPosition = content.AnchoredPosition with { Y = y };
        }
    }
}
