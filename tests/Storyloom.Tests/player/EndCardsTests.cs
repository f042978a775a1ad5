/*
 * Checks what the reader sees once an episode is over: the list of picks made in this reading, and
 * the wording of the closing card. Each test plays a tiny episode through the harness and then
 * reads the labels of the end panel. The closing card depends on the links between episodes and
 * seasons in the static Variables.serieInfo, so the class sits in the app-state collection, whose
 * tests do not run in parallel with one another.
 */
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EndCardsTests
{
    [Fact]
    public void Your_choices_lists_this_readings_picks_in_order_with_the_share_of_readers_who_made_them()
    {
        // Both picked shares fall on a half: 0.625 must show as 62% and 0.375 as 38%, as rounding
        // halves to the even number gives. Rounding halves up would give 63% and fail.
        using var screen = new EpisodeScreenHarness(
            Episode(
                Slot("s", "c1"),
                Choice("c1", Pick("Follow the lantern", "a"), Pick("Stay on the quay", "a")),
                Slot("a", "c2"),
                Choice("c2", Pick("Knock", "e"), Pick("Wait", "e"), Pick("Leave", "e")),
                End("e")),
            statistics: """{ "c1": [0.375, 0.625], "c2": [0.5, 0.125, 0.375] }""").Open();

        screen.Tap();
        screen.PressChoice(1);
        screen.Host.StepSeconds(1.2f);
        screen.Tap();
        screen.Tap();
        screen.PressChoice(2);
        screen.Host.StepSeconds(1.2f);
        screen.Tap();
        screen.Host.StepSeconds(1);

        Assert.Equal([("Stay on the quay", "62%"), ("Leave", "38%")], screen.Screen.Picks.Select(p => (p.Text, p.Share)));
        screen.Host.Tap(Manager_Episode.YourChoicesButton);
        // Label order is part of the check: the title first, then for each pick its numbered text
        // followed by its share.
        var texts = screen.Screen.script_End!.Node.Find(Manager_Episode.YourChoicesPanel)!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Equal(["Your choices", "1. Stay on the quay", "62%", "2. Leave", "38%"], texts);
    }

    [Theory]
    [InlineData("middle", "End of the episode", "Next episode")]
    [InlineData("season", "End of season 1", "Season 2: The Lantern")]
    [InlineData("series", "End of the series", null)]
    public void The_last_episode_of_a_season_and_of_the_series_get_their_own_closing_card(string place, string title, string? next)
    {
        // Not opened yet: the series is rearranged below first, so that the screen finds the links
        // already in place.
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e"), End("e")));
        var serie = Variables.serieInfo!;
        if (place != "series")
        {
            // "middle" adds episode 2 to season 1, "season" puts it in a new season 2, and
            // "series" adds nothing, which leaves episode 1 as the last.
            var season = place == "season" ? 2 : 1;
            if (season == 2)
            {
                serie.D_Season.Add(2, new SeasonInfo { seasonRank = 1, idNextSeason = -1 });
                serie.D_Season[1].idNextSeason = 2;
            }

            serie.D_Season[season].D_Episode.Add(2, new EpisodeInfo(2, Variables.episodeStatus.Close) { episodeRank = 1, idPreviousEpisode = 1, idNextEpisode = -1, name = "The Lantern" });
            // The forward link has to be set on episode 1 as well, since adding episode 2 only
            // records the way back.
            serie.D_Season[1].D_Episode[1].idNextEpisode = 2;
        }

        screen.Open();
        screen.Tap();

        var end = screen.Screen.script_End!;
        Assert.Equal(title, end.Node.FindDescendant("label_End")!.GetComponent<Label>()!.Text);
        // No next title means the button is hidden and the thanks take its place. Otherwise the
        // button's label is compared, and only a change of season puts the episode's name on it.
        if (next is null)
        {
            Assert.False(end.element_NextEpisode!.ActiveSelf);
            Assert.Equal("You have read the whole story. Thank you!", end.element_Soon!.FindDescendant("label_Soon")!.GetComponent<Label>()!.Text);
        }
        else
        {
            Assert.Equal(next, end.element_NextEpisode!.FindDescendant("label_Next")!.GetComponent<Label>()!.Text);
        }
    }
}
