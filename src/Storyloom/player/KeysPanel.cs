/*
 * Builds the keyboard help card in two steps: Build makes the dimmed layer, and Fill puts the card
 * on it with one row per entry of the key table. The card's height and the rows' positions both
 * derive from the table's length and the theme's type scale, so a new entry needs no layout
 * change, only its text under "keys".
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Shell;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>The card `?` opens over the story: every key of the episode screen and what it does.</summary>
internal static class KeysPanel
{
    public const string Panel = "element_Keys";
    public const string CloseButton = "button_Keys_Close";

    // The keys as they are written on the keyboard, and the localisation key of what each does.
    private static readonly (string Keys, string What)[] Lines =
    [
        ("Space · Enter · →", "tap"),
        ("1 … 9", "choose"),
        ("Backspace", "back"),
        ("Tab · ↑ ↓", "focus"),
        ("Enter", "press"),
        ("?", "help"),
        ("Esc", "home"),
    ];

    public static Node Build(World world, Node canvas) => OverlayCard.Dim(world, canvas, Panel);

    public static void Fill(World world, Node panel)
    {
        var theme = Theme.Of(world);
        // At most 960, else 30 free on each side: a reference width of 900 gives 840.
        var width = MathF.Min(960, world.Options.ReferenceWidth - 60);
        // Rows grow with the type size: a scale of 1.25 gives 130.
        var line = MathF.Round(104 * theme.Type.Scale);
        var top = OverlayCard.BodyTop(theme);
        // The screen is looked up when the button is pressed, not captured here.
        var card = OverlayCard.Card(world, panel, width, "label_Keys_Title", Localisation.Text("keys", "title"), CloseButton, () => Manager_Episode.instance?.ToggleKeys());
        card.Rect.SizeDelta = card.Rect.SizeDelta with { Y = top + (Lines.Length * line) + 40 };

        for (var i = 0; i < Lines.Length; i++)
        {
            // Rows hang from the card's top edge, hence the negative offset: the third sits two
            // line heights below the body's top.
            var row = card.AddChild("Line").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -(top + (i * line)));
            // The row is stretched across the card, so -80 leaves 40 on each side.
            row.Rect.SizeDelta = new System.Numerics.Vector2(-80, line);
            var keys = row.AddChild("label_Keys").Anchors(0, 0, 0.4f, 1);
            var keyLabel = keys.AddLabel(Lines[i].Keys, theme.Type.Info, theme.Palette.Honey, HorizontalAlignment.Left, VerticalAlignment.Middle);
            keyLabel.FontStyle = FontStyle.Bold;
            var what = row.AddChild("label_What").Anchors(0.42f, 0, 1, 1);
            what.AddLabel(Localisation.Text("keys", Lines[i].What), theme.Type.Info, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Middle);
        }
    }
}
