/*
 * Runs the desktop program as a child process in its screenshot mode, with a picture path and a
 * data folder, and judges the run by what it leaves behind: exit code, printed text, the size and
 * single pixels of the PNG, and the saves, preferences and log. StoryloomProcess starts the
 * program and reads the picture back. The exit code is checked first, because the files mean
 * little after a failed run. Pixel positions belong to the window size of their test, so a change
 * of layout can move them off their targets.
 */
namespace Storyloom.Desktop.Tests;

public sealed class ScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xunit builds a new instance of the class for each test, so each run starts in an empty
    /// folder of its own. The checks for a first start and for untouched preferences depend on
    /// that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("storyloom-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_screenshot_of_the_showcase_is_the_window_size_and_drawn()
    {
        var file = Path.Combine(_folder, "showcase.png");

        var (exit, output, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--frames", "30", "--scene", "100", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // Standard output must hold the picture's path and nothing else; Trim only takes off the
        // line end.
        Assert.Equal(file, output.Trim());
        var image = StoryloomProcess.ReadPng(file);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Drawn, not blank: many distinct colours, and the cream card under the title.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every seventh pixel both ways gives 78 columns by 138 rows, 10,764 samples: enough to
        // tell a drawn frame from a blank one without reading all of it.
        for (var y = 0; y < image.Height; y += 7)
        {
            for (var x = 0; x < image.Width; x += 7)
            {
                colours.Add(StoryloomProcess.Pixel(image, x, y));
            }
        }

        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame looks blank");
        // The comparison is exact, so the point has to stay on a flat part of the card, away from
        // text and edges.
        Assert.Equal((250, 246, 236), StoryloomProcess.Pixel(image, 270, 130));
    }

    [DisplayFact]
    public void The_fixture_episode_is_shot_in_the_middle_of_its_choice()
    {
        var market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market");
        var file = Path.Combine(_folder, "market.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--episode", Path.Combine(market, "market.xml"),
            "--stats", Path.Combine(market, "market.stats.json"), "--content", market, "--taps", "2", "--frames", "60", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var image = StoryloomProcess.ReadPng(file);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The morning sky at the top, between the top bar's buttons (the story has risen with the lifted text, so Marthe's face
        // stays clear of it), the cream sheet of the choices at the bottom, and three cream
        // buttons with their amber rims on it.
        var (r, g, b) = StoryloomProcess.Pixel(image, 290, 40);
        // Blue must be strictly above red, so white or grey fails even though its blue is over
        // 180.
        Assert.True(b > r && b > 180, $"expected the blue sky at the top, got ({r}, {g}, {b})");
        // Column 20 lies near the left edge, and the two heights lie near the sheet's top and the
        // window's bottom, so the sheet must reach across both.
        Assert.All(new[] { 640, 955 }, y => Assert.True(IsCream(StoryloomProcess.Pixel(image, 20, y)), $"expected the sheet at (20, {y})"));
        var rims = 0;
        // Walks down the middle column and counts amber edges. After a hit, the added 10 and the
        // loop's own step resume 11 pixels lower (700 goes on at 711), so a rim several pixels
        // thick counts once.
        for (var y = 660; y < 940; y++)
        {
            var (pr, pg, pb) = StoryloomProcess.Pixel(image, 270, y);
            if (pr > 200 && pg > 150 && pb < 140)
            {
                rims++;
                y += 10;
            }
        }

        // Three buttons have six edges, top and bottom. Two buttons would give only four, so five
        // already proves the third and leaves room for one missed edge.
        Assert.True(rims >= 5, $"expected the rims of three buttons, found {rims} amber edges");
    }

    [DisplayFact]
    public void The_reading_settings_open_at_the_stop_point_and_the_taps_before_it_go_to_the_story()
    {
        var market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market");
        var file = Path.Combine(_folder, "settings.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--episode", Path.Combine(market, "market.xml"),
            "--content", market, "--choose", "1", "--taps", "3", "--reading-settings", "--frames", "30", "--data-dir", _folder);

        // Opened before the taps and the pick, the panel would take them: they would press its rows and change the reader's settings.
        Assert.True(exit == 0, $"exit {exit}: {error}");
        var preferences = Path.Combine(_folder, "preferences.json");
        // A missing file counts as empty text: no preferences written also means that no reading
        // setting was changed.
        var saved = File.Exists(preferences) ? File.ReadAllText(preferences) : "";
        Assert.DoesNotContain("reading.", saved, StringComparison.Ordinal);
        // The var pattern matches whatever it is given, so it only names the image inside the
        // expression and the default is not reached.
        Assert.Equal((540, 960), StoryloomProcess.ReadPng(file) is var image ? (image.Width, image.Height) : default);
    }

    [DisplayFact]
    public void A_choose_list_without_taps_is_played_through_to_the_moment_after_it()
    {
        // The fixture's one choice leads to its end: the shot is the end panel, not the pick's last frame.
        var market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market");
        var file = Path.Combine(_folder, "market-end.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--episode", Path.Combine(market, "market.xml"),
            "--stats", Path.Combine(market, "market.stats.json"), "--content", market, "--choose", "1", "--frames", "60", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var image = StoryloomProcess.ReadPng(file);
        var (r, g, b) = StoryloomProcess.Pixel(image, 80, 470);
        // Navy is told by blue standing well over red with little green: (20, 30, 100) passes,
        // while the cream (250, 246, 236) fails because its blue is below its red.
        Assert.True(b > 80 && b > r + 30 && g < 90, $"expected the end panel's navy in the middle, got ({r}, {g}, {b})");
    }

    [DisplayFact]
    public void A_choice_offered_while_the_loading_panel_still_fades_is_pressed_once_it_has_gone()
    {
        // The demo's panel comes with its second slot, before the loading panel has faded away.
        var root = AppContext.BaseDirectory;
        // Climbs from the test output folder until the solution file is found, since the demo
        // episode is read from the repository's docs. GetDirectoryName gives null above the root,
        // which ends the search with an exception instead of an endless loop.
        while (!File.Exists(Path.Combine(root, "Storyloom.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the tests do not run inside the repository");
        }

        var file = Path.Combine(_folder, "demo-end.png");
        // The test does not create this folder: the program has to, or reading the log below
        // fails.
        var data = Path.Combine(_folder, "demo-data");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--episode", Path.Combine(root, "docs", "examples", "harbour-demo.xml"),
            "--choose", "1", "--frames", "5", "--data-dir", data);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // The log is the proof here and the picture is not examined: the slot after the choice is
        // logged only if the story got past the panel.
        Assert.Contains("Slot id : thanks", File.ReadAllText(Path.Combine(data, "storyloom.log")), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_choice_number_the_panel_does_not_offer_is_a_usage_error_and_no_picture()
    {
        var market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market");
        var file = Path.Combine(_folder, "market-seven.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--episode", Path.Combine(market, "market.xml"),
            "--stats", Path.Combine(market, "market.stats.json"), "--content", market, "--choose", "7", "--frames", "5", "--data-dir", _folder);

        // The exact code matters: any other failure, such as a crash, must not pass for the
        // refusal of a number.
        Assert.Equal(2, exit);
        Assert.Contains("choice 7", error, StringComparison.Ordinal);
        Assert.False(File.Exists(file), "no picture stands for a point the story never reached");
    }

    [DisplayFact]
    public void The_window_starts_at_the_start_up_screen_and_reaches_the_lobby_which_makes_the_user_and_the_series()
    {
        var file = Path.Combine(_folder, "default.png");

        // Neither a scene nor an episode is named, so the program takes its normal start, and the
        // 150 frames give it time to get to the lobby.
        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--frames", "150", "--lobby", "options", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.True(File.Exists(Path.Combine(_folder, "sgv", "user.sgv")), "the lobby's first start saves a new user");
        Assert.True(File.Exists(Path.Combine(_folder, "sgv", "serie-7.sgv")), "the series page saves the series it opens");
    }

    [DisplayFact]
    public void The_lang_option_makes_the_first_reader_in_that_language_whatever_the_system_speaks()
    {
        var file = Path.Combine(_folder, "french.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--frames", "150", "--lobby", "options", "--lang", "fr",
            "--data-dir", _folder, "--device-id", "lang test");

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // The store is opened with the same folder and device id as the run. Keep the two ids
        // equal, so that the test reads the save as the program wrote it. A true result shows that
        // the file exists and can be read, which is why the user may be dereferenced below.
        Assert.True(new Saves.SaveFileStore(_folder, "lang test").TryRead(Saves.SavePaths.User, Saves.SavePaths.UserKey, out var user), "the lobby's first start saves a new user");
        Assert.Equal("fr", user!["language"]!.GetValue<string>());
    }

    /// <summary>
    /// These are lower bounds only, so pure white passes too. Amber rims do not, as their blue is
    /// under 140.
    /// </summary>
    private static bool IsCream((byte R, byte G, byte B) c) => c.R > 235 && c.G > 225 && c.B > 200;

    [DisplayFact]
    public void A_landscape_window_draws_a_portrait_area_between_bars()
    {
        var file = Path.Combine(_folder, "wide.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--size", "800x450", "--frames", "5", "--scene", "100", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var image = StoryloomProcess.ReadPng(file);
        Assert.Equal((800, 450), (image.Width, image.Height));
        // A 540 by 960 shape fitted into a height of 450 is about 253 wide and, centred in 800,
        // runs from about x 273 to 527. So 20 and 780 fall in the two bars and 400 falls in the
        // drawn area.
        var bar = StoryloomProcess.Pixel(image, 20, 225);
        Assert.Equal(bar, StoryloomProcess.Pixel(image, 780, 225));
        Assert.NotEqual(bar, StoryloomProcess.Pixel(image, 400, 40));
    }
}
