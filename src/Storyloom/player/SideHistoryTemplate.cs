using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The history beside the column of a wide window: a title over a scrolling list, in the left side
/// panel's content. Its rows are the history panel's, laid out for a card whose width follows the window;
/// its texts are a step larger than the column's, since the window's unit is smallest in a short window.
/// </summary>
internal static class SideHistoryTemplate
{
    public const string Title = "label_SideHistoryTitle";
    public const string Empty = "label_SideHistoryEmpty";
    public const string Scroll = "scroll_SideHistory";
    public const string GoBack = "button_SideGoBackHere";

    private const float TitleHeight = SideControlsTemplate.TitleHeight;
    private const float GoBackHeight = 96;

    public static (Label Title, Label Empty, ScrollView Scroll) Build(World world, Node content, bool tabOnTheRight)
    {
        var theme = Theme.Of(world);
        var titleNode = content.AddChild(Title).TopBand(TitleHeight);
        SideControlsTemplate.TitleBand(titleNode, tabOnTheRight);
        var title = titleNode.AddLabel("History", theme.Type.Heading, theme.Palette.Honey, HorizontalAlignment.Left, VerticalAlignment.Middle);
        title.FontStyle = FontStyle.Bold;

        var scroll = Widgets.ScrollView(content, Scroll, spacing: 20, padding: new RectOffset(0, 0, 10, 20));
        scroll.Node.Stretch(0, 0, 0, TitleHeight + 10);
        scroll.MovementType = MovementType.Clamped;
        if (scroll.Content?.Node.GetComponent<VerticalLayoutGroup>() is { } rows)
        {
            // Each row is as high as its texts need.
            rows.ChildControlHeight = true;
            rows.ChildForceExpandHeight = false;
        }

        var empty = content.AddChild(Empty).Stretch(0, 0, 0, TitleHeight + 10)
            .AddLabel("Nothing has been read yet.", theme.Type.Body, theme.Palette.Cream.WithAlpha(0.8f), HorizontalAlignment.Left, VerticalAlignment.Top);
        empty.FontStyle = FontStyle.Italic;
        return (title, empty, scroll);
    }

    /// <summary>A slot read: its picture, small, beside its texts as they were shown.</summary>
    public static Node SlotRow(Node content, float width, string texts, out Picture thumbnail)
    {
        var theme = Theme.Of(content.World!);
        var picture = Math.Clamp(width * 0.22f, 72, 150);
        var row = content.AddChild("Row");
        var label = row.AddChild("Text").Stretch(picture + 24, 0, 0, 0)
            .AddLabel(texts, theme.Type.Body, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Top);
        label.RichText = true;
        var height = MathF.Max(picture * 16 / 9, label.GetPreferredHeight(width - picture - 24));
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
        var frame = row.AddChild("Picture").AnchorAt(0, 1).Pivot(0, 1).At(0, 0).Size(picture, picture * 16 / 9);
        thumbnail = frame.AddPicture(theme.Palette.Navy);
        return row;
    }

    /// <summary>
    /// A pick: the option taken with its share over the way back to its panel, which sits under the
    /// text so that a narrow card keeps both whole.
    /// </summary>
    public static Node PickRow(World world, Node content, float width, string text, string goBack, Action? back)
    {
        var theme = Theme.Of(world);
        var row = content.AddChild("Pick");
        row.AddPicture(Color.White, PlayerStyle.Art(world, "ui/choice_button"));
        var label = row.AddChild("Text").Stretch(28, 0, 28, 20)
            .AddLabel(text, theme.Type.Body, theme.Palette.Ink, HorizontalAlignment.Left, VerticalAlignment.Top);
        label.FontStyle = FontStyle.Bold;
        var textHeight = label.GetPreferredHeight(width - 56);
        var height = MathF.Max(110, textHeight + 40) + (back is null ? 0 : GoBackHeight + 20);
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
        if (back is not null)
        {
            var node = row.AddChild(GoBack).AnchorAt(1, 0).Pivot(1, 0).At(-20, 20).Size(MathF.Min(420, width - 40), GoBackHeight);
            node.AddPicture(Color.White, PlayerStyle.Art(world, "ui/button"));
            node.AddChild("Label").Stretch(16, 0, 16, 0)
                .AddLabel(goBack, theme.Type.Body, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
            var button = node.AddComponent<Button>();
            button.Target = node.GetComponent<Picture>();
            button.OnClick.Set(back);
        }

        return row;
    }
}
