/*
 * Builds the node tree of the history overlay and the two kinds of row that go in its list. Build
 * makes the fixed frame (backdrop, title, close button, scroll view, empty-list message) and
 * returns it hidden. SlotRow and PickRow each append one row to the content node they are given
 * and fix its height from the measured text, so the caller must pass the width the row will really
 * have. SlotRow also hands out its thumbnail, which Show fills once a sprite is at hand. Nothing
 * is kept here between calls.
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The history panel over the story view: a title, a close button and a scrolling list of what this
/// reading showed and picked. Its rows are made when it opens (see <c>Manager_Episode.OpenHistory</c>).
/// </summary>
internal static class HistoryPanelTemplate
{
    public const string Root = "element_History";
    public const string Title = "label_HistoryTitle";
    public const string Empty = "label_HistoryEmpty";
    public const string Close = "button_HistoryClose";
    public const string Scroll = "scroll_History";
    public const string GoBack = "button_GoBackHere";

    /// <summary>Top and bottom room of the sheet, for the title and the screen's edge.</summary>
    public const float TitleHeight = 170;

    public static Node Build(World world, Node canvas, Action close)
    {
        var root = canvas.AddChild(Root).Stretch();
        // The backdrop covers the whole canvas and takes raycasts, so a touch between the controls
        // lands on it rather than on the story below.
        root.AddPicture(Theme.Of(world).Palette.Night).RaycastTarget = true;
        root.AddChild(Title).TopBand(TitleHeight, -20)
            .AddLabel("History", Theme.Of(world).Type.Title, Theme.Of(world).Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;

        var shut = root.AddChild(Close).AnchorAt(1, 1).At(-70, -70).Size(100, 100);
        var face = shut.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        // The icon lies over the button's face; it ignores raycasts so that the press reaches the
        // face.
        shut.AddChild("Icon").Stretch(28, 28, 28, 28).AddPicture(Theme.Of(world).Palette.Cream, PlayerStyle.Art(world, "ui/icon_close")).RaycastTarget = false;
        var button = shut.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(close);

        var scroll = Widgets.ScrollView(root, Scroll, spacing: 24, padding: new RectOffset(40, 40, 20, 60));
        scroll.Node.Stretch(0, 0, 0, TitleHeight);
        scroll.MovementType = MovementType.Clamped;
        if (scroll.Content?.Node.GetComponent<VerticalLayoutGroup>() is { } rows)
        {
            // Each row is as high as its texts need.
            rows.ChildControlHeight = true;
            // Rows keep their own preferred height; with expansion on, a short list would be
            // spread over the whole view.
            rows.ChildForceExpandHeight = false;
        }

        root.AddChild(Empty).Stretch(60, 0, 60, TitleHeight)
            .AddLabel("Nothing has been read yet.", Theme.Of(world).Type.Large, Theme.Of(world).Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Italic;
        // Starts hidden: whoever opens the history has to activate it.
        root.SetActive(false);
        return root;
    }

    /// <summary>A slot read: its picture, small, beside its texts as they were shown.</summary>
    public static Node SlotRow(Node content, float width, string texts, out Picture thumbnail)
    {
        const float Picture = 150;
        var row = content.AddChild("Row");
        var label = row.AddChild("Text").Stretch(Picture + 30, 0, 0, 0)
            .AddLabel(texts, Theme.Of(content.World!).Type.Info, Theme.Of(content.World!).Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Top);
        label.RichText = true;
        // The text is measured at the width its insets leave: a 900 wide row gives 720. The 9:16
        // thumbnail, about 267 high, sets the minimum, so short texts never cut it off.
        var height = MathF.Max(Picture * 16 / 9, label.GetPreferredHeight(width - Picture - 30));
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
        var frame = row.AddChild("Picture").AnchorAt(0, 1).Pivot(0, 1).At(0, 0).Size(Picture, Picture * 16 / 9);
        thumbnail = frame.AddPicture(Theme.Of(content.World!).Palette.Navy);
        return row;
    }

    /// <summary>A pick: the option taken, its share, and the way back to its panel.</summary>
    public static Node PickRow(World world, Node content, float width, string text, string goBack, Action? back)
    {
        var row = content.AddChild("Pick");
        row.AddPicture(Color.White, PlayerStyle.Art(world, "ui/choice_button"));
        // With a way back, the right inset of 390 holds the 350 wide button, its 20 margin and a
        // 20 gap.
        var label = row.AddChild("Text").Stretch(30, 0, back is null ? 30 : 390, 0)
            .AddLabel(text, Theme.Of(world).Type.Info, Theme.Of(world).Palette.Ink, HorizontalAlignment.Left, VerticalAlignment.Middle);
        label.FontStyle = FontStyle.Bold;
        // The 60 or 420 taken off is the sum of the text's left and right insets and must change
        // with them. A text 60 high gives 100, raised to 120; one 130 high gives 170.
        var height = MathF.Max(120, label.GetPreferredHeight(width - (back is null ? 60 : 420)) + 40);
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
        if (back is not null)
        {
            var node = row.AddChild(GoBack).AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-20, 0).Size(350, 90);
            node.AddPicture(Color.White, PlayerStyle.Art(world, "ui/button"));
            node.AddChild("Label").Stretch(16, 0, 16, 0)
                .AddLabel(goBack, 32, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
            var button = node.AddComponent<Button>();
            button.Target = node.GetComponent<Picture>();
            button.OnClick.Set(back);
        }

        return row;
    }

    /// <summary>The picture drawn to the thumbnail's frame.</summary>
    public static void Show(Picture thumbnail, Sprite? sprite)
    {
        if (sprite is null)
        {
            // Without a sprite the thumbnail keeps its plain navy fill.
            return;
        }

        thumbnail.Sprite = sprite;
        // The navy tint would colour the sprite, so it is reset to white.
        thumbnail.Color = Color.White;
    }

}
