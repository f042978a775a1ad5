using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Shell;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The end of an episode beyond the generic panel: "Your choices" (this reading's picks with the share of
/// readers who made the same one), and closing cards for the last episode of a season and of the series.
/// </summary>
public partial class Manager_Episode
{
    public const string YourChoicesButton = "button_YourChoices";
    public const string YourChoicesPanel = "element_YourChoices";

    /// <summary>The width of "Your choices" in a wide window, where the end panel has the window's room: a pick's text on one line.</summary>
    public const float WideYourChoicesWidth = 1320;

    private readonly List<(string Panel, string Text, string Share)> _picks = [];

    /// <summary>Open "Your choices" as soon as the end panel shows (screenshots of the list).</summary>
    public bool opensYourChoices;

    /// <summary>This reading's picks in order, each with the share of readers who made it ("38%").</summary>
    public IReadOnlyList<(string Panel, string Text, string Share)> Picks => _picks;

    /// <summary>Notes a pick for "Your choices": its text as offered and the readers' share at its place.</summary>
    private void NoteYourChoice(string panelId, int position)
    {
        if (Variables.episode?.D_Passage.TryGetValue(panelId, out var panel) != true || _stepper is null)
        {
            return;
        }

        var offered = _stepper.Snapshot().PanelOffered;
        if (position < 0 || position >= offered.Count || offered[position] >= panel!.L_Choice.Count)
        {
            return;
        }

        // A panel picked again was gone back to: what was picked from it on is no longer this reading's.
        var again = _picks.FindIndex(p => p.Panel == panelId);
        if (again >= 0)
        {
            _picks.RemoveRange(again, _picks.Count - again);
        }

        var share = Manager_Choice_Under.PercentText(Manager_Choice_Under.Share(Variables.choicesPercent, panelId, position));
        _picks.Add((panelId, RichTextParser.PlainText(panel.L_Choice[offered[position]].text).Trim(), share));
    }

    /// <summary>Dresses the end panel: the closing card of a season or of the series, and the way to "Your choices".</summary>
    private void DressEndPanel(EpisodeInfo? info, int? next)
    {
        if (script_End is not { } end || Variables.serieInfo is not { } serie || !serie.D_Season.TryGetValue(Variables.idCurrentSeason, out var season))
        {
            return;
        }

        var language = Variables.user?.language;
        string Text(string key) => Localisation.Text(language, "episode", key);
        var card = end.Node.Find("Card");
        var title = card?.Find("label_End")?.GetComponent<Label>();
        var seasonNumber = (season.seasonRank + 1).ToString(CultureInfo.InvariantCulture);
        var lastOfSeason = info is null || info.idNextEpisode == -1 || !season.D_Episode.ContainsKey(info.idNextEpisode);
        if (lastOfSeason && title is not null)
        {
            var nextSeason = serie.D_Season.TryGetValue(season.idNextSeason, out var following) ? following : null;
            if (next is { } id && nextSeason is not null && nextSeason.D_Episode.TryGetValue(id, out var first))
            {
                title.Text = string.Format(CultureInfo.InvariantCulture, Text("seasonEnd"), seasonNumber);
                // A season and an episode's name are longer than "Next episode": set a step smaller to stay on the button.
                SetCaption(end.element_NextEpisode, "label_Next", string.Format(CultureInfo.InvariantCulture, Text("nextSeason"), (nextSeason.seasonRank + 1).ToString(CultureInfo.InvariantCulture), first.name))
                    ?.FontSize = Theme.Of(World).Type.Info;
            }
            else if (nextSeason is not null)
            {
                title.Text = string.Format(CultureInfo.InvariantCulture, Text("seasonEnd"), seasonNumber);
                SetCaption(end.element_Soon, "label_Soon", string.Format(CultureInfo.InvariantCulture, Text("seasonSoon"), (nextSeason.seasonRank + 1).ToString(CultureInfo.InvariantCulture)));
            }
            else if (next is null)
            {
                title.Text = Text("seriesEnd");
                SetCaption(end.element_Soon, "label_Soon", Text("seriesThanks"));
            }
        }

        if (card is not null && _picks.Count > 0)
        {
            AddYourChoices(card, Text("yourChoices"));
            if (opensYourChoices)
            {
                ToggleYourChoices();
            }
        }
    }

    private static Label? SetCaption(Node? element, string name, string text)
    {
        if (element?.FindDescendant(name)?.GetComponent<Label>() is not { } label || text.Length == 0)
        {
            return null;
        }

        label.Text = text;
        return label;
    }

    private void AddYourChoices(Node card, string caption)
    {
        var theme = Theme.Of(World);
        var home = card.Find(EndPanelTemplate.HomeButton);
        var y = (home?.Rect.AnchoredPosition.Y ?? -720) - 130;
        var node = card.AddChild(YourChoicesButton).AnchorAt(0.5f, 1).At(0, y).Size(620, 100);
        var frame = node.AddPicture(theme.Palette.Cream.WithAlpha(0.9f), World.Art.RoundedFrame(44, 3));
        node.AddChild("label_YourChoices").Stretch(24, 0, 24, 0).AddLabel(caption, theme.Type.Info, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var button = node.AddComponent<Button>();
        button.Target = frame;
        button.OnClick.Set(ToggleYourChoices);
        card.Rect.SizeDelta += new System.Numerics.Vector2(0, 130);
        card.Rect.AnchoredPosition -= new System.Numerics.Vector2(0, 65);
    }

    /// <summary>Opens the list of this reading's choices over the end panel, or closes it.</summary>
    public void ToggleYourChoices()
    {
        if (script_End?.Node is not { } end)
        {
            return;
        }

        if (end.Find(YourChoicesPanel) is { } open)
        {
            open.Destroy();
            return;
        }

        var theme = Theme.Of(World);
        var language = Variables.user?.language;
        var panel = end.AddChild(YourChoicesPanel).Stretch();
        panel.AddPicture(theme.Palette.Night.WithAlpha(0.8f)).RaycastTarget = true;
        var width = MathF.Min(960, World.Options.ReferenceWidth - 60);
        var line = MathF.Round(84 * theme.Type.Scale);
        var top = 30 + (90 * theme.Type.Scale) + 20;
        var card = panel.AddChild("Card").AnchorAt(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(width, top + (_picks.Count * line) + 40);
        card.AddPicture(theme.Palette.Navy, World.Art.RoundedBox(40)).RaycastTarget = true;
        var shape = panel.AddComponent<ShapeSwitch>();
        RectPose.Follow(shape.Switches, card.Rect, RectPose.Of(card.Rect) with { Size = new(WideYourChoicesWidth, card.Rect.SizeDelta.Y) });
        shape.Follow();
        var title = card.AddChild("label_YourChoices_Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(-60, -30);
        title.Rect.SizeDelta = new System.Numerics.Vector2(-200, 90 * theme.Type.Scale);
        title.AddLabel(Localisation.Text(language, "episode", "yourChoices"), theme.Type.Heading, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
        var close = card.AddChild("button_YourChoices_Close").AnchorAt(1, 1).Pivot(1, 1).At(-24, -24).Size(96, 96);
        var face = close.AddPicture(theme.Palette.CardHigh, World.Art.Disc(96));
        close.AddChild("Icon").Stretch(26, 26, 26, 26).AddPicture(theme.Palette.Cream, PlayerStyle.Art(World, "ui/icon_close")).RaycastTarget = false;
        var button = close.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(ToggleYourChoices);
        for (var i = 0; i < _picks.Count; i++)
        {
            var row = card.AddChild("Pick").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -(top + (i * line)));
            row.Rect.SizeDelta = new System.Numerics.Vector2(-80, line);
            row.AddChild("label_Choice").Anchors(0, 0, 0.78f, 1)
                .AddLabel((i + 1).ToString(CultureInfo.InvariantCulture) + ". " + _picks[i].Text, theme.Type.Body, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Middle);
            row.AddChild("label_Share").Anchors(0.8f, 0, 1, 1)
                .AddLabel(_picks[i].Share, theme.Type.Large, theme.Palette.Honey, HorizontalAlignment.Right, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
        }
    }
}
