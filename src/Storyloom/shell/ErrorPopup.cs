using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>
/// Builds the connection error popup's own canvas, above every screen and kept across scenes, with
/// the popup hidden inside: the message first, the retry button second. It takes the whole window
/// whatever its shape, so in a landscape or square one the dim covers what stands beside the
/// screens' columns too, and the card grows to a wider one in the middle.
/// </summary>
internal static class ErrorPopup
{
    public const string RetryButton = "button_ErrorRetry";

    /// <summary>Above the screens' own canvases and their popups.</summary>
    private const int SortOrder = 100;

    /// <summary>The card in a wide window.</summary>
    public static readonly Vector2 WideCardSize = new(1240, 640);

    public static void Build(World world)
    {
        var theme = Theme.Of(world);
        var root = new Node("Canvas_Error");
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Fit = CanvasFit.Window;
            // The lobby's floor: over any screen of a desktop window, the popup's text is as legible as the lobby's.
            c.MinimumScale = Theme.MinimumTextPixels / theme.Type.Caption;
        });
        var panel = root.AddChild(Manager_Error.PanelName).Stretch();
        var shape = root.AddComponent<ShapeSwitch>();
        var card = panel.AddChild("Card").AnchorAt(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(880, 600);
        card.AddPicture(Color.White, ShellStyle.Art(world, "ui/panel"), PictureType.Sliced);
        var message = ShellWidgets.Text(card.AddChild("label_Error").Stretch(70, 250, 70, 150), theme.Type.Lead, theme.Palette.Cream, HorizontalAlignment.Center);
        card.AddChild("Icon").AnchorAt(0.5f, 1).At(0, -36).Size(110, 110)
            .AddPicture(theme.Palette.Honey, ShellStyle.Art(world, "ui/icon_refresh")).RaycastTarget = false;
        var retry = ShellWidgets.Pill(world, panel, RetryButton, "label_Retry", 480, 130);
        retry.Node.AnchorAt(0.5f, 0.5f).At(0, -170);
        RectPose.Follow(shape.Switches, card.Rect, new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, WideCardSize));
        // Stretch(100, 270, 100, 160): the portrait insets, a little wider, clear of the icon and the button.
        RectPose.Follow(shape.Switches, message.Rect, new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, (270 - 160) / 2f), new(-200, -(270 + 160))));
        RectPose.Follow(shape.Switches, retry.Node.Rect, new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -180), new(560, 130)));

        // The message sits in the card, first; the button second, as the popup's lookup expects.
        panel.AddPicture(theme.Palette.Night.WithAlpha(0.8f)).RaycastTarget = true;
        world.Scenes.Persistent.AddRoot(root);
        var manager = root.AddComponent<Manager_Error>();
        retry.OnClick.Set(manager.OnClick_Retry);
        panel.SetActive(false);
    }
}
