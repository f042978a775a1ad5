/*
 * Plays one full session through the shell harness, using only taps, a key press and simulated
 * time: lobby, two episodes in a row, lobby again, then quit. A short episode file written to a
 * temporary folder keeps the reading brief. The steps build on each other, so their order matters.
 */
using Storyloom.Engine.Input;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Shell;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Shell;

/// <summary>
/// Progress is held in static state, so the class joins the shared collection, whose tests xUnit
/// does not run in parallel with one another.
/// </summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class FullPathTests
{
    [Fact]
    public void A_reader_goes_from_start_up_to_the_series_an_episode_its_end_the_next_episode_home_and_out()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-path-").FullName;
        var file = Path.Combine(folder, "short.xml");
        File.WriteAllText(file, Episode(Slot("a", "e"), End("e")));
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(file), ExpressionOptions = JsOptions.Quiet };
        using var app = new ShellHarness(folder: folder, episode: setup).Start();
        Assert.Equal(SceneNumbers.Lobby, app.World.Scenes.ActiveIndex);
        // Kept before playing, because the current episode id has moved on by the time it is
        // compared.
        var first = Variables.serieInfo!.currentEpisode;

        app.Tap(app.Lobby.button_Serie_Play!.Node);
        ReadToTheEnd(app);
        Assert.True(Manager_Episode.instance!.script_End!.element_NextEpisode!.ActiveSelf);

        app.Host.Tap("element_NextEpisode");
        ReadToTheEnd(app);
        Assert.NotEqual(first, Variables.idCurrentEpisode);
        Assert.Equal(Variables.episodeStatus.Finish, Variables.serieInfo!.FindEpisode(Variables.idCurrentSeason, first)!.status);

        app.Host.Tap(EndPanelTemplate.HomeButton);
        app.RunUntilLobbyReady();
        Assert.Equal(SceneNumbers.Lobby, app.World.Scenes.ActiveIndex);
        // Two episodes have been read to their end, so the play button now offers the third.
        Assert.Equal("Episode 3", app.Lobby.label_Serie_Play!.Text);

        app.Host.PressKey(Key.Escape);
        app.Host.StepSeconds(0.6f);
        app.Host.Tap(LobbyScreen.QuitYes);
        Assert.True(app.Host.QuitRequested);
    }

    /// <summary>Waits for the episode screen, then taps past its one slot to the end panel.</summary>
    private static void ReadToTheEnd(ShellHarness app)
    {
        // The pattern also fails while the instance is null, so the wait covers both the scene
        // change and the loading panel.
        app.RunUntil(() => app.World.Scenes.ActiveIndex == SceneNumbers.Episode && Manager_Episode.instance is { element_LoadingPanel.ActiveSelf: false }, "the episode screen");
        app.Host.StepSeconds(0.3f);
        app.Host.Tap(app.Host.ScreenSize / 2);
        app.Host.StepSeconds(1);
        Assert.True(Manager_Episode.instance!.script_End is { } end && end.Node.ActiveInHierarchy);
    }
}
