using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

public static partial class LobbyScreen
{
    public const string SerieCloseButton = "button_Serie_Close";
    public const string SeriePlayButton = "button_Serie_Play";
    public const string EpisodeRow = "template_Episode";

    /// <summary>The series page: the cover with the title, the author and description, the continue button, the season selector and the rows.</summary>
    private static void SeriePage(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var page = canvas.AddChild("element_Serie").Stretch();
        page.Rect.AnchoredPosition = Manager_Lobby.SerieClosedPosition;
        page.AddPicture(theme.Palette.Night).RaycastTarget = true;
        m.element_Serie = page;
        m.fader_Serie = page.AddComponent<OpacityGroup>(g => g.Alpha = 0);

        var under = page.AddChild("element_SerieContent").Stretch();
        m.fader_SerieContent = under.AddComponent<OpacityGroup>(g => g.Alpha = 0);
        var (scroll, content, layout) = Scroller(under, "scroll_Serie", 28, new RectOffset(0, 0, 0, 160));
        m.scroll_Serie = scroll;
        m.layout_Serie = layout;

        // The art runs on under the title; its lower part is already the page's night.
        var cover = Block(content, "element_Serie_Cover", 900);
        m.image_Serie_Cover = cover.AddChild("image_Serie_Cover").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Band(0, 1080).AddPicture(Color.White, ShellStyle.Art(world, "covers/hero"));
        m.image_Serie_Cover.RaycastTarget = false;

        // The title stands where the art still shows its houses: a scrim of the page's night under it keeps it readable on any picture.
        // It runs from above the title down to where the art ends under the author line, rising in softly.
        var scrim = cover.AddChild("image_Serie_Scrim").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, -180).Band(0, 380);
        scrim.AddPicture(theme.Palette.Night.WithAlpha(ScrimAlpha)).RaycastTarget = false;
        scrim.AddChild("Rise").Anchors(0, 1, 1, 1).Pivot(0.5f, 0).Band(0, 300)
            .AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Night.WithAlpha(0), theme.Palette.Night.WithAlpha(ScrimAlpha))).RaycastTarget = false;
        m.label_Serie_Title = ShellWidgets.Text(cover.AddChild("label_Serie_Title").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 0).Band(120, 200), theme.Type.Title, theme.Palette.Cream, vertical: VerticalAlignment.Bottom, style: FontStyle.Bold);

        m.label_Serie_AuthorAndAudio = Paragraph(content, "label_Serie_AuthorAndAudio", theme.Type.Small, theme.Palette.Honey, 60, FontStyle.Italic);
        m.label_Serie_Description = Paragraph(content, "label_Serie_Description", theme.Type.Body, theme.Palette.Cream, 60);
        m.label_Serie_Description.LineSpacing = 1.12f;

        var playBlock = Block(content, "element_Serie_Play", 170);
        var play = ShellWidgets.Pill(world, playBlock, SeriePlayButton, "label_Serie_Play", 960, 140, theme.Type.Action, icon: "ui/icon_play");
        play.Node.AnchorAt(0.5f, 0.5f);
        m.button_Serie_Play = play;
        m.label_Serie_Play = play.Node.Find("label_Serie_Play")!.GetComponent<Label>();

        var seasonBlock = Block(content, "element_Serie_Season", 130);
        var dropdown = Widgets.Dropdown(seasonBlock, "dropdown_Serie", [], theme.Type.Large);
        dropdown.Node.AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(60, 0).Size(460, 110);
        Restyle(theme, dropdown);
        dropdown.OnValueChanged.AddListener(_ => Manager_Lobby.instance?.ChangeSeason(dropdown));
        m.dropdown_Serie = dropdown;
        m.template_Dropdown = dropdown.Template;

        var rows = content.AddChild("parent_Episodes");
        rows.Column(22, new RectOffset(60, 60, 10, 0));
        m.parent_Episodes = rows;
        m.template_Episode = EpisodeTemplate(world);
        m.sprite_Locked = ShellStyle.Art(world, "ui/icon_lock");
        m.sprite_Refresh = ShellStyle.Art(world, "ui/icon_refresh");
        m.sprite_Play = ShellStyle.Art(world, "ui/icon_play");

        var loading = page.AddChild("element_SerieLoading").Stretch();
        loading.AddPicture(theme.Palette.Night).RaycastTarget = false;
        m.fader_SerieLoading = loading.AddComponent<OpacityGroup>();
        ShellWidgets.Spinner(world, loading).AnchorAt(0.5f, 0.5f);
        m.element_SerieLoading = loading;

        var close = ShellWidgets.Round(world, page, SerieCloseButton, "ui/icon_back", 104);
        close.Node.AnchorAt(0, 1).Pivot(0, 1).At(30, -30);
        close.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Serie_Close());

        // A lane as wide as the portrait page along the page's left edge: out of sight to the left of it stays
        // out of the window, however wide the page.
        var lane = page.AddChild("element_LockedLane").Anchors(0, 1, 0, 1).Pivot(0, 1).Size(1080, 400);
        var banner = lane.AddChild("element_Locked").Anchors(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(Manager_Lobby.LockedHiddenX, -150).Size(980, 170);
        banner.AddPicture(Color.White, ShellStyle.Art(world, "ui/banner"), PictureType.Sliced).RaycastTarget = false;
        banner.AddChild("Icon").AnchorAt(0, 0.5f).At(80, 0).Size(72, 72).AddPicture(theme.Palette.Honey, m.sprite_Locked).RaycastTarget = false;
        m.label_Serie_Locked = ShellWidgets.Text(banner.AddChild("label_Serie_Locked").Stretch(150, 10, 50, 10), theme.Type.Info, theme.Palette.Cream, style: FontStyle.Bold);
        m.element_Locked = banner;

        // Off the left edge is still in view beside a portrait column in a landscape window: it waits unseen.
        banner.SetActive(false);
        page.SetActive(false);
    }

    // Dark enough for the title's cream on the brightest part of any cover.
    private const float ScrimAlpha = 0.8f;

    /// <summary>The night look of the engine's plain selector.</summary>
    private static void Restyle(Theme theme, Dropdown dropdown)
    {
        var node = dropdown.Node;
        node.GetComponent<Picture>()!.Color = theme.Palette.CardHigh;
        dropdown.CaptionText!.Color = theme.Palette.Cream;
        dropdown.CaptionText.FontStyle = FontStyle.Bold;
        if (node.Find("Arrow")?.GetComponent<Label>() is { } arrow)
        {
            arrow.Color = theme.Palette.Honey;
            arrow.FontSize = theme.Type.Caption;
        }

        var template = dropdown.Template!.Node;
        template.GetComponent<Picture>()!.Color = theme.Palette.CardHigh;
        if (template.FindDescendant("Item Label")?.GetComponent<Label>() is { } item)
        {
            item.Color = theme.Palette.Cream;
        }

        if (template.FindDescendant("Item")?.GetComponent<Button>() is { } itemButton)
        {
            itemButton.HighlightedColor = theme.Palette.Plum;
        }

        if (template.FindDescendant("Checkmark")?.GetComponent<Picture>() is { } check)
        {
            check.Color = theme.Palette.Honey;
        }
    }

    /// <summary>
    /// An episode row, children in the order the controller reads them: the picture (its first child the
    /// progress veil), the number, the name, the status icon. The picture starts with the closed tint.
    /// </summary>
    private static Node EpisodeTemplate(World world)
    {
        var theme = Theme.Of(world);
        var row = new Node(EpisodeRow).Size(0, 200);
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = 200);
        var face = row.AddPicture(Color.White, ShellStyle.Art(world, "ui/row"), PictureType.Sliced);
        row.AddComponent<Button>().Target = face;
        var picture = row.AddChild("image_Episode").AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(20, 0).Size(160, 160);
        picture.AddPicture(theme.Palette.LockedPicture).RaycastTarget = false;
        var veil = picture.AddChild("image_Progress").Stretch().AddPicture(theme.Palette.Night.WithAlpha(0.35f), null, PictureType.Filled);
        veil.FillOrigin = FillOrigin.Right;
        veil.FillAmount = 0;
        veil.RaycastTarget = false;
        ShellWidgets.Text(row.AddChild("label_Number").Stretch(210, 110, 130, 26), theme.Type.Caption, theme.Palette.Plum, style: FontStyle.Bold);
        ShellWidgets.Text(row.AddChild("label_Name").Stretch(210, 30, 130, 80), theme.Type.Large, theme.Palette.Ink, style: FontStyle.Bold);
        var icon = row.AddChild("image_Status").AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-40, 0).Size(72, 72);
        icon.AddPicture(theme.Palette.Plum).RaycastTarget = false;
        icon.SetActive(false);
        return row;
    }
}
