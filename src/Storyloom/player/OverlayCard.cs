using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Shell;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// A card over the story (the reading settings, the list of keys): a dim over the whole screen that
/// takes the taps that would otherwise lead the story on, and a centred card with its title and a
/// close button, drawn with the theme in force.
/// </summary>
internal static class OverlayCard
{
    /// <summary>The dim, hidden, that the card is filled into when it opens.</summary>
    public static Node Dim(World world, Node canvas, string name)
    {
        var panel = canvas.AddChild(name).Stretch();
        panel.AddPicture(Theme.Of(world).Palette.Night.WithAlpha(0.72f)).RaycastTarget = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The card in <paramref name="panel"/>, emptied first; its height is set by the caller once its rows are made.</summary>
    public static Node Card(World world, Node panel, float width, string titleName, string title, string closeName, Action close)
    {
        panel.DestroyChildren();
        var theme = Theme.Of(world);
        var card = panel.AddChild("Card").AnchorAt(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(width, 400);
        card.AddPicture(theme.Palette.Navy, world.Art.RoundedBox(40)).RaycastTarget = true;
        var heading = card.AddChild(titleName).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -30);
        heading.Rect.SizeDelta = new System.Numerics.Vector2(-80, 90 * theme.Type.Scale);
        heading.AddLabel(title, theme.Type.Heading, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;

        var shut = card.AddChild(closeName).AnchorAt(1, 1).Pivot(1, 1).At(-24, -24).Size(96, 96);
        var face = shut.AddPicture(theme.Palette.CardHigh, world.Art.Disc(96));
        shut.AddChild("Icon").Stretch(26, 26, 26, 26).AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, "ui/icon_close")).RaycastTarget = false;
        var button = shut.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(close);
        return card;
    }

    /// <summary>Where the card's rows start below its top: the title band and a gap.</summary>
    public static float BodyTop(Theme theme) => 30 + (90 * theme.Type.Scale) + 20;
}
