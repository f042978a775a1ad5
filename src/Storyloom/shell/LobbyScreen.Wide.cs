using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>
/// The lobby's geometry in a landscape or square window: the menu as a rail down the left side, the
/// home page's featured series beside a grid of the reader's episodes, the series page under a wide
/// banner with its description beside the season's rows, and search and options as centred cards.
/// Every piece is the portrait one moved: the portrait places are taken as built, so a portrait window
/// draws exactly what it drew before.
/// </summary>
public static partial class LobbyScreen
{
    /// <summary>The width of the navigation rail of a wide window, in layout units.</summary>
    public const float RailWidth = 220;

    /// <summary>The height of one tab on the rail.</summary>
    private const float RailTabHeight = 190;

    /// <summary>The featured column's width: the portrait card's, which its cover and texts are drawn for.</summary>
    private const float FeaturedWidth = 1080;

    /// <summary>The narrowest cell of the episodes grid: the portrait row's width, which every episode's name and state line fit.</summary>
    private const float LibraryCellWidth = 960;

    /// <summary>The series banner's height.</summary>
    private const float BannerHeight = 700;

    /// <summary>The width of the search and options cards: a comfortable line of text, not the window's width.</summary>
    public const float CardWidth = 1320;

    /// <summary>Where the picture's interesting band sits, as a share of its height from the top (the lighthouse's lamp).</summary>
    private const float BannerFocus = 0.3f;

    private static void Wide(World world, Node canvas, Manager_Lobby m)
    {
        var layout = canvas.AddComponent<LobbyLayout>(l =>
        {
            l.LobbyCanvas = canvas.GetComponent<Canvas>();
            l.HomeContent = m.rect_HomeContent;
            l.SerieContent = m.scroll_Serie?.Content;
            l.Search = m.element_Search;
            l.Options = m.element_Option;
        });
        m.layout_Lobby = layout;
        WideRail(canvas, layout);
        WideHome(canvas, m, layout);
        WideSerie(world, m, layout);
        WideCards(world, canvas, m, layout);
        WidePopups(m, layout);
        WideLocked(m, layout);
    }

