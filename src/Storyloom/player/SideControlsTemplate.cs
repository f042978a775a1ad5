using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>The reading controls beside the column: a title over a stack of labelled buttons.</summary>
internal static class SideControlsTemplate
{
    public const string Title = "label_SideControlsTitle";
    public const string List = "list_SideControls";

    public const float TitleHeight = 84;
    public const float RowHeight = 112;
    public const float RowSpacing = 16;

    /// <summary>The card's padding round a column of icons.</summary>
    public const float CompactPadding = 20;

    /// <summary>The width of the card of icons only: one square row and its padding.</summary>
    public const float IconCardWidth = RowHeight + (2 * CompactPadding);

    public static (Label Title, Node List) Build(World world, Node content, bool tabOnTheRight)
    {
        var theme = Theme.Of(world);
        var titleNode = content.AddChild(Title).TopBand(TitleHeight);
        TitleBand(titleNode, tabOnTheRight);
        var title = titleNode.AddLabel("Controls", theme.Type.Heading, theme.Palette.Honey, HorizontalAlignment.Left, VerticalAlignment.Middle);
        title.FontStyle = FontStyle.Bold;
        var list = content.AddChild(List).Stretch(0, 0, 0, TitleHeight + 20);
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = RowSpacing;
            g.ChildAlignment = Alignment.UpperCenter;
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandHeight = false;
        });
        return (title, list);
    }

    /// <summary>Keeps a title clear of the fold tab, which stands in the card's top corner by the column.</summary>
    public static void TitleBand(Node title, bool tabOnTheRight)
    {
        const float Tab = 100;
        var rect = title.Rect;
        rect.SizeDelta = rect.SizeDelta with { X = -Tab };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = tabOnTheRight ? -Tab / 2 : Tab / 2 };
    }

    /// <summary>The card's content as labelled rows under the title, or as icons alone in a slim card.</summary>
    public static void Arrange(Node content, Node title, Node list, bool iconsOnly)
    {
        if (iconsOnly)
        {
            content.Stretch(CompactPadding, CompactPadding, CompactPadding, CompactPadding);
            list.Stretch();
        }
        else
        {
            content.Stretch(SidePanel.Padding, SidePanel.Padding, SidePanel.Padding, SidePanel.TopPadding);
            list.Stretch(0, 0, 0, TitleHeight + 20);
        }

        title.SetActive(!iconsOnly);
    }

    /// <summary>A row with its icon before its name, or its icon alone in the middle (the name kept, out of sight, for the tooltip).</summary>
    public static void ArrangeRow(Picture icon, Label label, bool iconsOnly)
    {
        if (iconsOnly)
        {
            icon.Node.AnchorAt(0.5f, 0.5f).At(0, 0);
        }
        else
        {
            icon.Node.AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(30, 0);
        }

        label.Node.SetActive(!iconsOnly);
    }

    /// <summary>One control: an icon and its name on a row the whole card wide; the row's picture is its face.</summary>
    public static (Node Row, Picture Face, Picture Icon, Label Label) Row(World world, Node list, string name, string text, string icon)
    {
        var theme = Theme.Of(world);
        var row = list.AddChild(name);
        var face = row.AddPicture(theme.Palette.Card, world.Art.RoundedBox(24));
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = RowHeight);
        row.AddComponent<OpacityGroup>();
        var glyph = row.AddChild("Icon").AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(30, 0).Size(52, 52)
            .AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, icon));
        glyph.RaycastTarget = false;
        var label = row.AddChild("Label").Stretch(112, 0, 24, 0)
            .AddLabel(text, theme.Type.Lead, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Middle);
        label.FontStyle = FontStyle.Bold;
        return (row, face, glyph, label);
    }
}
