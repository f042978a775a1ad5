using Storyloom.Engine;
using Storyloom.Engine.Ui;
using Storyloom.Reading;
using Storyloom.Shell;

namespace Storyloom.Player;

/// <summary>
/// Keeps the history beside the column in step with the reading: a line read or a pick made adds its
/// row and scrolls to it, a rewind drops the rows of the path no longer taken. Rows are made only when
/// the history, the card's width or the reading's look (text size, contrast, font) changes, so a frame
/// without any of them costs nothing.
/// </summary>
public sealed class SideHistory : Behaviour
{
    private readonly List<ReadEntry> _shown = [];
    private readonly List<Node> _rows = [];
    private int _version = -1;
    private float _width;
    private bool _finished;
    private int _toLatest;
    private float _newWidth;
    private float _newWidthSince;
    private bool _restyled;
    private ReadingState? _reading;

    /// <summary>Seconds a new card width must hold before the rows are made again for it.</summary>
    public const float ResizeSettle = 0.15f;

    internal Manager_Episode? Screen { get; set; }

    internal SidePanel? Panel { get; set; }

    internal Label? TitleLabel { get; set; }

    internal Label? EmptyLabel { get; set; }

    internal ScrollView? Scroll { get; set; }

    /// <summary>The rows on show, oldest first.</summary>
    public IReadOnlyList<Node> Rows => _rows;

    /// <summary>Makes the history in <paramref name="panel"/>'s content.</summary>
    internal static SideHistory Build(World world, SidePanel panel)
    {
        var (title, empty, scroll) = SideHistoryTemplate.Build(world, panel.Content!, tabOnTheRight: panel.OnTheLeft);
        return panel.Node.AddComponent<SideHistory>(h =>
        {
            h.Panel = panel;
            h.TitleLabel = title;
            h.EmptyLabel = empty;
            h.Scroll = scroll;
        });
    }

    protected override void Start()
    {
        // Rows measured for the old text would overlap in the new one: they are made again.
        _reading = ReadingState.Of(World);
        _reading.Changed += Restyled;
        var language = Variables.user?.language ?? "en";
        if (TitleLabel is not null)
        {
            TitleLabel.Text = Text(language, "history", "History");
        }

        if (EmptyLabel is not null)
        {
            EmptyLabel.Text = Text(language, "historyEmpty", "Nothing has been read yet.");
        }
    }

    protected override void Update()
    {
        if (Screen is not { } screen || Panel is not { Node.ActiveSelf: true } panel)
        {
            return;
        }

        var history = screen.RewindHistory;
        var width = panel.Rect.SizeDelta.X - SidePanel.Padding * 2;
        if (_restyled)
        {
            _restyled = false;
            if (_finished)
            {
                Rebuild(screen, history, width);
            }
            else
            {
                _width = -1;
                Sync(screen, history, width);
            }
        }
        else if (screen.ReadingFinished && !_finished)
        {
            // The end forgets the way back: what was read stays on show, without ways back into it.
            _finished = true;
            Rebuild(screen, history, width);
        }
        else if (!_finished && (history.Version != _version || (width != _width && WidthSettled(width))))
        {
            Sync(screen, history, width);
        }

        if (_toLatest > 0 && Scroll?.Content is { LocalRect.Height: > 0 })
        {
            _toLatest--;
            Scroll.VerticalNormalizedPosition = 0;
        }
    }

    /// <summary>
    /// A window dragged wider or narrower changes the card's width each frame; making every row again at
    /// each would cost a frame each. The rows stretch meanwhile and are made again once it holds still.
    /// </summary>
    private bool WidthSettled(float width)
    {
        if (_width == 0)
        {
            return true;
        }

        var now = World.Time.Time;
        if (width != _newWidth)
        {
            _newWidth = width;
            _newWidthSince = now;
        }

        return now - _newWidthSince >= ResizeSettle;
    }

    private void Sync(Manager_Episode screen, RewindHistory history, float width)
    {
        var content = Scroll?.Content?.Node;
        if (content is null)
        {
            return;
        }

        var read = history.Read;
        var kept = 0;
        if (width == _width)
        {
            while (kept < _shown.Count && kept < read.Count && ReferenceEquals(_shown[kept], read[kept]))
            {
                kept++;
            }
        }

        for (var i = _rows.Count - 1; i >= kept; i--)
        {
            _rows[i].Destroy();
        }

        _rows.RemoveRange(kept, _rows.Count - kept);
        _shown.RemoveRange(kept, _shown.Count - kept);
        var goBack = Text(Variables.user?.language ?? "en", "goBackHere", "Go back to here");
        for (var i = kept; i < read.Count; i++)
        {
            var entry = read[i];
            _shown.Add(entry);
            _rows.Add(Row(screen, history, content, width, entry, goBack));
        }

        EmptyLabel?.Node.SetActive(read.Count == 0);
        if (read.Count > kept)
        {
            // The rows are laid out in the frame after they are made: the list goes to its end then.
            _toLatest = 2;
        }

        _version = history.Version;
        _width = width;
    }

    private Node Row(Manager_Episode screen, RewindHistory history, Node content, float width, ReadEntry entry, string goBack)
    {
        if (entry.Picked is { } picked)
        {
            var point = entry.Point;
            var line = "➜ " + picked + " · " + Manager_Choice_Under.PercentText(entry.Share);
            var back = !_finished && point >= 0 && point < history.Count ? () => screen.RewindTo(point) : (Action?)null;
            return SideHistoryTemplate.PickRow(World, content, width, line, goBack, back);
        }

        var row = SideHistoryTemplate.SlotRow(content, width, string.Join("\n", entry.Texts), out var thumbnail);
        screen.GetImage(entry.Picture, sprite =>
        {
            if (!thumbnail.Node.IsDestroyed)
            {
                HistoryPanelTemplate.Show(thumbnail, sprite);
            }
        });
        return row;
    }

    private void Rebuild(Manager_Episode screen, RewindHistory history, float width)
    {
        if (Scroll?.Content?.Node is not { } content)
        {
            return;
        }

        foreach (var row in _rows)
        {
            row.Destroy();
        }

        _rows.Clear();
        foreach (var entry in _shown)
        {
            _rows.Add(Row(screen, history, content, width, entry, ""));
        }

        _width = width;
    }

    protected override void OnDestroy()
    {
        if (_reading is not null)
        {
            _reading.Changed -= Restyled;
        }
    }

    private void Restyled(ReadingSettings before, ReadingSettings after) =>
        _restyled |= before.TextScale != after.TextScale || before.HighContrast != after.HighContrast || before.Font != after.Font;

    private static string Text(string language, string key, string fallback) =>
        Localisation.Lookup(language, "episode", key) is { Length: > 0 } text ? text : fallback;
}
