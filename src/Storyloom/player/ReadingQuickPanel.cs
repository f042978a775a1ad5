using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Reading;
using Storyloom.Shell;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The episode screen's quick settings: a card over the story with the reading settings' rows and a
/// close button, opened from the top bar. While it is open a tap belongs to it, never to the story.
/// </summary>
internal static class ReadingQuickPanel
{
    public const string OpenButton = "button_ReadingSettings";
    public const string Panel = "element_ReadingSettings";
    public const string CloseButton = "button_ReadingSettings_Close";

    /// <summary>The top bar's settings button, on its right side.</summary>
    public static void AddButton(World world, Node bar)
    {
        var theme = Theme.Of(world);
        // Beside home and back on the left: the right holds the reading controls, the middle a preview's badge.
        var node = bar.AddChild(OpenButton).AnchorAt(0, 1).At(252, -8).Size(100, 100);
        var face = node.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        node.AddChild("Icon").Stretch(24, 24, 24, 24).AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, "ui/icon_settings")).RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(() => Manager_Episode.instance?.ToggleReadingSettings());
    }

    /// <summary>The panel, hidden; its rows are built when it first opens, in the reader's language.</summary>
    public static Node Build(World world, Node canvas) => OverlayCard.Dim(world, canvas, Panel);

    /// <summary>Fills the panel with its card for the theme now in force; again after a change of its look.</summary>
    public static void Fill(World world, Node panel)
    {
        var theme = Theme.Of(world);
        var width = MathF.Min(960, world.Options.ReferenceWidth - 60);
        var card = OverlayCard.Card(world, panel, width, "label_ReadingSettings_Title", Localisation.Text("reading", "settings"), CloseButton, () => Manager_Episode.instance?.ToggleReadingSettings());
        var top = OverlayCard.BodyTop(theme);
        var body = card.AddChild("Body").Stretch(30, 30, 30, top);
        var rows = ReadingPanel.Build(body, width - 60, key => Localisation.Text("reading", key));
        card.Rect.SizeDelta = card.Rect.SizeDelta with { Y = rows.Height + top + 30 };

        // A new text size or contrast: the whole card again, in the new look.
        rows.Rebuilt += _ => Fill(world, panel);
    }
}
