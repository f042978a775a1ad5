/*
 * Checks the lobby's series page: its episode rows, season selector, continue button and the
 * banner for locked episodes. Most tests call ReopenSerie, which puts in a description, saves any
 * progress given, and closes and opens the page; two do these steps by hand, to follow a failed
 * opening or the rows coming in. Rows are read by child position: 0 is the picture, whose first
 * child carries the fill, 1 the short episode label, 2 the title and 3 the status icon. Taps are
 * judged by the ids and the replay flag they set in the static Variables, hence the shared
 * collection.
 */
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SeriePageTests
{
    [Fact]
    public void Rows_follow_the_season_order_with_the_icon_fill_and_tap_of_their_status()
    {
        using var app = new ShellHarness().Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress());
        var lobby = app.Lobby;

        var rows = app.Rows;
        Assert.Equal(["Ep. 1", "Ep. 2", "Ep. 3"], rows.Select(r => r[1].GetComponent<Label>()!.Text));
        Assert.Equal(["Arrival", "The Letter", "The Storm"], rows.Select(r => r[2].GetComponent<Label>()!.Text));
        // An inactive icon is mapped to null, so the three statuses read as refresh for the
        // finished episode, no icon for the open one and a lock for the closed one.
        Assert.Equal([lobby.sprite_Refresh, null, lobby.sprite_Locked], rows.Select(r => r[3].ActiveSelf ? r[3].GetComponent<Picture>()!.Sprite : null));
        Assert.Equal(0.6f, rows[1][0][0].GetComponent<Picture>()!.FillAmount, 3);
        Assert.Equal([Engine.Graphics.Color.White, Engine.Graphics.Color.White, Storyloom.Style.Palette.Standard.LockedPicture], rows.Select(r => r[0].GetComponent<Picture>()!.Color));
        Assert.Equal("Ada Writer", lobby.label_Serie_AuthorAndAudio!.Text);
        Assert.Equal("A harbour, a letter, a storm.", lobby.label_Serie_Description!.Text);

        app.Tap(rows[1]);
        // Tapping the open row starts a first reading, so the replay flag is false; the finished
        // row below sets it to true.
        Assert.Equal((SerieFixture.Id, 91, 912, false), (Variables.idCurrentSerie, Variables.idCurrentSeason, Variables.idCurrentEpisode, Variables.isAReplay));

        // The loading overlay now takes the taps; the finished row's own handler replays.
        rows[0].GetComponent<Button>()!.Press();
        Assert.Equal((911, true), (Variables.idCurrentEpisode, Variables.isAReplay));
    }

    [Fact]
    public void A_closed_row_slides_the_locked_banner_in_once_for_three_seconds_and_a_tenth()
    {
        using var app = new ShellHarness().Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress());
        var lobby = app.Lobby;
        var banner = lobby.element_Locked!.Rect;
        var closed = app.Rows[2];
        // Scrolls the list so that the tap, which goes to the row's centre on the screen, can land
        // on the closed row.
        lobby.scroll_Serie!.VerticalNormalizedPosition = 0;
        app.Host.Step();
        // Cleared so that the last check can show that a closed row selects no episode: the id is
        // still 0.
        Variables.idCurrentEpisode = 0;

        app.Tap(closed);
        app.Host.StepSeconds(1);
        Assert.True(lobby.isLockedOn);
        Assert.Equal(0, banner.AnchoredPosition.X, 1);
        // Tapped again while the banner is in, about 1 s after the first tap. It must not start
        // the time over, or the banner would last until about 4.1 s.
        app.Tap(closed);
        app.Host.StepSeconds(1.65f);
        Assert.True(lobby.isLockedOn);
        Assert.Equal(0, banner.AnchoredPosition.X, 1);

        // Counted from the first tap, the steps now reach 2.95 s with the banner still on, then
        // 3.15 s with it gone, which brackets its 3.1 s.
        app.Host.StepSeconds(0.3f);
        Assert.True(lobby.isLockedOn);
        app.Host.StepSeconds(0.2f);
        Assert.False(lobby.isLockedOn);
        Assert.Equal(Manager_Lobby.LockedHiddenX, banner.AnchoredPosition.X, 1);
        Assert.Equal(Localisation.Text("en", "home", "locked"), lobby.label_Serie_Locked!.Text);
        Assert.Equal(0, Variables.idCurrentEpisode);
    }

    [Fact]
    public void The_locked_banner_is_drawn_only_while_it_is_shown()
    {
        // Its waiting place off the left edge lies inside a landscape window, beside the portrait column.
        using var app = new ShellHarness().Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress());
        var lobby = app.Lobby;
        lobby.scroll_Serie!.VerticalNormalizedPosition = 0;
        // No tap has been made yet, so this checks the banner at rest: it must be inactive, not
        // just placed out of the way.
        app.Host.StepSeconds(4);
        Assert.False(lobby.isLockedOn);
        Assert.False(lobby.element_Locked!.ActiveInHierarchy);

        app.Tap(app.Rows[2]);
        app.Host.StepSeconds(1);
        Assert.True(lobby.element_Locked.ActiveInHierarchy);

        // Four seconds after the tap, well past the banner's 3.1 s, it must be inactive again.
        app.Host.StepSeconds(3);
        Assert.False(lobby.isLockedOn);
        Assert.False(lobby.element_Locked.ActiveInHierarchy);
    }

    [Fact]
    public void Three_seasons_make_a_list_315_high_with_the_localised_season_word()
    {
        using var app = new ShellHarness("fr").Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress());
        var dropdown = app.Lobby.dropdown_Serie!;

        Assert.Equal(315, app.Lobby.template_Dropdown!.Rect.Height, 1);
        // The number is the season's rank plus one, not its id: ranks 0, 1 and 2 read 1, 2 and 3,
        // after the season word in the reader's language.
        Assert.Equal(["Saison 1", "Saison 2", "Saison 3"], dropdown.Options.Select(o => o.Text));
        Assert.Equal(0, dropdown.Value);
    }

    /// <summary>
    /// Episode 913 has a saved record, so the label names it and no warning is logged. 999 has
    /// none, so the page falls back to the first open episode, 912, shown as "Episode 2", and warns
    /// with the missing id. The button must start the same episode that its label names.
    /// </summary>
    [Theory]
    [InlineData(913, "Episode 3", 913, false)]
    [InlineData(999, "Episode 2", 912, true)]
    public void The_continue_label_names_the_current_episode_or_the_first_open_one_when_the_saved_records_lack_it(int current, string label, int started, bool warned)
    {
        using var app = new ShellHarness().Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress(current));

        Assert.Equal(label, app.Lobby.label_Serie_Play!.Text);
        Assert.Equal(warned, app.Capture.Messages(LogLevel.Warning).Any(m => m.Contains("the current episode 999", StringComparison.Ordinal)));
        app.Tap(app.Lobby.button_Serie_Play!.Node);
        Assert.Equal((91, started, false), (Variables.idCurrentSeason, Variables.idCurrentEpisode, Variables.isAReplay));
    }

    /// <summary>
    /// The first description is not JSON at all; the second parses but holds little more than ids.
    /// Both must end alike, with the page closed, no rows and an error logged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "id": 9, "seasons": [ { "id": 91, "episodes": [ { "id": 911 } ] } ] }""")]
    public void A_description_that_cannot_be_built_closes_the_page_on_the_home_page_with_an_error_logged(string description)
    {
        using var app = new ShellHarness().Start();
        var lobby = app.Lobby;
        // The harness speaks English by default, so this field is enough; ReopenSerie fills the
        // French one as well.
        lobby.jsonSerieDescription = description;
        lobby.OnClick_Serie_Close();
        app.Host.StepSeconds(0.5f);

        lobby.OnClick_Serie(SerieFixture.Id);
        app.Host.StepSeconds(1);

        Assert.False(lobby.element_Serie!.ActiveSelf);
        Assert.Empty(app.Rows);
        Assert.Contains(app.Capture.Messages(LogLevel.Error), m => m.StartsWith("SERIE:", StringComparison.Ordinal));
        // The lobby must stay usable after the failure: an overlay left up would take this tap,
        // and the options would not open.
        app.Host.Tap(LobbyScreen.MenuOption);
        Assert.True(lobby.element_Option!.ActiveSelf);
    }

    [Fact]
    public void A_french_reader_reads_the_episode_word_and_its_short_form_in_french()
    {
        using var app = new ShellHarness("fr").Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress());

        Assert.Equal("Épisode 3", app.Lobby.label_Serie_Play!.Text);
        Assert.Equal("Ép. 1", app.Rows[0][1].GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_season_selector_shows_the_chosen_season_and_a_reopened_page_starts_again_on_rank_zero()
    {
        using var app = new ShellHarness().Start();
        var progress = SerieFixture.Progress();
        app.ReopenSerie(SerieFixture.Description, progress);

        app.Lobby.dropdown_Serie!.Value = 1;
        // The rows are rebuilt over the following frames. Rows leaves out nodes waiting to be
        // destroyed, so the second season's only episode is found alone, numbered from 1 again.
        app.Host.StepFrames(3);
        var row = Assert.Single(app.Rows);
        Assert.Equal(("Ep. 1", "Low Tide"), (row[1].GetComponent<Label>()!.Text, row[2].GetComponent<Label>()!.Text));
        Assert.True(app.Lobby.scroll_Serie!.Scrollable);

        // Without a progress argument nothing new is saved. The season chosen above is not
        // remembered: the selector is back on 0 with the first season's rows.
        app.ReopenSerie(SerieFixture.Description);
        Assert.Equal(["Arrival", "The Letter", "The Storm"], app.Rows.Select(r => r[2].GetComponent<Label>()!.Text));
        Assert.Equal(0, app.Lobby.dropdown_Serie.Value);
    }

    [Fact]
    public void The_first_build_adds_one_row_a_frame_behind_the_page_overlay()
    {
        using var app = new ShellHarness().Start();
        var lobby = app.Lobby;
        // Opens the page by hand because ReopenSerie runs on until the page is revealed, when all
        // the rows are already in.
        lobby.jsonSerieDescription = SerieFixture.Description;
        lobby.OnClick_Serie_Close();
        app.Host.StepSeconds(0.5f);
        Assert.False(lobby.element_Serie!.ActiveSelf);
        Assert.Empty(app.Rows);

        lobby.OnClick_Serie(SerieFixture.Id);
        app.RunUntil(() => app.Rows.Count > 0, "the first row");
        // Counting starts on the frame that shows the first row, and three more frames give 2, 3
        // and 3: one row a frame, then nothing more once the three episodes are in.
        var counts = new List<int> { app.Rows.Count };
        for (var i = 0; i < 3; i++)
        {
            app.Host.Step();
            counts.Add(app.Rows.Count);
        }

        Assert.Equal([1, 2, 3, 3], counts);
        // The overlay is still up after the last row, so the reader does not see the list grow.
        Assert.True(lobby.element_SerieLoading!.ActiveSelf);
    }
}