    private static void WideRail(Node canvas, LobbyLayout layout)
    {
        var bar = canvas.Find("element_Menu")!;
        Pose(layout, bar, new(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(RailWidth, 0)));
        Pose(layout, bar.Find("Rule")!, new(new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new(2, 0)));
        var tabs = bar.Find("Tabs")!;
        Pose(layout, tabs, new(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -60), new(0, 3 * RailTabHeight)));
        var group = tabs.GetComponent<HorizontalLayoutGroup>()!;
        layout.Switches.Add(wide => group.Enabled = !wide);
        for (var i = 0; i < tabs.ChildCount; i++)
        {
            Pose(layout, tabs[i], new(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -i * RailTabHeight), new(0, RailTabHeight)));
        }
    }

    /// <summary>Home: the featured block in a column of its own on the left, the reader's episodes as a grid on the right.</summary>
    private static void WideHome(Node canvas, Manager_Lobby m, LobbyLayout layout)
    {
        var page = canvas.Find("element_Home")!;
        Pose(layout, page, new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(RailWidth / 2, 0), new(-RailWidth, 0)));
        var content = m.rect_HomeContent!.Node;
        var columns = Columns(content, "element_HomeColumns", 30);
        var left = columns.Left;
        var moves = new List<Action<bool>>();
        Move(moves, content.Find("label_FeaturedSeries_TitleBlock")!, left);
        Move(moves, content.Find("element_Featured")!, left);
        Move(moves, content.Find("label_Library_TitleBlock")!, columns.Right);
        Move(moves, m.parent_Library!, columns.Right);
        Move(moves, content.Find("element_More")!, columns.Right);

        var grid = m.parent_Library!.GetComponent<GridLayoutGroup>()!;
        // The grid takes the column it is given: its cells, not its own width, decide how many go on a line.
        var gridElement = m.parent_Library!.AddComponent<LayoutElement>();
        var homeLayout = m.layout_Home!;
        var padding = homeLayout.Padding;
        var element = left.GetComponent<LayoutElement>()!;

        // Side by side while the featured card and one cell of the grid fit beside each other at their designed
        // widths; a narrower window (a square one) stacks them in a column of the portrait width in the middle.
        var besides = false;
        void Arrange(bool wide, float width)
        {
            var room = width - RailWidth;
            var side = wide && room >= FeaturedWidth + LibraryCellWidth + grid.Padding.Horizontal;
            if (side != besides || !wide)
            {
                besides = side;
                foreach (var move in moves)
                {
                    move(side);
                }

                columns.Node.SetActive(side);
            }

            layout.EpisodesScroll = side ? 0 : null;

            grid.Constraint = wide ? GridConstraint.Flexible : GridConstraint.FixedColumnCount;
            grid.CellSize = new Vector2(wide ? LibraryCellWidth : 0, grid.CellSize.Y);
            gridElement.MinWidth = wide ? 0 : -1;
            var inset = wide && !side ? MathF.Max(0, (room - FeaturedWidth) / 2) : 0;
            homeLayout.Padding = new RectOffset(padding.Left + inset, padding.Right + inset, padding.Top, padding.Bottom);
            element.MinWidth = FeaturedWidth;
            element.PreferredWidth = FeaturedWidth;
        }

        layout.Switches.Add(wide => Arrange(wide, 0));
        layout.Refits.Add(width => Arrange(true, width));
    }

    /// <summary>The series page: the hero art as a banner across the page, the description and the play button beside the season's rows.</summary>
    private static void WideSerie(World world, Manager_Lobby m, LobbyLayout layout)
    {
        var content = m.scroll_Serie!.Content!.Node;
        var coverBlock = content.Find("element_Serie_Cover")!;
        var coverElement = coverBlock.GetComponent<LayoutElement>()!;
        var portraitHeight = coverElement.PreferredHeight;
        layout.Switches.Add(wide => coverElement.PreferredHeight = wide ? BannerHeight : portraitHeight);

        var cover = m.image_Serie_Cover!;
        var hero = cover.Sprite;
        Pose(layout, cover.Node, new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero));
        layout.Switches.Add(wide =>
        {
            if (!wide)
            {
                cover.Sprite = hero;
            }
        });
        layout.Refits.Add(width => cover.Sprite = CoverArt.BandOf(hero, width / BannerHeight, BannerFocus));
        Pose(layout, coverBlock.Find("image_Serie_Scrim")!, new(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 320)));

        // A portrait cover fades into the page by its own drawing; a band cut out of it needs the fade added.
        var theme = Theme.Of(world);
        var fade = coverBlock.AddChild("image_Serie_BannerFade").Anchors(0, 0, 1, 0).Pivot(0.5f, 0);
        fade.Rect.SizeDelta = new Vector2(0, 140);
        fade.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Night.WithAlpha(0), theme.Palette.Night)).RaycastTarget = false;
        fade.SetParent(coverBlock, cover.Node.SiblingIndex + 1);
        fade.SetActive(false);
        layout.Switches.Add(wide => fade.SetActive(wide));

        var columns = Columns(content, "element_Serie_Columns", 28);
        Move(layout, content.Find("label_Serie_AuthorAndAudioBox")!, columns.Left);
        Move(layout, content.Find("label_Serie_DescriptionBox")!, columns.Left);
        var play = content.Find("element_Serie_Play")!;
        Move(layout, play, columns.Left);
        Move(layout, content.Find("element_Serie_Season")!, columns.Right);
        Move(layout, m.parent_Episodes!, columns.Right);
        layout.Switches.Add(wide => columns.Node.SetActive(wide));
        Pose(layout, play.Find(SeriePlayButton)!, new(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-120, 140)));

        // The description takes two fifths of the page, the rows the rest.
        var element = columns.Left.GetComponent<LayoutElement>()!;
        layout.Refits.Add(width =>
        {
            element.MinWidth = width * 0.4f;
            element.PreferredWidth = width * 0.4f;
        });
    }

    /// <summary>Search, options and the reading page over them: a card of a readable width in the middle of the room beside the rail, over a shade of the page below.</summary>
    private static void WideCards(World world, Node canvas, Manager_Lobby m, LobbyLayout layout)
    {
        var theme = Theme.Of(world);
        var shade = canvas.AddChild("element_WideShade").Stretch(RailWidth, 0, 0, 0);
        shade.SetParent(canvas, m.element_Search!.SiblingIndex);
        shade.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Navy, theme.Palette.Night)).RaycastTarget = true;
        shade.SetActive(false);
        layout.Shade = shade;
        var card = world.Art.RoundedBox(36);
        foreach (var page in new[] { m.element_Search, m.element_Option, m.element_ReadingPage })
        {
            if (page is null)
            {
                continue;
            }

            Pose(layout, page, new(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), new(RailWidth / 2, 0), new(CardWidth, -160)));
            var face = page.GetComponent<Picture>()!;
            var (color, sprite, type) = (face.Color, face.Sprite, face.Type);

            // The reading page's rows are cards themselves: its own card is the night under them, so they stand out.
            var wideColor = page == m.element_ReadingPage ? theme.Palette.Night : theme.Palette.Card;
            layout.Switches.Add(wide =>
            {
                face.Color = wide ? wideColor : color;
                face.Sprite = wide ? card : sprite;
                face.Type = wide ? PictureType.Sliced : type;
            });
        }
    }

    /// <summary>Two columns under one laid-out parent, shown only in the wide geometry: a left one of a set width and a right one that takes the rest.</summary>
    private static (Node Node, Node Left, Node Right) Columns(Node content, string name, float spacing)
    {
        var node = content.AddChild(name);
        node.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        var left = node.AddChild("Left").Column(spacing, new RectOffset(0, 0, 0, 0));
        left.AddComponent<LayoutElement>(e => e.FlexibleWidth = 0);
        var right = node.AddChild("Right").Column(spacing, new RectOffset(0, 0, 0, 0));
        right.AddComponent<LayoutElement>(e =>
        {
            e.MinWidth = 0;
            e.PreferredWidth = 0;
            e.FlexibleWidth = 1;
        });
        node.SetActive(false);
        return (node, left, right);
    }

    /// <summary>Gives <paramref name="node"/> its wide place, keeping the place it was built with for portrait.</summary>
    private static void Pose(LobbyLayout layout, Node node, RectPose wide) => RectPose.Follow(layout.Switches, node.Rect, wide);

    /// <summary>Moves <paramref name="node"/> under <paramref name="wideParent"/> in the wide geometry and back to its built place in portrait.</summary>
    private static void Move(LobbyLayout layout, Node node, Node wideParent) => Move(layout.Switches, node, wideParent);

    private static void Move(List<Action<bool>> switches, Node node, Node wideParent)
    {
        var parent = node.Parent!;
        var index = node.SiblingIndex;
        switches.Add(wide =>
        {
            if (wide)
            {
                node.SetParent(wideParent);
            }
            else
            {
                node.SetParent(parent, index);
            }
        });
    }
}
