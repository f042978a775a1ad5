using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Scenes;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Desktop.Scenes;

/// <summary>
/// The scenes the executable can open, by number: 1 a placeholder for the lobby until it is built,
/// 2 the episode screen; the engine's showcase sits apart, at 100. The app's start-up screen will
/// take 0.
/// </summary>
internal static class DesktopScenes
{
    public const int Showcase = 100;

    /// <param name="settings">The deployment's settings, for the save store of an episode screen opened first.</param>
    /// <param name="episode">How the episode screen is made (a played file, an observer); the packaged series by default.</param>
    public static SceneRegistry Create(AppSettings? settings = null, EpisodeScreenSetup? episode = null)
    {
        var registry = new SceneRegistry();
        registry.Register(Showcase, "showcase", ShowcaseScene.Build);
        registry.Register(Manager_Episode.LobbyScene, "lobby (placeholder)", LobbyPlaceholderScene.Build);
        registry.Register(EpisodeScreen.SceneIndex, "episode", scene =>
        {
            if (Variables.serieInfo is null && settings is not null)
            {
                // Opened first, before any lobby: prepare what the lobby would have.
                PrepareSeries(scene, settings);
            }

            EpisodeSceneArguments.Apply(scene);
            EpisodeScreen.Build(scene, episode ?? new EpisodeScreenSetup());
        });
        return registry;
    }

    /// <summary>The keys of the arguments a scene takes (`--scene-arg KEY=VALUE`); none for most.</summary>
    public static IReadOnlyList<string> ArgumentKeys(int scene) =>
        scene == EpisodeScreen.SceneIndex ? EpisodeSceneArguments.Keys : [];

    /// <summary>The scene the window opens on: the app's start-up screen; until there is one, the episode screen.</summary>
    public static int DefaultScene(SceneRegistry registry) =>
        registry.Contains(0) ? 0 : registry.Contains(EpisodeScreen.SceneIndex) ? EpisodeScreen.SceneIndex : Showcase;

    private static void PrepareSeries(Scene scene, AppSettings settings)
    {
        var world = scene.World;
        var store = Manager_Save.GetOrCreate(settings);
        var screen = world.ScreenSize;
        Variables.screenRatio = Variables.GetAspectRatio((int)screen.X, (int)screen.Y);
        if (!EpisodeSession.PrepareSeries(store, world.Resources, null, world.Device.SystemLanguage))
        {
            Log.Error("WINDOW: the packaged series cannot be opened");
        }
    }
}
