using Storyloom.Engine.Logging;
using Storyloom.Engine.Scenes;
using Storyloom.Logic;
using Storyloom.Player;
using Storyloom.Reading;
using Storyloom.Saves;
using Storyloom.Saves.Browser;
using Storyloom.Shell;

namespace Storyloom;

/// <summary>
/// How the app is put together. A host (the window, the headless play command, the tests) makes a
/// world from <see cref="CreateScenes"/> and <see cref="AppSettings"/>; the scenes it loads build
/// their screens in code. The episode screen's controller runs the story through
/// <see cref="EpisodeReader"/> and <see cref="StoryLogic"/> on the app state (<see cref="Variables"/>),
/// and saves through the one <see cref="Manager_Save"/> of the process. The start-up work the lobby
/// does (user, localisation, series records) is <see cref="EpisodeSession"/>'s.
/// </summary>
public static class StoryloomApp
{
    /// <summary>
    /// The scene table: <see cref="SceneNumbers.StartUp"/>, <see cref="SceneNumbers.Lobby"/>,
    /// <see cref="SceneNumbers.Episode"/>, <see cref="SceneNumbers.Showcase"/> and
    /// <see cref="SceneNumbers.SaveBrowser"/>. Each of the app's scenes makes the services it finds
    /// missing (<see cref="ShellServices"/>).
    /// </summary>
    /// <param name="settings">
    /// The deployment's settings, for the save store of an episode screen opened first, before any
    /// lobby; without them the host prepares the app state itself.
    /// </param>
    /// <param name="episode">How the episode screen is made (a played file, an observer); the packaged series by default.</param>
    /// <param name="view">What the lobby opens once it has started (screenshots); the series page by default.</param>
    public static SceneRegistry CreateScenes(AppSettings? settings = null, EpisodeScreenSetup? episode = null, LobbyView view = LobbyView.Series)
    {
        var shell = new ShellSetup(settings) { Episode = episode ?? new EpisodeScreenSetup(), View = view };
        var registry = new SceneRegistry();
        registry.Register(SceneNumbers.Showcase, "showcase", ShowcaseScene.Build);
        registry.Register(SceneNumbers.SaveBrowser, "save browser", scene =>
            SaveBrowserScene.Build(scene, Manager_Save.instance ?? (settings is null ? null : Manager_Save.GetOrCreate(settings))));
        registry.Register(SceneNumbers.StartUp, "start-up", scene =>
        {
            ShellServices.Ensure(scene.World, settings);
            ReadingState.Of(scene.World);
            SplashScreen.Build(scene);
        }, preload: SplashScreen.Preload);
        registry.Register(SceneNumbers.Lobby, "lobby", scene =>
        {
            ShellServices.Ensure(scene.World, settings);
            ReadingState.Of(scene.World);
            LobbyScreen.Build(scene, shell);
        }, preload: LobbyScreen.Preload);
        registry.Register(SceneNumbers.Episode, "episode", scene =>
        {
            ShellServices.Ensure(scene.World, settings);
            ReadingState.Of(scene.World);
            if (Variables.serieInfo is null && settings is not null)
            {
                // Opened first, before any lobby: prepare what the lobby would have.
                var screen = scene.World.ScreenSize;
                Variables.screenRatio = Variables.GetAspectRatio((int)screen.X, (int)screen.Y);
                if (!EpisodeSession.PrepareSeries(Manager_Save.GetOrCreate(settings), scene.World.Resources, null, scene.World.Device.SystemLanguage))
                {
                    Log.Error("WINDOW: the packaged series cannot be opened");
                }
            }

            EpisodeSceneArguments.Apply(scene);
            EpisodeScreen.Build(scene, shell.Episode);
        });
        return registry;
    }

    /// <summary>The keys of the arguments a scene takes when it is loaded (`--scene-arg KEY=VALUE`); none for most.</summary>
    public static IReadOnlyList<string> SceneArgumentKeys(int scene) =>
        scene switch
        {
            SceneNumbers.Episode => EpisodeSceneArguments.Keys,
            SceneNumbers.Lobby => [Manager_Lobby.ViewArgument],
            SceneNumbers.SaveBrowser => [SaveBrowserScene.UserArgument, SaveBrowserScene.ListArgument],
            _ => [],
        };

    /// <summary>The scene a window opens on: the start-up screen.</summary>
    public static int DefaultScene(SceneRegistry registry) =>
        registry.Contains(SceneNumbers.StartUp) ? SceneNumbers.StartUp : SceneNumbers.Showcase;
}
