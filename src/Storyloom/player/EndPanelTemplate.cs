using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The end-of-episode panel: it covers the story view (which the last tap cleared) with a card that
/// offers the next episode, or says more is coming, and the ways back to the series and home.
/// </summary>
internal static class EndPanelTemplate
{
    /// <summary>
    /// These names are the handles for finding the nodes in the built tree, so a lookup should go
    /// through them and not repeat the text.
    /// </summary>
    public const string SerieButton = "button_Serie";
    public const string HomeButton = "button_EndHome";
    public const string EpisodeTitle = "label_EpisodeTitle";

    public static Node Build(World world)
    {
        var theme = Theme.Of(world);
        var panel = new Node("EndPanel").Stretch();
        panel.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        panel.AddComponent<EndPanelShape>();
        panel.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Plum, theme.Palette.Night)).RaycastTarget = true;

        var card = panel.AddChild("Card").AnchorAt(0.5f, 0.5f).At(0, 20).Size(900, 940);
        card.AddPicture(Color.White, PlayerStyle.Art(world, "ui/panel"));
        card.AddChild("Badge").AnchorAt(0.5f, 1).At(0, 110).Size(220, 220).AddPicture(Color.White, PlayerStyle.Art(world, "ui/end_badge")).RaycastTarget = false;

        var title = card.AddChild("label_End").TopBand(90, -140)
            .AddLabel("End of the episode", theme.Type.Headline, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle);
        title.FontStyle = FontStyle.Bold;
        card.AddChild(EpisodeTitle).TopBand(70, -232)
            .AddLabel("", theme.Type.Large, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Italic;
        card.AddChild("Rule").AnchorAt(0.5f, 1).At(0, -330).Size(240, 4).AddPicture(theme.Palette.Honey.WithAlpha(0.5f), world.Art.RoundedBox(2)).RaycastTarget = false;

        var next = card.AddChild("element_NextEpisode").AnchorAt(0.5f, 1).At(0, -390).Size(680, 132);
        next.AddPicture(Color.White, PlayerStyle.Art(world, "ui/button"));
        var nextLabel = next.AddChild("label_Next").Stretch(40, 0, 110, 0)
            .AddLabel("Next episode", theme.Type.Heading, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle);
        nextLabel.FontStyle = FontStyle.Bold;
        next.AddChild("Icon").AnchorAt(1, 0.5f).At(-44, 0).Size(64, 64).AddPicture(Color.White, PlayerStyle.Art(world, "ui/icon_next")).RaycastTarget = false;
        next.AddComponent<Button>().Target = next.GetComponent<Picture>();

        // Not a button: a quiet line where the next episode will be.
        var soon = card.AddChild("element_Soon").AnchorAt(0.5f, 1).At(0, -390).Size(760, 132);
        soon.AddChild("label_Soon").Stretch(20, 0, 20, 0)
            .AddLabel("More is coming soon…", theme.Type.Button, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Italic;
        soon.SetActive(false);

        var serie = TextButton(world, card, SerieButton, "label_Serie", "See the series", -590, theme.Palette.Cream, theme.Type.Lead);
        var home = TextButton(world, card, HomeButton, "label_Home", "Back to home", -720, theme.Palette.Honey.WithAlpha(0.85f), theme.Type.Info);

        var references = panel.AddComponent<EndPanelReferences>(r =>
        {
            r.element_NextEpisode = next;
            r.element_Soon = soon;
        });
        serie.OnClick.Set(references.OnClick_AddSerie);
        home.OnClick.Set(() => Manager_Episode.instance?.OnClick_Home());
        return panel;
    }

    /// <summary>
    /// Writes the episode's name under the panel's title; without a name (an episode file played on its
    /// own) the line goes and everything under it moves up, so the card has no empty gap.
    /// </summary>
    public static void ShowEpisodeTitle(Node panel, string name)
    {
        if (panel.FindDescendant(EpisodeTitle) is not { } line || line.GetComponent<Label>() is not { } label)
        {
            return;
        }

        label.Text = name;
        var shown = name.Length > 0;
        if (line.ActiveSelf == shown || line.Parent is not { } card)
        {
            return;
        }

        line.SetActive(shown);
        var lift = shown ? -TitleLine : TitleLine;
        foreach (var row in card.Children)
        {
            if (row.Rect.AnchoredPosition.Y < line.Rect.AnchoredPosition.Y)
            {
                row.Rect.AnchoredPosition += new System.Numerics.Vector2(0, lift);
            }
        }

        card.Rect.SizeDelta -= new System.Numerics.Vector2(0, lift);
    }

    // The height the episode's name takes under the title, with its share of the spacing.
    private const float TitleLine = 66;

    /// <summary>
    /// Makes one framed text row at height y, measured from the card's top edge; the caller must
    /// set OnClick on the returned button.
    /// </summary>
    private static Button TextButton(World world, Node card, string name, string labelName, string caption, float y, Color color, float size)
    {
        var node = card.AddChild(name).AnchorAt(0.5f, 1).At(0, y).Size(620, 100);
        var frame = node.AddPicture(color.WithAlpha(0.9f), world.Art.RoundedFrame(44, 3));
        node.AddChild(labelName).Stretch(24, 0, 24, 0).AddLabel(caption, size, color, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var button = node.AddComponent<Button>();
        button.Target = frame;
        return button;
    }
}
