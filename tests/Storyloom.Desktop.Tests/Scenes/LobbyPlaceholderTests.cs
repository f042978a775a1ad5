/*
 * Plays the fixture episode in a headless host, leaves it for the lobby and returns, checking that
 * the reader is back at the same passage. Control passes through simulated taps, keys and frame
 * steps, while the results are read from the world's scenes and from static managers. The xUnit
 * collection keeps the tests that share those statics from running in parallel.
 */
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Input;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Desktop.Tests.Scenes;

[Collection(AppStateCollection.Name)]
public sealed class LobbyPlaceholderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-lobby-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Home_leads_to_the_placeholder_lobby_whose_button_goes_back_to_the_episode_where_it_was_left()
    {
        var market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market", "market.xml");
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(market), ExpressionOptions = JsExpr.JsOptions.Quiet };
        var host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: setup), ContentFolder = Path.Combine(AppContext.BaseDirectory, "Content") });
        var store = new Manager_Save(_folder.FullName, "lobby-test");
        try
        {
            // The save must be prepared before the scene loads, since the session starts from it.
            EpisodeSession.PrepareFile(store, host.World.Resources, "", "en", "en");
            Assert.Equal(SceneNumbers.Episode, StoryloomApp.DefaultScene(host.World.Scenes.Registry));
            host.World.Scenes.Load(SceneNumbers.Episode);
            host.StepSeconds(1);
            // This tap moves the story on to m_002, so returning to the episode's start would be
            // noticed later.
            host.Tap(host.ScreenSize / 2);
            Assert.Equal("m_002", Variables.episode!.idCurrentPassage);

            host.PressKey(Key.Escape);
            host.StepSeconds(1.5f);
            Assert.Equal(SceneNumbers.Lobby, host.World.Scenes.ActiveIndex);
            // Escape inside an episode leads to the lobby and must not close the application.
            Assert.False(host.World.QuitRequested);

            host.Tap(LobbyPlaceholderScene.BackButton);
            host.StepFrames(3);
            Assert.Equal(SceneNumbers.Episode, host.World.Scenes.ActiveIndex);
            // Single fails on none or several, so exactly one passage may be live; nodes waiting
            // to be destroyed are left out.
            Assert.Equal("Slot_m_002", Manager_Episode.instance!.parent_StoryContainer!.Children.Single(n => !n.IsDestroyPending).Name);
        }
        finally
        {
            host.World.Shutdown();
            store.Destroy();
        }
    }
}
