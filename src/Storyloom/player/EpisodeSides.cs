using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// What a wide window shows beside the episode's column: the story's art out of focus across the whole
/// window, and a panel on each side (<see cref="History"/> on the left, <see cref="Controls"/> on the
/// right) for the reader features to fill. Its <see cref="Form"/> follows the room beside the column,
/// live: labelled panels where they fit, a slim column of the controls' icons where only that fits
/// (the history then opens over the story, as in a portrait window, where a strip a few words wide
/// would not read), nothing in a portrait window; and the art follows the slot shown.
/// </summary>
public sealed class EpisodeSides : Behaviour
{
    /// <summary>The least room beside the column, in layout units, for a panel to stand in.</summary>
    public const float MinimumRoom = 560;

    /// <summary>The widest a panel grows in a very wide window, in layout units.</summary>
    public const float MaximumWidth = 760;

    internal const float Margin = 40;

    /// <summary>The panel on the left of the column: the history of what was read.</summary>
    public SidePanel? History { get; internal set; }

    /// <summary>The panel on the right of the column: the reading controls.</summary>
    public SidePanel? Controls { get; internal set; }

    /// <summary>What the room beside the column holds now.</summary>
    public SideForm Form { get; private set; }

    /// <summary>Whether the window has room beside the column for a panel, labelled or slim.</summary>
    public bool HasRoom => Form != SideForm.None;

    internal StoryUnderlay? Underlay { get; set; }

    internal WindowBackdrop? Backdrop { get; set; }

    internal Canvas? Canvas { get; set; }

    internal ControlTooltip? Tooltip { get; set; }

    /// <summary>Builds the sides of the episode screen as their own canvas under the column's.</summary>
    internal static EpisodeSides Build(Scene scene, StoryUnderlay underlay)
    {
        var world = scene.World;
        var theme = Theme.Of(world);
        var canvas = Widgets.Canvas(scene, "Canvas_EpisodeSides", sortOrder: -1, fit: CanvasFit.Window);
        var art = canvas.AddChild("image_SideArt").AnchorAt(0.5f, 0.5f).AddPicture(StoryUnderlay.Dimming);
        art.RaycastTarget = false;
        art.Node.SetActive(false);
        var backdrop = canvas.AddComponent<WindowBackdrop>(b => b.Art = art);
        var sides = canvas.AddComponent<EpisodeSides>(s =>
        {
            s.Underlay = underlay;
            s.Backdrop = backdrop;
            s.Canvas = canvas.GetComponent<Canvas>();
            s.History = Panel(world, canvas, "element_History", left: true);
            s.Controls = Panel(world, canvas, "element_Controls", left: false);
            s.Tooltip = ControlTooltip.Build(scene);
        });
        return sides;
    }

    /// <summary>Puts the reading's history in the left panel and its controls in the right one.</summary>
    internal void Fill(Manager_Episode screen, Node topBar)
    {
        if (History is { } history)
        {
            SideHistory.Build(World, history).Screen = screen;
            screen.sidePanel_History = history;
        }

        if (Controls is not null)
        {
            SideControls.Build(World, this, screen, topBar, Tooltip);
        }
    }

    protected override void Update()
    {
        var wide = Engine.Ui.Canvas.IsWide(World.ScreenSize);
        var extent = Canvas?.Rect.SizeDelta ?? System.Numerics.Vector2.Zero;
        var picture = Underlay?.picture;
        Backdrop?.Show(picture is { Node.ActiveInHierarchy: true } ? picture.Sprite : null);

        // Decided by the room alone, whatever the window's size: a short wide window and a tall square one alike.
        var side = (extent.X - World.Options.ReferenceWidth) / 2;
        var room = side - (2 * Margin);
        Form = !wide ? SideForm.None
            : room >= MinimumRoom ? SideForm.Wide
            : room >= SideControlsTemplate.IconCardWidth ? SideForm.Narrow
            : SideForm.None;
        Place(History, Form == SideForm.Wide, side, room);
        Place(Controls, Form != SideForm.None, side, room);
    }

    private void Place(SidePanel? panel, bool fits, float side, float room)
    {
        if (panel is null)
        {
            return;
        }

        var shown = fits && panel.Content is { ChildCount: > 0 };
        if (panel.Node.ActiveSelf != shown)
        {
            panel.Node.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        var compact = Form == SideForm.Narrow;
        panel.SetCompact(compact);

        // A labelled panel keeps to the window's edge; a slim one stands in the middle of its side.
        var rect = panel.Rect;
        var width = compact ? SideControlsTemplate.IconCardWidth : MathF.Min(room, MaximumWidth);
        var inset = compact ? (side - width) / 2 : Margin;
        var x = panel.OnTheLeft ? inset : -inset;
        if (rect.SizeDelta.X != width)
        {
            rect.SizeDelta = rect.SizeDelta with { X = width };
        }

        if (rect.AnchoredPosition.X != x)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        }
    }

    private static SidePanel Panel(World world, Node canvas, string name, bool left)
    {
        var theme = Theme.Of(world);
        var node = canvas.AddChild(name).Anchors(left ? 0 : 1, 0, left ? 0 : 1, 1).Pivot(left ? 0 : 1, 0.5f).At(left ? Margin : -Margin, 0);
        node.Rect.SizeDelta = new System.Numerics.Vector2(MinimumRoom, -2 * Margin);
        var card = node.AddChild("Card").Stretch();
        card.AddPicture(theme.Palette.Night.WithAlpha(0.78f), world.Art.RoundedBox(28)).RaycastTarget = true;
        var content = card.AddChild("Content").Stretch(SidePanel.Padding, SidePanel.Padding, SidePanel.Padding, SidePanel.TopPadding);

        // The tab sits on the panel's edge by the column, under the column's top bar.
        var tab = node.AddChild("button_Fold").AnchorAt(left ? 1 : 0, 1).Pivot(left ? 1 : 0, 1).At(0, -24).Size(84, 84);
        var face = tab.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        var icon = tab.AddChild("Icon").Stretch(24, 24, 24, 24);
        icon.AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, "ui/icon_next")).RaycastTarget = false;
        var button = tab.AddComponent<Button>();
        button.Target = face;
        var panel = node.AddComponent<SidePanel>(p =>
        {
            p.Content = content;
            p.Card = card;
            p.Tab = tab;
            p.TabIcon = icon.Rect;
            p.OnTheLeft = left;
        });
        button.OnClick.Set(panel.Toggle);
        node.SetActive(false);
        return panel;
    }
}
