using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Ui;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

/// <summary>The hero art of the start-up screen and of the lobby's loading overlay, in every window shape.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class CoverArtTests
{
    private static readonly Vector2[] Sizes = [new(540, 960), new(1080, 2160), new(1280, 720), new(1920, 1080), new(1024, 1024)];

    [Fact]
    public void The_start_up_screen_and_the_loading_overlay_crop_the_art_to_the_window_without_stretching_it()
    {
        using var app = new ShellHarness("en", screen: Sizes[0]);
        app.World.Scenes.Load(SceneNumbers.StartUp);
        app.Host.Step();
        var splash = app.World.FindDescendant("Canvas_Splashscreen")!.GetComponentInChildren<CoverArt>()!;
        foreach (var size in Sizes)
        {
            app.Host.ScreenSize = size;
            app.Host.Step();
            Fits(splash, size, "the start-up screen");
        }

        // The overlay comes back before an episode, in whatever shape the window has then.
        app.Host.ScreenSize = Sizes[0];
        app.RunUntilLobbyReady();
        var overlay = app.Lobby.element_Loading!;
        var art = overlay.GetComponentInChildren<CoverArt>(includeInactive: true)!;
        foreach (var size in Sizes)
        {
            overlay.SetActive(false);
            app.Host.ScreenSize = size;
            app.Host.Step();
            overlay.SetActive(true);
            app.Host.Step();
            Fits(art, size, "the loading overlay");
        }
    }

    /// <summary>
    /// A portrait window shows the whole picture at the top as drawn; a wider one a band of it as wide as
    /// the window, the picture's shape kept, and a fade over the cut.
    /// </summary>
    private static void Fits(CoverArt cover, Vector2 window, string where)
    {
        var picture = cover.Node.GetComponent<Picture>()!;
        var sprite = picture.Sprite!;
        var (bottomLeft, _, topRight, _) = cover.Node.Rect.WorldCorners;
        var size = topRight - bottomLeft;
        var label = $"{where} at {window.X}x{window.Y}";
        Assert.True(MathF.Abs(size.X - window.X) < 1, $"{label}: the art is {size.X} px wide");
        Assert.True(MathF.Abs(topRight.Y - window.Y) < 1, $"{label}: the art does not start at the top");
        Assert.True(MathF.Abs((size.X / size.Y) - ((float)sprite.PixelWidth / sprite.PixelHeight)) < 0.02f, $"{label}: a {sprite.PixelWidth}x{sprite.PixelHeight} picture drawn {size.X}x{size.Y}");
        var wide = window.X >= window.Y;
        Assert.Equal(!wide, sprite.PixelHeight == sprite.PixelWidth);
        Assert.Equal(wide, cover.Node.Find("image_ArtFade")!.ActiveSelf);
        if (wide)
        {
            Assert.True(bottomLeft.Y > window.Y / 3, $"{label}: the art reaches down to the loading bar");
        }
    }
}
