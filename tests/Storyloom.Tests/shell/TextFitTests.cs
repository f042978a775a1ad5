/*
 * Opens each screen of the lobby, the end panel and the save browser at many window sizes in two
 * languages, and measures the texts shown. Screens and Overlays supply the combinations as
 * strings; each test turns the size into numbers, brings up the screen, lets it settle and hands
 * its root nodes to AssertFits. Names starting with "resized-" open the window with width and
 * height swapped and turn it afterwards, so a live change of shape meets the same checks as a
 * fresh window.
 */
using System.Globalization;
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using Storyloom.Shell;
using Storyloom.Tests.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Shell;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class TextFitTests
{
    /// <summary>
    /// Six sizes, two languages and fourteen screens give 168 rows.
    /// </summary>
    public static TheoryData<string, string, string> Screens()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var size in new[] { "540x960", "1080x2160", "1080x2400", "1280x720", "1920x1080", "1024x1024" })
        {
            foreach (var language in new[] { "fr", "en" })
            {
                foreach (var screen in new[] { "series", "home", "search", "options", "quit", "confirm", "wait", "error", "locked", "resized-home", "resized-series", "resized-quit", "resized-confirm", "resized-error" })
                {
                    data.Add(size, language, screen);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_on_a_lobby_screen_fits_its_box(string size, string language, string screen)
    {
        var (width, height) = Size(size);
        // A window that changes shape on a live lobby must come out as well laid out as one opened at that size.
        var resized = screen.StartsWith("resized-", StringComparison.Ordinal);
        // For "540x960" a resized row opens at 960 x 540 and turns to portrait. The square size is
        // the same either way, so there the resize changes nothing.
        var opened = resized ? new Vector2(height, width) : new Vector2(width, height);
        using var app = new ShellHarness(language, screen: opened).Start();
        var lobby = app.Lobby;
        Variables.user!.isBeta = true;
        if (resized)
        {
            app.Host.ScreenSize = new Vector2(width, height);
            app.Host.Step();
            // The prefix is dropped so that the choices below treat "resized-quit" just like
            // "quit".
            screen = screen["resized-".Length..];
        }

        // The lobby starts with the series page open, and it has to be closed before anything that
        // belongs to home or the menu can be reached.
        if (screen is not ("series" or "locked"))
        {
            app.Host.Tap(LobbyScreen.SerieCloseButton);
            app.Host.StepSeconds(0.5f);
        }

        // "series" and "home" match no case, since the page they need is already showing.
        switch (screen)
        {
            case "search":
                app.Host.Tap(LobbyScreen.MenuSearch);
                break;
            case "options":
                app.Host.Tap(LobbyScreen.MenuOption);
                break;
            case "quit":
                lobby.Show_Popup_Quit();
                break;
            case "confirm":
                lobby.Ask_DeleteBeta();
                break;
            case "wait":
                lobby.element_Wait!.SetActive(true);
                break;
            case "error":
                Manager_Error.instance!.Show_Error();
                break;
            case "locked":
                lobby.Show_Locked();
                break;
        }

        app.Host.StepSeconds(1);
        // A square window counts as wide, so 1024 x 1024 must use the landscape layout.
        Assert.Equal(width >= height, lobby.layout_Lobby!.IsWide);
        // Persistent roots are included because the error manager lives outside the active scene.
        AssertFits(app.World.Scenes.Active.Roots.Concat(app.World.Scenes.Persistent.Roots), size);
    }

    /// <summary>
    /// Five sizes, two languages and six screens give 60 rows.
    /// </summary>
    public static TheoryData<string, string, string> Overlays()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var size in new[] { "1280x720", "1920x1080", "1024x1024", "540x960", "1080x2400" })
        {
            foreach (var language in new[] { "fr", "en" })
            {
                foreach (var screen in new[] { "end", "next", "your-choices", "browser", "resized-end", "resized-browser" })
                {
                    data.Add(size, language, screen);
                }
            }
        }

        return data;
    }

    /// <summary>The screens over or beside the lobby: the end panel of an episode (its closing card, the one that offers the next episode, "Your choices") and the save browser.</summary>
    [Theory]
    [MemberData(nameof(Overlays))]
    public void Every_text_of_the_end_panel_and_the_save_browser_fits_its_box(string size, string language, string screen)
    {
        var (width, height) = Size(size);
        var resized = screen.StartsWith("resized-", StringComparison.Ordinal);
        var opened = resized ? new Vector2(height, width) : new Vector2(width, height);
        screen = resized ? screen["resized-".Length..] : screen;
        // The browser is a scene of its own, loaded without starting the lobby or an episode, so
        // this branch finishes the test by itself.
        if (screen == "browser")
        {
            using var app = new ShellHarness(language, screen: opened);
            app.World.Scenes.Load(SceneNumbers.SaveBrowser);
            app.Host.Step();
            Resize(app.Host, width, height, resized);
            app.Host.StepSeconds(0.5f);
            AssertFits(app.World.Scenes.Active.Roots, size);
            return;
        }

        // A minimal episode: passage "a" leads to choice "c", and both answers lead to the end
        // "e". The statistics give one share to each answer.
        using var episode = new EpisodeScreenHarness(
            Episode(Slot("a", "c"), Choice("c", Pick("Follow the lantern", "e"), Pick("Stay on the quay", "e")), End("e")),
            statistics: """{ "c": [0.375, 0.625] }""",
            screen: opened,
            language: language);
        if (screen == "next")
        {
            // Episode 2 is linked to episode 1 in both directions before the episode opens, so
            // that the end panel has a next one to offer.
            var season = Variables.serieInfo!.D_Season[1];
            season.D_Episode.Add(2, new EpisodeInfo(2, Variables.episodeStatus.Close) { episodeRank = 1, idPreviousEpisode = 1, idNextEpisode = -1, name = "La lanterne rallumée" });
            season.D_Episode[1].idNextEpisode = 2;
        }

        // These taps and waits walk from "a" through the choice to the end panel; the resize comes
        // only once that panel is up.
        episode.Open();
        episode.Tap();
        episode.PressChoice(1);
        episode.Host.StepSeconds(1.2f);
        episode.Tap();
        episode.Host.StepSeconds(1);
        Resize(episode.Host, width, height, resized);
        if (screen == "your-choices")
        {
            episode.Screen.ToggleYourChoices();
        }

        episode.Host.StepSeconds(1);
        var end = episode.Screen.script_End!.Node;
        Assert.Equal(width >= height, end.GetComponent<EndPanelShape>()!.IsWide);
        // Only the end panel's own node is measured, which leaves out the texts of the reading
        // screen behind it.
        AssertFits([end], size);
    }

    /// <summary>
    /// Splits "1280x720" into 1280 and 720, whatever the number format of the machine.
    /// </summary>
    private static (float Width, float Height) Size(string size) =>
        (float.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), float.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));

    /// <summary>
    /// Does nothing for a row that is not resized. Otherwise it steps once first, so the old shape
    /// has been live before the size changes.
    /// </summary>
    private static void Resize(HeadlessHost host, float width, float height, bool resized)
    {
        if (resized)
        {
            host.Step();
            host.ScreenSize = new Vector2(width, height);
        }
    }

    /// <summary>Every shown text under <paramref name="roots"/> inside its box, and none under the floor on the smallest desktop window.</summary>
    private static void AssertFits(IEnumerable<Node> roots, string size)
    {
        // Inactive, empty and fully transparent labels are left out, as a reader can't see them.
        var labels = roots.SelectMany(root => root.GetComponentsInChildren<Label>(includeInactive: false))
            .Where(label => label.Text.Length > 0 && label.Color.A > 0)
            .ToList();
        // Without this, a screen that failed to open would pass with nothing measured.
        Assert.NotEmpty(labels);
        var overflowing = labels
            .Where(Overflows)
            .Select(label => $"'{label.Text}' at {label.Node.Path}: needs {label.GetPreferredSize(label.Rect.Width)} in {label.Rect.Width} x {label.Rect.Height}")
            .ToList();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));

        // On the smallest desktop window the text is still read without leaning in.
        if (size == "1280x720")
        {
            // The width test keeps Pixels from dividing by zero. The limit is 14 pixels, less a
            // little for rounding.
            var small = labels
                .Where(label => label.Rect.Width > 0 && Pixels(label) < 13.99f)
                .Select(label => $"'{label.Text}' at {label.Node.Path}: {Pixels(label):0.0} px")
                .ToList();
            Assert.True(small.Count == 0, string.Join("\n", small));
        }
    }

    /// <summary>
    /// Scales the font size by the box's width on screen over its own width: size 28 in a box 400
    /// wide that spans 200 pixels gives 14.
    /// </summary>
    private static float Pixels(Label label)
    {
        var (bl, br, _, _) = label.Rect.WorldCorners;
        return label.FontSize * Vector2.Distance(bl, br) / label.Rect.Width;
    }

    private static bool Overflows(Label label)
    {
        // The text is measured at the box's width, so a line that wraps shows up as extra height.
        // One unit of slack absorbs rounding: in a box 40 high, 41 fits and 41.5 does not.
        var needed = label.GetPreferredSize(label.Rect.Width);
        return needed.X > label.Rect.Width + 1 || needed.Y > label.Rect.Height + 1;
    }
}
