using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>The shell's recurring pieces, drawn with the packaged art: buttons, the loading bar, the spinner, popups.</summary>
internal static class ShellWidgets
{
    /// <summary>
    /// Sizes a node stretched across its parent's width: <paramref name="inset"/> narrower than the
    /// parent (half on each side) and <paramref name="height"/> tall, whatever the parent's size now.
    /// </summary>
    public static Node Band(this Node node, float inset, float height)
    {
        node.Rect.SizeDelta = new Vector2(-inset, height);
        return node;
    }

    /// <summary>
    /// Makes <paramref name="node"/> a column whose children take its whole width and their own
    /// preferred heights, <paramref name="spacing"/> apart inside <paramref name="padding"/>.
    /// </summary>
    public static Node Column(this Node node, float spacing, RectOffset padding)
    {
        node.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.Padding = padding;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
        });
        return node;
    }

    /// <summary>A label filling <paramref name="node"/>.</summary>
    public static Label Text(Node node, float size, Color color, HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Middle, FontStyle style = FontStyle.Regular)
    {
        var label = node.AddLabel("", size, color, horizontal, vertical);
        label.FontStyle = style;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The warm pill button of the app, with a centred bold caption named <paramref name="labelName"/>.</summary>
    public static Button Pill(World world, Node parent, string name, string labelName, float width, float height, float? fontSize = null, string? icon = null)
    {
        var node = parent.AddChild(name).Size(width, height);
        var face = node.AddPicture(Color.White, ShellStyle.Art(world, "ui/button"), PictureType.Sliced);
        var inset = icon is null ? 30f : 100f;
        Text(node.AddChild(labelName).Stretch(inset, 0, 30, 0), fontSize ?? Theme.Of(world).Type.Button, Color.White, HorizontalAlignment.Center, style: FontStyle.Bold);
        if (icon is not null)
        {
            node.AddChild("Icon").AnchorAt(0, 0.5f).At(54, 0).Size(60, 60).AddPicture(Color.White, ShellStyle.Art(world, icon)).RaycastTarget = false;
        }

        var button = node.AddComponent<Button>();
        button.Target = face;
        return button;
    }

    /// <summary>A quiet outlined button for the second choice of a popup.</summary>
    public static Button Outline(Node parent, string name, string labelName, float width, float height, Color color, float? fontSize = null)
    {
        var node = parent.AddChild(name).Size(width, height);
        var world = parent.World ?? throw new InvalidOperationException("a popup button needs a live parent");
        var frame = node.AddPicture(color.WithAlpha(0.9f), world.Art.RoundedFrame(44, 3));
        Text(node.AddChild(labelName).Stretch(24, 0, 24, 0), fontSize ?? Theme.Of(world).Type.Lead, color, HorizontalAlignment.Center);
        var button = node.AddComponent<Button>();
        button.Target = frame;
        return button;
    }

    /// <summary>A round dark button holding an icon, as the episode screen's home button.</summary>
    public static Button Round(World world, Node parent, string name, string icon, float size = 100)
    {
        var theme = Theme.Of(world);
        var node = parent.AddChild(name).Size(size, size);
        var face = node.AddPicture(Color.White, ShellStyle.Art(world, "ui/round_button"));
        var inset = size * 0.26f;
        node.AddChild("Icon").Stretch(inset, inset, inset, inset).AddPicture(theme.Palette.Cream, ShellStyle.Art(world, icon)).RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.Target = face;
        return button;
    }

    /// <summary>A turning spinner.</summary>
    public static Node Spinner(World world, Node parent, float size = 140)
    {
        var spinner = parent.AddChild("Spinner").Pivot(0.5f, 0.5f).Size(size, size);
        spinner.AddPicture(Color.White, ShellStyle.Art(world, "ui/spinner")).RaycastTarget = false;
        spinner.AddComponent<RotateOverTime>(r => r.thisRect = spinner.Rect);
        return spinner;
    }

    /// <summary>The loading bar: a track with a left-filled bar inside, and the caption under it.</summary>
    public static (Picture Filler, Label Caption) LoadingBar(World world, Node parent, float y)
    {
        var theme = Theme.Of(world);
        var track = parent.AddChild("Track").AnchorAt(0.5f, 0).At(0, y).Size(660, 48);
        track.AddPicture(Color.White, ShellStyle.Art(world, "ui/loading_track"), PictureType.Sliced).RaycastTarget = false;
        var filler = track.AddChild("image_LoadingFiller").Stretch(10, 10, 10, 10)
            .AddPicture(Color.White, ShellStyle.Art(world, "ui/loading_fill"), PictureType.Filled);
        filler.FillOrigin = FillOrigin.Left;
        filler.FillAmount = 0;
        filler.RaycastTarget = false;
        var captionNode = parent.AddChild("label_Loading").AnchorAt(0.5f, 0).At(0, y - 80).Size(800, 60);
        var caption = Text(captionNode, theme.Type.Info, theme.Palette.Honey, HorizontalAlignment.Center, style: FontStyle.Bold);
        return (filler, caption);
    }

    /// <summary>The series' art over the night behind a screen, melting into it below; a wide window crops it to a band (see <see cref="CoverArt"/>).</summary>
    public static void CoverBackdrop(World world, Node parent)
    {
        var theme = Theme.Of(world);
        parent.AddPicture(theme.Palette.Night).RaycastTarget = true;
        var art = parent.AddChild("image_Art").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, 0);
        art.Rect.SizeDelta = new Vector2(0, CoverArt.PortraitHeight);
        var picture = art.AddPicture(Color.White, ShellStyle.Art(world, "covers/hero"));
        picture.RaycastTarget = false;

        // The whole picture fades into the night by its own drawing; a band cut out of it needs the fade added.
        var fade = art.AddChild("image_ArtFade").Anchors(0, 0, 1, 0).Pivot(0.5f, 0);
        fade.Rect.SizeDelta = new Vector2(0, 160);
        fade.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Night.WithAlpha(0), theme.Palette.Night)).RaycastTarget = false;
        fade.SetActive(false);
        art.AddComponent<CoverArt>(c =>
        {
            c.Art = picture;
            c.Whole = picture.Sprite;
            c.Fade = fade;
        });
    }

    /// <summary>
    /// A modal popup of the quit kind: a dimmed backdrop that eats presses and a card (the scalable
    /// "Container") with a question and two buttons, yes first, the keyboard's focus on "no". A
    /// <paramref name="destructive"/> popup makes "no" the warm default and marks "yes" in the danger colour.
    /// </summary>
    public static Popup Popup(World world, Node parent, string name, string questionName, string yesName, string yesLabel, string noName, string noLabel, bool destructive = false)
    {
        var theme = Theme.Of(world);
        var panel = parent.AddChild(name).Stretch();
        panel.AddPicture(theme.Palette.Night.WithAlpha(0.72f)).RaycastTarget = true;
        var container = panel.AddChild("Container").AnchorAt(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(880, 560);
        container.AddPicture(Color.White, ShellStyle.Art(world, "ui/panel"), PictureType.Sliced);
        // A reset's question says what is lost, in more words than "quit?": a step smaller, it keeps clear of the buttons.
        var question = Text(container.AddChild(questionName).Stretch(70, 250, 70, 60), destructive ? theme.Type.Large : theme.Type.Heading, theme.Palette.Cream, HorizontalAlignment.Center, style: FontStyle.Bold);
        var yes = destructive
            ? Outline(container, yesName, yesLabel, 340, 120, theme.Palette.Coral, theme.Type.Lead)
            : Pill(world, container, yesName, yesLabel, 340, 120, theme.Type.Button);
        yes.Node.AnchorAt(0.5f, 0).At(-185, 130);
        var no = destructive
            ? Pill(world, container, noName, noLabel, 340, 120, theme.Type.Button)
            : Outline(container, noName, noLabel, 340, 120, theme.Palette.Cream);
        no.Node.AnchorAt(0.5f, 0).At(185, 130);
        panel.AddComponent<PopupFocus>(f =>
        {
            f.Buttons = [(yes, FocusRing(world, yes.Node)), (no, FocusRing(world, no.Node))];
            f.SafeAnswer = 1;
        });
        container.Rect.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        return new Popup(panel, container.Rect, question, yes, no);
    }

    /// <summary>The ring drawn round a button while the keyboard's focus is on it.</summary>
    private static Node FocusRing(World world, Node button)
    {
        var ring = button.AddChild("Focus").Stretch(-12, -12, -12, -12);
        ring.AddPicture(Theme.Of(world).Palette.Honey, world.Art.RoundedFrame(70, 5)).RaycastTarget = false;
        ring.SetActive(false);
        return ring;
    }
}
