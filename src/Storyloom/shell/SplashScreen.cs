using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>
/// Builds the start-up screen (scene 0): the series' art over the night, the app's name, and the
/// loading bar whose first quarter the lobby's load fills.
/// </summary>
public static class SplashScreen
{
    /// <summary>Pictures decoded while the start-up screen itself loads.</summary>
    public static IReadOnlyList<string> Preload { get; } = ["covers/hero", "ui/loading_track", "ui/loading_fill"];

    public static void Build(Scene scene)
    {
        var world = scene.World;
        // The whole window, as the lobby's overlay that takes over from it: a portrait window is taken whole anyway.
        var canvas = Widgets.Canvas(scene, "Canvas_Splashscreen", fit: CanvasFit.Window);

        // As large as the lobby's overlay that carries its look on, so the handover does not jump.
        canvas.GetComponent<Canvas>()!.MinimumScale = Theme.MinimumTextPixels / Theme.Of(scene.World).Type.Caption;
        var backdrop = canvas.AddChild("Backdrop").Stretch();
        ShellWidgets.CoverBackdrop(world, backdrop);
        Brand(world, canvas);
        var bar = canvas.AddChild("Loading").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 0);
        bar.Rect.SizeDelta = new System.Numerics.Vector2(0, 400);
        var (filler, caption) = ShellWidgets.LoadingBar(world, bar, 240);
        canvas.AddComponent<Manager_Splashscreen>(m =>
        {
            m.image_LoadingFiller = filler;
            m.label_Loading = caption;
        });
    }

    /// <summary>The app's name and the series' title, between the art and the bar; shared with the lobby's loading overlay.</summary>
    internal static void Brand(World world, Node parent)
    {
        var theme = Theme.Of(world);
        var block = parent.AddChild("Brand").Anchors(0, 0.5f, 1, 0.5f).Pivot(0.5f, 0.5f).At(0, -260);
        block.Rect.SizeDelta = new System.Numerics.Vector2(-120, 360);
        var name = ShellWidgets.Text(block.AddChild("label_AppName").TopBand(140), theme.Type.Display, theme.Palette.Cream, HorizontalAlignment.Center, style: FontStyle.Bold);
        name.Text = "Storyloom";
        block.AddChild("Rule").AnchorAt(0.5f, 1).At(0, -160).Size(220, 5).AddPicture(theme.Palette.Honey.WithAlpha(0.7f), world.Art.RoundedBox(2)).RaycastTarget = false;
        var title = ShellWidgets.Text(block.AddChild("label_SerieTitle").TopBand(120, -190), theme.Type.Button, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Top, FontStyle.Italic);
        title.Text = SeriesTitle(world);
    }

    /// <summary>The series' title in the reader's language, or the system's before there is a reader.</summary>
    private static string SeriesTitle(World world)
    {
        var french = Variables.user is { } user ? user.language == "fr" : Localisation.IsFrench(world.Device.SystemLanguage);
        var text = world.Resources.LoadText(french ? "jsonSerieDescription_fr" : "jsonSerieDescription");
        try
        {
            return text is null ? "" : System.Text.Json.Nodes.JsonNode.Parse(text)?["title"]?.GetValue<string>() ?? "";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return "";
        }
    }
}
