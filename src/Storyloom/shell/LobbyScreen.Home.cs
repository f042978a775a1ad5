using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

public static partial class LobbyScreen
{
    public const string LibraryRow = "template_Library";

    /// <summary>The home page: the app's name, the featured series with its read button, the reader's episodes, and a closing card.</summary>
    private static void Home(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var page = canvas.AddChild("element_Home").Stretch(0, theme.Space.MenuHeight, 0, 0);
        // Sized so the featured block and the first row of the reader's episodes both show above the menu of a 9:16 window.
        var (scroll, content, layout) = Scroller(page, "scroll_Home", 30, new RectOffset(0, 0, 24, 220));
        m.scroll_Home = scroll;
        m.rect_HomeContent = content.Rect;
        m.layout_Home = layout;

        var header = Block(content, "Header", 190);
        var brand = ShellWidgets.Text(header.AddChild("label_Brand").Stretch(60, 80, 60, 0), theme.Type.Brand, theme.Palette.Cream, style: FontStyle.Bold);
        brand.Text = "Storyloom";
        Localised(m, ShellWidgets.Text(header.AddChild("label_Tagline").Stretch(62, 0, 60, 110), theme.Type.Small, theme.Palette.Mist, style: FontStyle.Italic), "home", "tagline");

        m.label_FeaturedSeries_Title = Heading(theme, content, "label_FeaturedSeries_Title", 80);
        Featured(world, content, m);

        m.label_Library_Title = Heading(theme, content, "label_Library_Title", 80);
        var library = content.AddChild("parent_Library");
        // A grid of one full-width column in portrait, so a wide window only changes its cell width (see Wide).
        library.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 1;
            g.CellSize = new Vector2(0, 210);
            g.Spacing = new Vector2(24, 24);
            g.ExpandCells = true;
            g.Padding = new RectOffset(60, 60, 0, 0);
        });
        m.parent_Library = library;
        m.template_Library = LibraryTemplate(world);

        var more = Block(content, "element_More", 520);
        var card = more.AddChild("Card").Stretch(60, 0, 60, 0);
        card.AddPicture(Color.White, ShellStyle.Art(world, "ui/panel"), PictureType.Sliced).RaycastTarget = false;
        card.AddChild("Icon").AnchorAt(0.5f, 1).At(0, -70).Size(150, 150).AddPicture(theme.Palette.Honey, ShellStyle.Art(world, "ui/icon_book") ?? ShellStyle.Art(world, "ui/end_badge")).RaycastTarget = false;
        Localised(m, ShellWidgets.Text(card.AddChild("label_More_Title").TopBand(80, -240), theme.Type.Heading, theme.Palette.Honey, HorizontalAlignment.Center, style: FontStyle.Bold), "home", "moreTitle");
        Localised(m, ShellWidgets.Text(card.AddChild("label_More").Stretch(70, 40, 70, 330), theme.Type.Small, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Top), "home", "more");
    }

    /// <summary>The featured block: the cover, the series' title and a line of its story, and the read button that opens its page.</summary>
    private static void Featured(World world, Node content, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var block = Block(content, "element_Featured", 1006);
        var card = block.AddChild("Card").Stretch(60, 0, 60, 0);
        card.AddPicture(theme.Palette.Card, world.Art.RoundedBox(36)).RaycastTarget = true;
        var cover = card.AddChild("image_Featured").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, 0);
        cover.Rect.SizeDelta = new Vector2(0, CoverHeight);
        cover.AddPicture(Color.White, TopOf(ShellStyle.Art(world, "covers/serie"), CoverAspect)).RaycastTarget = false;
        var shade = cover.AddChild("Shade").Anchors(0, 0, 1, 0).Pivot(0.5f, 0);
        shade.Rect.SizeDelta = new Vector2(0, 260);
        shade.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Card.WithAlpha(0), theme.Palette.Card)).RaycastTarget = false;

        m.label_Featured_Title = ShellWidgets.Text(card.AddChild("label_Featured_Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -CoverHeight - 10).Band(100, 90), theme.Type.Feature, theme.Palette.Cream, style: FontStyle.Bold);
        var blurb = ShellWidgets.Text(card.AddChild("label_Featured_Blurb").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -CoverHeight - 108).Band(100, 130), theme.Type.Small, theme.Palette.Mist, vertical: VerticalAlignment.Top);
        blurb.LineSpacing = 1.1f;
        m.label_Featured_Blurb = blurb;

        var read = ShellWidgets.Pill(world, card, ReadButton, "label_Read", 420, 128, theme.Type.Heading, icon: "ui/icon_play");
        read.Node.AnchorAt(0, 0).Pivot(0, 0).At(50, 50);
        read.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Serie(0));
        m.label_Read = read.Node.Find("label_Read")!.GetComponent<Label>();

        // The whole card opens the page too, as a store's card does.
        var open = card.AddComponent<Button>();
        open.Target = card.GetComponent<Picture>();
        open.HighlightedColor = Color.White;
        open.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Serie(0));
    }

    // The cover's band on the featured card, and the width-to-height shape it shows of the picture: its top part.
    private const float CoverHeight = 560;
    private const float CoverAspect = 960f / CoverHeight;

    /// <summary>The top part of <paramref name="picture"/> in the shape <paramref name="aspect"/> (width over height), so a shorter band crops instead of squashing.</summary>
    private static Sprite? TopOf(Sprite? picture, float aspect)
    {
        if (picture is null)
        {
            return null;
        }

        var height = Math.Clamp((int)MathF.Round(picture.PixelWidth / aspect), 1, picture.PixelHeight);
        return height == picture.PixelHeight ? picture : new Sprite(picture.Texture, picture.X, picture.Y, picture.PixelWidth, height, picture.Name) { Border = picture.Border };
    }

    /// <summary>A row of the reader's episodes: picture, title, where it stands, and a progress bar.</summary>
    private static Node LibraryTemplate(World world)
    {
        var theme = Theme.Of(world);
        var row = new Node(LibraryRow).Size(0, 210);
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = 210);
        var face = row.AddPicture(Color.White, ShellStyle.Art(world, "ui/row"), PictureType.Sliced);
        row.AddComponent<Button>().Target = face;
        var picture = row.AddChild("image_Episode").AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(22, 0).Size(166, 166);
        picture.AddPicture(Color.White).RaycastTarget = false;
        ShellWidgets.Text(row.AddChild("label_Name").Stretch(220, 100, 130, 34), theme.Type.Info, theme.Palette.Ink, style: FontStyle.Bold);
        ShellWidgets.Text(row.AddChild("label_State").Stretch(220, 56, 130, 110), theme.Type.Caption, theme.Palette.Plum);
        var track = row.AddChild("Track").Anchors(0, 0, 1, 0).Pivot(0, 0).At(220, 34);
        track.Rect.SizeDelta = new Vector2(-370, 14);
        track.AddPicture(theme.Palette.Ink.WithAlpha(0.15f), world.Art.RoundedBox(7)).RaycastTarget = false;
        var fill = track.AddChild("image_Progress").Stretch().AddPicture(theme.Palette.Amber, world.Art.RoundedBox(7), PictureType.Filled);
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        row.AddChild("image_Status").AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-40, 0).Size(72, 72).AddPicture(theme.Palette.Plum).RaycastTarget = false;
        return row;
    }
}
