using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Shell;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>Wheel movement up over the story that opens the history.</summary>
    private const float HistoryWheel = 0.5f;

    /// <summary>The history panel over the story view (hidden until opened).</summary>
    public Node? element_History;

    /// <summary>The history beside the column of a wide window (shown only while the window has room for it).</summary>
    internal SidePanel? sidePanel_History;

    /// <summary>Whether the history stands beside the column, where it needs no panel over the story.</summary>
    private bool HistoryBeside => sidePanel_History is { Node.ActiveSelf: true };

    /// <summary>Whether the history panel is open: taps and keys then belong to it.</summary>
    public bool HistoryOpen => element_History is { ActiveSelf: true };

    // The rows are laid out in the frame after they are made: the list goes to its end then.
    private int _historyToLatest;

    /// <summary>
    /// Opens the history panel on what this reading showed and picked, scrolled to the latest; in a
    /// wide window, unfolds the history beside the column instead.
    /// </summary>
    public void OpenHistory()
    {
        if (HistoryBeside)
        {
            sidePanel_History!.SetFolded(false);
            return;
        }

        if (element_History is not { } panel || HistoryOpen || _leaving)
        {
            return;
        }

        var language = Variables.user?.language ?? "en";
        if (panel.FindDescendant(HistoryPanelTemplate.Title)?.GetComponent<Label>() is { } title)
        {
            title.Text = Text(language, "history", "History");
        }

        if (panel.FindDescendant(HistoryPanelTemplate.Empty)?.GetComponent<Label>() is { } empty)
        {
            empty.Text = Text(language, "historyEmpty", "Nothing has been read yet.");
            empty.Node.SetActive(_rewind.Read.Count == 0);
        }

        var scroll = panel.FindDescendant(HistoryPanelTemplate.Scroll)?.GetComponent<ScrollView>();
        if (scroll?.Content?.Node is not { } content)
        {
            return;
        }

        content.DestroyChildren();
        var width = CanvasWidth - 80;
        var goBack = Text(language, "goBackHere", "Go back to here");
        foreach (var entry in _rewind.Read)
        {
            if (entry.Picked is { } picked)
            {
                var point = entry.Point;
                var line = "➜ " + picked + " · " + Manager_Choice_Under.PercentText(entry.Share);
                HistoryPanelTemplate.PickRow(World, content, width, line, goBack, point >= 0 && point < _rewind.Count ? () => GoBackFromHistory(point) : null);
                continue;
            }

            HistoryPanelTemplate.SlotRow(content, width, string.Join("\n", entry.Texts), out var thumbnail);
            GetImage(entry.Picture, sprite =>
            {
                if (!thumbnail.Node.IsDestroyed)
                {
                    HistoryPanelTemplate.Show(thumbnail, sprite);
                }
            });
        }

        panel.SetActive(true);
        _historyToLatest = 2;
    }

    /// <summary>
    /// H and the history control: the history beside the column folds and unfolds; the panel over the
    /// story opens, and closes again from a control beside the column, which stays within reach over it.
    /// </summary>
    public void ToggleHistory()
    {
        if (HistoryOpen)
        {
            CloseHistory();
            return;
        }

        if (HistoryBeside)
        {
            sidePanel_History!.Toggle();
            return;
        }

        OpenHistory();
    }

    public void CloseHistory()
    {
        if (HistoryOpen)
        {
            element_History!.SetActive(false);
        }
    }

    /// <summary>The history's keys while it is open: Escape or H closes it, the arrows and the page keys scroll it.</summary>
    private void HistoryKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.H))
        {
            CloseHistory();
            return;
        }

        var scroll = element_History!.FindDescendant(HistoryPanelTemplate.Scroll)?.GetComponent<ScrollView>();
        if (scroll?.Content is not { } content || scroll.Viewport is not { } viewport)
        {
            return;
        }

        if (_historyToLatest > 0 && content.LocalRect.Height > 0)
        {
            _historyToLatest--;
            scroll.VerticalNormalizedPosition = 0;
        }

        var page = viewport.LocalRect.Height;
        var step = input.GetKeyDown(Key.Up) ? 120 : input.GetKeyDown(Key.Down) ? -120
            : input.GetKeyDown(Key.PageUp) ? page * 0.9f : input.GetKeyDown(Key.PageDown) ? -page * 0.9f
            : input.GetKeyDown(Key.Home) ? float.MaxValue : input.GetKeyDown(Key.End) ? float.MinValue : 0;
        var room = content.LocalRect.Height - page;
        if (step != 0 && room > 0)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + (step / room), 0, 1);
        }
    }

    /// <summary>Whether this frame opens the history: H, or the wheel turned up over the story.</summary>
    private static bool OpensHistory(InputState input) => input.GetKeyDown(Key.H) || input.WheelDelta >= HistoryWheel;

    private void GoBackFromHistory(int point)
    {
        CloseHistory();
        RewindTo(point);
    }

    private static string Text(string language, string key, string fallback) =>
        Localisation.Lookup(language, "episode", key) is { Length: > 0 } text ? text : fallback;
}
