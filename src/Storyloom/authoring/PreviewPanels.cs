using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using Storyloom.Style;

namespace Storyloom.Authoring;

/// <summary>
/// The preview's own layer over the episode screen: the information overlay (F1), the jump prompt
/// (F2), the banner of a reading error and a small badge saying this is a preview.
/// </summary>
internal sealed class PreviewPanels
{
    /// <summary>Above the episode screen's canvas and its loading panel.</summary>
    public const int SortOrder = 50;

    private static readonly Color Alarm = Color.FromBytes(122, 28, 36).WithAlpha(0.94f);

    private const float OverlayInset = 40;

    private PreviewPanels(Node root)
    {
        Root = root;
    }

    public Node Root { get; }

    public Node Overlay { get; private set; } = null!;

    public Label OverlayText { get; private set; } = null!;

    public Node Banner { get; private set; } = null!;

    public Label BannerTitle { get; private set; } = null!;

    public Label BannerText { get; private set; } = null!;

    public Node Prompt { get; private set; } = null!;

    public TextInput PromptInput { get; private set; } = null!;

    public Label Badge { get; private set; } = null!;

    /// <summary>
    /// While the banner shows, shrinks <paramref name="screen"/>'s story view and its choice panel into
    /// the room above it, kept to the top of the screen, so the banner never hides the story's text;
    /// gives them their whole size back once it goes.
    /// </summary>
    public void FitStoryAboveBanner(Manager_Episode? screen)
    {
        var height = Root.Rect.Height;
        var room = Banner.ActiveSelf && height > 0 ? height - (Banner.Rect.AnchoredPosition.Y + Banner.Rect.SizeDelta.Y + BannerGap) : height;
        var scale = height > 0 ? Math.Clamp(room / height, 0.1f, 1f) : 1f;
        Shrink(screen?.parent_StoryContainer, scale);
        Shrink(screen?.parent_ChoiceContainer, scale);
    }

    private static void Shrink(Node? view, float scale)
    {
        if (view is null || view.Rect.LocalScale.X == scale)
        {
            return;
        }

        view.Rect.Pivot = new Vector2(0.5f, 1);
        view.Rect.LocalScale = new Vector3(scale, scale, 1);
    }

    // Between the story view's new bottom and the banner's top.
    private const float BannerGap = 24;

    /// <summary>Sizes the overlay to its text, at most down to the bottom of the screen; false before the first layout gave it a width.</summary>
    public bool FitOverlay(float screenHeight)
    {
        var width = OverlayText.Rect.Width;
        if (width <= 0)
        {
            return false;
        }

        var height = OverlayText.GetPreferredHeight(width) + (2 * OverlayInset) + 8;
        Overlay.Rect.SizeDelta = new Vector2(Overlay.Rect.SizeDelta.X, Math.Min(height, Math.Max(200, screenHeight - 190)));
        return true;
    }

    /// <summary>Builds the layer as a root of the world's kept scene, everything but the badge hidden.</summary>
    public static PreviewPanels Build(World world)
    {
        var theme = Theme.Of(world);
        var canvas = Widgets.Canvas(world.Scenes.Persistent, "Canvas_Preview", SortOrder);
        var panels = new PreviewPanels(canvas);
        var art = world.Art;
        var shade = theme.Palette.Night.WithAlpha(0.9f);

        // In the middle of the top bar: its corners hold the reader's buttons.
        var badge = canvas.AddChild("element_PreviewBadge").AnchorAt(0.5f, 1).Pivot(0.5f, 1).At(0, -30).Size(300, 70);
        badge.AddPicture(shade, art.RoundedBox(30)).RaycastTarget = false;
        panels.Badge = badge.AddChild("label_Badge").Stretch(16, 0, 16, 0)
            .AddLabel("PREVIEW · F1", theme.Type.Badge, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle);
        panels.Badge.FontStyle = FontStyle.Bold;

        // Under the top bar, as tall as its text (see FitOverlay).
        var overlay = canvas.AddChild("element_PreviewOverlay").TopBand(600, -150);
        overlay.Rect.SizeDelta = new Vector2(-72, 600);
        overlay.AddPicture(shade, art.RoundedBox(28)).RaycastTarget = true;
        panels.OverlayText = overlay.AddChild("label_PreviewOverlay").Stretch(OverlayInset, OverlayInset, OverlayInset, OverlayInset)
            .AddLabel("", theme.Type.Small, theme.Palette.Cream);
        panels.OverlayText.RichText = true;
        panels.OverlayText.LineSpacing = 1.1f;
        overlay.SetActive(false);
        panels.Overlay = overlay;

        var banner = canvas.AddChild("element_PreviewError").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 36);
        banner.Rect.SizeDelta = new Vector2(-72, 300);
        banner.AddPicture(Alarm, art.RoundedBox(28)).RaycastTarget = false;
        var title = banner.AddChild("label_ErrorTitle").TopBand(70, -22);
        title.Rect.SizeDelta = new Vector2(-80, 70);
        panels.BannerTitle = title.AddLabel("", theme.Type.Compact, theme.Palette.Honey, HorizontalAlignment.Left, VerticalAlignment.Middle);
        panels.BannerTitle.FontStyle = FontStyle.Bold;
        panels.BannerText = banner.AddChild("label_ErrorText").Stretch(40, 24, 40, 96)
            .AddLabel("", theme.Type.Caption, theme.Palette.Cream);
        banner.SetActive(false);
        panels.Banner = banner;

        var prompt = canvas.AddChild("element_JumpPrompt").AnchorAt(0.5f, 0.5f).Size(860, 280);
        prompt.AddPicture(shade, art.RoundedBox(28)).RaycastTarget = true;
        prompt.AddChild("label_JumpCaption").TopBand(80, -24)
            .AddLabel("Jump to passage (Enter to go, Escape to cancel)", theme.Type.Caption, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var field = Widgets.TextInput(prompt, "input_PassageId", "passage id", theme.Type.Body);
        field.Node.AnchorAt(0.5f, 0).Pivot(0.5f, 0).At(0, 40).Size(760, 100);
        field.CharacterLimit = 200;
        prompt.SetActive(false);
        panels.Prompt = prompt;
        panels.PromptInput = field;
        return panels;
    }
}
