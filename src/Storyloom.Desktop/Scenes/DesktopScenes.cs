using Storyloom.Engine.Scenes;

namespace Storyloom.Desktop.Scenes;

/// <summary>
/// The scenes the executable can open, by number. The app's screens take 0 (start-up), 1 (lobby) and
/// 2 (episode) when they are registered here; the engine's showcase sits apart, at 100.
/// </summary>
internal static class DesktopScenes
{
    public const int Showcase = 100;

    public static SceneRegistry Create()
    {
        var registry = new SceneRegistry();
        registry.Register(Showcase, "showcase", ShowcaseScene.Build);
        return registry;
    }

    /// <summary>The scene the window opens on: the app's start-up screen, or the showcase while the app has none.</summary>
    public static int DefaultScene(SceneRegistry registry) => registry.Contains(0) ? 0 : Showcase;
}
