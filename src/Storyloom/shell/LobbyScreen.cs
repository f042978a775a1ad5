using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>
/// Builds the lobby (scene 1): the home, search and options tabs over the night backdrop, the bottom
/// menu, the series page that slides over them, the popups, and the loading overlay over everything,
/// then hands every piece to <see cref="Manager_Lobby"/>.
/// </summary>
public static partial class LobbyScreen
{
    public const string SoundButton = "button_Sound";
    public const string MenuHome = "button_Menu_Home";
    public const string MenuSearch = "button_Menu_Search";
    public const string MenuOption = "button_Menu_Option";
    public const string ReadButton = "button_Read";

    /// <summary>Pictures decoded in the background while the start-up screen shows its bar.</summary>
    public static IReadOnlyList<string> Preload { get; } =
        ["covers/hero", "covers/serie", "covers/E1", "covers/E2", "covers/E3", "covers/E4", "ui/row", "ui/panel", "ui/button", "ui/banner"];

    public static void Build(Scene scene, ShellSetup setup)
    {
        var world = scene.World;
        var theme = Theme.Of(world);
        // The whole window: a portrait window takes it whole anyway, and a wide one gets the wide geometry (see Wide).
        var canvas = Widgets.Canvas(scene, "Canvas_Lobby", fit: CanvasFit.Window);

        // The lobby's smallest step is the caption: in a desktop window no text of it comes out under the floor.
        canvas.GetComponent<Canvas>()!.MinimumScale = Theme.MinimumTextPixels / theme.Type.Caption;
        canvas.AddChild("Backdrop").Stretch().AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Navy, theme.Palette.Night)).RaycastTarget = false;

        canvas.AddComponent<Saves.Manager_Save.FrameDriver>();

        // The whole screen is built while the controller is configured: it wakes with every piece in place.
        canvas.AddComponent<Manager_Lobby>(m =>
        {
            m.setup = scene.Arguments.TryGetValue(Manager_Lobby.ViewArgument, out var view) && view == Manager_Lobby.ReadingView
                ? setup with { View = LobbyView.Reading }
                : setup;
            m.color_On = theme.Palette.Honey;
            m.color_Off = theme.Palette.Mist.WithAlpha(0.55f);
            m.localisation = world.Resources.LoadText(Localisation.Resource);
            m.jsonSerieDescription = world.Resources.LoadText("jsonSerieDescription");
            m.jsonSerieDescription_fr = world.Resources.LoadText("jsonSerieDescription_fr");
            Home(world, canvas, m);
            Search(world, canvas, m);
            Options(world, canvas, m);
            ReadingPage(world, canvas, m);
            Menu(world, canvas, m);
            SeriePage(world, canvas, m);
            Popups(world, canvas, m);
            LoadingOverlay(world, canvas, m);
            Wide(world, canvas, m);
        });
    }

    /// <summary>The bottom menu: three tinted icons over a dark band.</summary>
    private static void Menu(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var bar = canvas.AddChild("element_Menu").Anchors(0, 0, 1, 0).Pivot(0.5f, 0);
        bar.Rect.SizeDelta = new Vector2(0, theme.Space.MenuHeight);
        bar.AddPicture(theme.Palette.Night.WithAlpha(0.96f)).RaycastTarget = true;
        bar.AddChild("Rule").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Band(0, 2).AddPicture(theme.Palette.Honey.WithAlpha(0.18f)).RaycastTarget = false;
        var row = bar.AddChild("Tabs").Stretch(60, 0, 60, 0);
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        m.image_Menu_Home = Tab(world, row, MenuHome, "ui/icon_home", m.color_On, () => Manager_Lobby.instance?.OnClick_Menu_Home());
        m.image_Menu_Search = Tab(world, row, MenuSearch, "ui/icon_search", m.color_Off, () => Manager_Lobby.instance?.OnClick_Menu_Search());
        m.image_Menu_Option = Tab(world, row, MenuOption, "ui/icon_settings", m.color_Off, () => Manager_Lobby.instance?.OnClick_Menu_Option());
    }

    private static Picture Tab(World world, Node row, string name, string icon, Color tint, Action onClick)
    {
        var tab = row.AddChild(name);
        var hit = tab.AddPicture(Color.Clear);
        var image = tab.AddChild("Icon").AnchorAt(0.5f, 0.5f).Size(84, 84).AddPicture(tint, ShellStyle.Art(world, icon));
        image.RaycastTarget = false;
        var button = tab.AddComponent<Button>();
        button.Target = hit;
        button.OnClick.Set(onClick);
        return image;
    }

    /// <summary>The overlay that carries the start-up screen's look on while the lobby starts, and comes back before an episode.</summary>
    private static void LoadingOverlay(World world, Node canvas, Manager_Lobby m)
    {
        var overlay = canvas.AddChild("element_Loading").Stretch();
        ShellWidgets.CoverBackdrop(world, overlay);
        m.fader_Loading = overlay.AddComponent<OpacityGroup>();
        SplashScreen.Brand(world, overlay);
        var bar = overlay.AddChild("Loading").Anchors(0, 0, 1, 0).Pivot(0.5f, 0);
        bar.Rect.SizeDelta = new Vector2(0, 400);
        var (filler, caption) = ShellWidgets.LoadingBar(world, bar, 240);
        m.element_Loading = overlay;
        m.image_LoadingFiller = filler;
        m.label_Loading = caption;
    }

    /// <summary>A vertical scroll view filling <paramref name="parent"/>, its content laid out top down with full-width children.</summary>
    private static (ScrollView Scroll, Node Content, VerticalLayoutGroup Layout) Scroller(Node parent, string name, float spacing, RectOffset padding)
    {
        var scroll = Widgets.ScrollView(parent, name, spacing, padding);
        scroll.Node.Stretch();
        var content = scroll.Content!.Node;
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        layout.ChildControlHeight = true;
        return (scroll, content, layout);
    }

    /// <summary>A section of a fixed height in a laid-out column.</summary>
    private static Node Block(Node parent, string name, float height)
    {
        var node = parent.AddChild(name).Size(0, height);
        node.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
        return node;
    }

    /// <summary>A text that sets its own height, inset from the column's sides.</summary>
    private static Label Paragraph(Node parent, string name, float size, Color color, float inset, FontStyle style = FontStyle.Regular, HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        var box = parent.AddChild(name + "Box");
        box.Column(0, new RectOffset(inset, inset, 6, 6));
        var label = box.AddChild(name).AddLabel("", size, color, alignment);
        label.FontStyle = style;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A heading of a column, left aligned and bold.</summary>
    private static Label Heading(Theme theme, Node parent, string name, float height = 110, float inset = 60)
    {
        var block = Block(parent, name + "Block", height);
        return ShellWidgets.Text(block.AddChild(name).Stretch(inset, 0, inset, 0), theme.Type.Heading, theme.Palette.Cream, vertical: VerticalAlignment.Bottom, style: FontStyle.Bold);
    }

    /// <summary>Registers a label whose text comes from the table at every lobby start.</summary>
    private static Label Localised(Manager_Lobby m, Label label, string section, string key)
    {
        m.L_ExtraLabels.Add((section, key, label));
        return label;
    }
}
