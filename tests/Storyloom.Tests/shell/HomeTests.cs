/*
 * Drives the lobby through ShellHarness and checks what the reader sees on the home screen: the
 * episode rows, the featured card and their place above the menu. Most tests start the app, bring
 * it to a given state, step the host and then read labels and rectangles from the live nodes. The
 * last one calls the teaser's text function directly, without an app.
 */
using System.Text.Json.Nodes;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

/// <summary>
/// The shell keeps app state in static variables, and tests of one collection do not run in
/// parallel with each other.
/// </summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class HomeTests
{
    [Fact]
    public void The_readers_episodes_list_every_episode_in_reading_order_one_full_row_below_the_other()
    {
        using var app = new ShellHarness().Start();
        app.ReopenSerie(SerieFixture.Description, SerieFixture.Progress());
        app.Host.Step();

        // Children already marked for destruction can still be in the list, so they are left out
        // before names and positions are compared.
        var rows = app.Lobby.parent_Library!.Children.Where(r => !r.IsDestroyPending).ToList();
        Assert.Equal(["Library_911", "Library_912", "Library_913", "Library_921", "Library_931"], rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal(210, r.Rect.Rect.Height, 1));
        // Y falls down the list, so each row must sit at least one row height, 210, below the one
        // before it; a smaller gap would mean overlap.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.First.Rect.AnchoredPosition.Y - pair.Second.Rect.AnchoredPosition.Y >= 210));
        Assert.Equal(
            ["Season 1 · Episode 1 · Finished", "Season 1 · Episode 2 · In progress", "Season 1 · Episode 3 · Locked"],
            rows.Take(3).Select(r => r.Find("label_State")!.GetComponent<Label>()!.Text));
        Assert.Equal("The Test Tide", app.Lobby.label_Featured_Title!.Text);
        Assert.Equal("A harbour, a letter, a storm.", app.Lobby.label_Featured_Blurb!.Text);
    }

    [Fact]
    public void A_saved_series_record_with_an_extra_empty_season_still_fills_the_featured_card_and_the_rows()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-shell-").FullName;
        // The record must be on disk before the harness starts, and sealed with the harness's
        // device identifier so that the app can open it. Its season 0 has no episodes.
        new SaveFileStore(folder, ShellHarness.DeviceId).Write(SavePaths.Serie(7), SavePaths.SerieKey(7), JsonNode.Parse("""{"D_Season":{"0":{"D_Episode":{}}}}"""));

        using var app = new ShellHarness(folder: folder).Start();

        Assert.NotEqual("", app.Lobby.label_Featured_Title!.Text);
        Assert.NotEqual("", app.Lobby.label_Featured_Blurb!.Text);
        Assert.NotEmpty(app.Rows);
        // The bad season must be reported as well as skipped, so the log is checked along with the
        // screen.
        Assert.Contains(app.Capture.Messages(LogLevel.Warning), m => m.Contains("left out season 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("en")]
    public void At_nine_by_sixteen_the_featured_block_and_the_first_of_the_readers_episodes_show_above_the_menu(string language)
    {
        using var app = new ShellHarness(language).Start();
        app.Host.Tap(LobbyScreen.SerieCloseButton);
        // Gives the closing series screen half a second of app time before anything is measured.
        app.Host.StepSeconds(0.5f);

        // Item1 is the bottom left corner and Item3 the top right, with Y growing upwards, so
        // Item3.Y is a top edge and Item1.Y a bottom one.
        var menuTop = app.World.FindDescendant("element_Menu")!.Rect.WorldCorners.Item3.Y;
        var first = app.Lobby.parent_Library!.Children.First(r => !r.IsDestroyPending);
        var featured = app.World.FindDescendant("element_Featured")!;
        Assert.True(first.Rect.WorldCorners.Item1.Y >= menuTop, $"the first row's bottom {first.Rect.WorldCorners.Item1.Y} is under the menu's top {menuTop}");
        Assert.True(featured.Rect.WorldCorners.Item3.Y <= app.World.ScreenSize.Y, "the featured block starts above the window");
    }

    /// <summary>
    /// The sentence keeps its closing mark, and the single character … ends one just as a full stop
    /// does. Text without a stop comes back whole, and empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("One. Two.", "One.")]
    [InlineData("Une lettre… puis la tempête.", "Une lettre…")]
    [InlineData("No stop at all", "No stop at all")]
    [InlineData("", "")]
    public void The_featured_teaser_is_the_descriptions_first_sentence(string description, string teaser) =>
        Assert.Equal(teaser, Manager_Lobby.FirstSentence(description));
}
