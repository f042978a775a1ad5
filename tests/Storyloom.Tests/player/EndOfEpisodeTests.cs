/*
 * Follows an episode to its end and beyond: what is saved, which episode opens next, and how the
 * reader gets home. Most checks compare three places that must agree, namely the end panel, the
 * static Variables and the harness's record of events and saves. A next episode has to be added
 * between building the harness and opening it. Those statics are shared, hence the app-state
 * collection.
 */
using Storyloom.Engine.Logging;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EndOfEpisodeTests
{
    /// <summary>
    /// The variable passage needs no tap of its own, so a single tap on the slot runs the
    /// assignment and reaches the end.
    /// </summary>
    private static readonly string OneSlotThenEnd = Episode(Slot("a", "v"), Variable("v", "e", "score = 4"), End("e"));

    [Fact]
    public void Without_a_next_episode_the_end_panel_says_more_is_coming()
    {
        using var screen = new EpisodeScreenHarness(OneSlotThenEnd).Open();

        screen.Tap();

        var end = screen.Screen.script_End!;
        Assert.False(end.element_NextEpisode!.ActiveSelf);
        Assert.True(end.element_Soon!.ActiveSelf);
        Assert.Contains("No Next episode", screen.Capture.Messages(LogLevel.Information));
        Assert.Contains("end e next none", screen.Events.Lines);
        Assert.Equal(Variables.episodeStatus.Finish, Info(1, 1).status);
        Assert.False(screen.Screen.touchAvailable);

        // Everything is saved, the finishing globals with it.
        Assert.Equal(7, screen.Events.Saves[^1]);
        // The 4 comes from passage v, which runs before the end; it is checked in memory here and
        // in the saved record below.
        Assert.Equal(4, Variables.episode!.D_Global_Finish["score"].valueInt);
        Assert.Equal(4, screen.SavedEpisode()?["D_Global_Finish"]?["score"]?["valueInt"]?.GetValue<int>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_episode_opens_even_when_finished_before_and_its_button_plays_it(bool inNextSeason)
    {
        using var screen = new EpisodeScreenHarness(OneSlotThenEnd);
        var nextSeason = inNextSeason ? 2 : 1;
        // The added episode is already marked Finish, so finding it Open after the tap shows that
        // reaching the end reopened it.
        AddNextEpisode(nextSeason);
        screen.Open();

        screen.Tap();

        Assert.Equal(Variables.episodeStatus.Open, Info(nextSeason, 2).status);
        // The series moves its current place on as soon as the end is reached, before the button
        // is pressed.
        Assert.Equal((nextSeason, 2), (Variables.serieInfo!.currentSeason, Variables.serieInfo.currentEpisode));
        Assert.True(screen.Screen.script_End!.element_NextEpisode!.ActiveSelf);
        Assert.False(screen.Screen.script_End.element_Soon!.ActiveSelf);
        Assert.Contains("end e next 2", screen.Events.Lines);

        // Kept so that the check after the tap can tell a newly built screen from the old one
        // reused.
        var before = screen.Screen;
        screen.Host.StepSeconds(1);
        screen.Host.Tap("element_NextEpisode");
        screen.Host.StepSeconds(1);

        Assert.Equal((nextSeason, 2), (Variables.idCurrentSeason, Variables.idCurrentEpisode));
        Assert.NotSame(before, screen.Screen);
        Assert.Contains(2, screen.Events.Saves);
        Assert.Equal(["Slot_a"], screen.SlotNames);
    }

    [Fact]
    public void The_end_panel_series_button_goes_home_telling_the_lobby_to_show_the_series()
    {
        using var screen = new EpisodeScreenHarness(OneSlotThenEnd).Open();
        screen.Tap();
        // Cleared first, so that finding it true afterwards can only come from going home.
        Variables.AddSerie = false;
        screen.Host.StepSeconds(1);

        screen.Host.Tap("button_Serie");
        screen.Host.StepSeconds(1);
        screen.WaitForScene(SceneNumbers.Lobby);

        Assert.True(Variables.AddSerie);
        Assert.Equal(SceneNumbers.Lobby, screen.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_way_home_loads_the_lobby_only_once_the_readers_place_is_on_the_disk_and_the_frames_go_on_meanwhile()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "c"), End("c")), deferSaves: true).Open();
        screen.Tap();
        // Lets the saves made so far finish, so that the hook set below holds only later commits.
        screen.Saves.WaitForDisk();
        using var disk = new ManualResetEventSlim();
        var held = true;
        // Each commit blocks here until the test sets the event. If a frame waited for that
        // commit, the test could not reach Set, the wait would time out after ten seconds and
        // return false, and held would stay false from then on.
        screen.Saves.Facility.Committer.BeforeCommit = _ => held &= disk.Wait(TimeSpan.FromSeconds(10));

        screen.Screen.OnClick_Home();
        screen.Host.StepSeconds(2);

        Assert.NotEqual(SceneNumbers.Lobby, screen.World.Scenes.ActiveIndex);
        disk.Set();
        screen.WaitForScene(SceneNumbers.Lobby);

        Assert.True(held, "a frame waited for the disk");
        Assert.Equal(SceneNumbers.Lobby, screen.World.Scenes.ActiveIndex);
        // The single tap moved the reader from a to b, so b is the place that must be on the disk.
        Assert.Equal("b", screen.SavedEpisode()!["idCurrentPassage"]!.GetValue<string>());
    }

    /// <summary>
    /// Throws if the season or the episode is missing, so a wrong id fails the test at once.
    /// </summary>
    private static EpisodeInfo Info(int season, int episode) => Variables.serieInfo!.D_Season[season].D_Episode[episode];

    /// <summary>Adds episode 2 after episode 1, finished already, in season 1 or in a new season 2.</summary>
    private static void AddNextEpisode(int season)
    {
        var serie = Variables.serieInfo!;
        // Season 1 is already there and is used as it is; another season is created and linked
        // from season 1.
        if (!serie.D_Season.TryGetValue(season, out var holder))
        {
            holder = new SeasonInfo { seasonRank = 1, idNextSeason = -1 };
            serie.D_Season.Add(season, holder);
            serie.D_Season[1].idNextSeason = season;
        }

        // Add throws on a key already present, so this can be called only once per harness.
        holder.D_Episode.Add(2, new EpisodeInfo(2, Variables.episodeStatus.Finish) { episodeRank = 1, idPreviousEpisode = 1, idNextEpisode = -1 });
        serie.D_Season[1].D_Episode[1].idNextEpisode = 2;
    }
}
