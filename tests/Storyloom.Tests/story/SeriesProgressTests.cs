/*
 * Tests how a series description and a saved record are merged into the player's progress:
 * statuses, links between episodes, the current episode and what is kept of a damaged or outdated
 * save. Most tests go through SetSerie, which puts the description in the shared Variables, runs
 * the build and leaves the result in Variables.serieInfo. To replay a later start they change that
 * result, save it, usually reopen the store, and build again. A few call SerieInfo or
 * SeriesProgress directly, without a store.
 */
using System.Text.Json.Nodes;
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Shell;
using Storyloom.Tests.Saves;
using static Storyloom.Variables;

namespace Storyloom.Tests.Story;

/// <summary>
/// These tests write static state such as Variables.serieInfo and Variables.user. xUnit does not
/// run tests of one collection in parallel, so they cannot overwrite each other's values.
/// </summary>
[Collection(AppStateCollection.Name)]
public class SeriesProgressTests
{
    // Two seasons of two episodes: 1, 2 | 3, 4.
    private const string TwoSeasons = """
        {"id": 8, "description": "d", "authors": [{"name": "a"}], "seasons": [
          {"id": 10, "number": 0, "episodes": [{"id": 1, "name": "One", "number": 0}, {"id": 2, "name": "Two", "number": 1}]},
          {"id": 20, "number": 1, "episodes": [{"id": 3, "name": "Three", "number": 2}, {"id": 4, "name": "Four", "number": 3}]}]}
        """;

    [Fact]
    public void Without_a_save_only_the_first_episode_opens_and_the_links_run_across_seasons()
    {
        using var saves = new StoreUnderTest();

        var built = SetSerie(TwoSeasons);

        Assert.True(built);
        var serie = Variables.serieInfo!;
        // The order of the keys counts here: seasons must stand in the order of the description,
        // which the flattened episode lists below rely on.
        Assert.Equal([10, 20], serie.D_Season.Keys);
        Assert.Equal([1, 2, 3, 4], Episodes(serie).Select(e => e.episodeId));
        Assert.Equal([episodeStatus.Open, episodeStatus.Close, episodeStatus.Close, episodeStatus.Close], Episodes(serie).Select(e => e.status));
        // The links ignore the season border, so episode 2 leads to 3. The value -1 marks the end
        // of the chain, and also the missing predecessor of the first episode.
        Assert.Equal([2, 3, 4, -1], Episodes(serie).Select(e => e.idNextEpisode));
        Assert.Equal([-1, 1, 2, 3], Episodes(serie).Select(e => e.idPreviousEpisode));
        Assert.Equal(["One", "Two", "Three", "Four"], Episodes(serie).Select(e => e.name));
        Assert.Equal([0, 1, 2, 3], Episodes(serie).Select(e => e.episodeRank));
        Assert.Equal((20, -1), (serie.D_Season[10].idNextSeason, serie.D_Season[20].idNextSeason));
        Assert.Equal((0, 1), (serie.D_Season[10].seasonRank, serie.D_Season[20].seasonRank));
        Assert.Equal((10, 1), (serie.currentSeason, serie.currentEpisode));
    }

    /// <summary>
    /// Plays two starts of the game: the first build is changed and saved, the second has to find
    /// those changes on disk.
    /// </summary>
    [Fact]
    public void The_built_progress_is_saved_in_the_series_file_and_merged_with_it_next_time()
    {
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        Variables.serieInfo!.D_Season[10].D_Episode[1].status = episodeStatus.Finish;
        Variables.serieInfo.D_Season[10].D_Episode[2].status = episodeStatus.Finish;
        saves.Store.SaveSerie("8");
        saves.Reopen();
        // With the progress in memory cleared after the reopening, the second build can get the
        // Finish statuses only from the saved file.
        Variables.serieInfo = null;

        SetSerie(TwoSeasons);

        // The 8 in the file name is the id of the series in the description.
        Assert.Equal(["sgv/serie-8.sgv"], saves.Store.DirtyFiles.Keys);
        // Existing records keep their status: only the end of episode 2 opens episode 3.
        Assert.Equal([episodeStatus.Finish, episodeStatus.Finish, episodeStatus.Close, episodeStatus.Close], Episodes(Variables.serieInfo!).Select(e => e.status));
    }

    /// <summary>
    /// The values are valid JSON that the field cannot take: a boolean for a status, a number far
    /// beyond an integer's range, and a string with an unpaired surrogate.
    /// </summary>
    [Theory]
    [InlineData("status", "true")]
    [InlineData("episodeRank", "1e40")]
    [InlineData("name", "\"\\udc00x\"")]
    public void A_bad_field_in_an_unplayed_episode_rebuilds_that_episode_alone_and_keeps_the_damaged_file_aside(string field, string json)
    {
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        foreach (var id in new[] { 1, 2 })
        {
            Variables.serieInfo!.D_Season[10].D_Episode[id].status = episodeStatus.Finish;
        }

        Variables.serieInfo!.D_Season[20].D_Episode[3].status = episodeStatus.Open;
        (Variables.serieInfo.currentSeason, Variables.serieInfo.currentEpisode) = (20, 3);
        saves.Store.SaveSerie("8");
        // The bad field is slipped in right behind the id of episode 4, so the other records stay
        // intact. This depends on the serializer writing that id without spaces and with a comma
        // after it. If the pattern no longer matched, the file would be undamaged and the check
        // for a file set aside would fail.
        var saved = StoryJson.Serialize(Variables.serieInfo).Replace("\"episodeId\":4,", "\"episodeId\":4,\"" + field + "\":" + json + ",", StringComparison.Ordinal);
        // Written past the store, so that the damaged text reaches the disk as it is. The record
        // stands under the key "serie-8", as the build expects.
        HandMadeSaveFile.Put(saves.Root, SavePaths.Serie(8), "{\"serie-8\":" + saved + "}", SaveTestFolder.Password);
        // Taken before the store reopens, to prove below that the file set aside is the damaged
        // one, byte for byte.
        var damaged = File.ReadAllBytes(saves.Full(SavePaths.Serie(8)));
        saves.Reopen();
        Variables.serieInfo = null;

        Assert.True(SetSerie(TwoSeasons));

        var serie = Variables.serieInfo!;
        // Episodes 1 to 3 keep their saved statuses. Episode 4 is built anew and stays closed,
        // because its predecessor is open but not finished.
        Assert.Equal([episodeStatus.Finish, episodeStatus.Finish, episodeStatus.Open, episodeStatus.Close], Episodes(serie).Select(e => e.status));
        Assert.Equal("Four", serie.D_Season[20].D_Episode[4].name);
        Assert.Equal((20, 3), (serie.currentSeason, serie.currentEpisode));
        // The name of the kept file is the original name, the infix and a further part that
        // varies, hence the pattern. Exactly one copy may exist.
        var aside = Assert.Single(Directory.GetFiles(saves.Full("sgv"), "serie-8.sgv" + SavePaths.AsideInfix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// A new record takes its status from its predecessor, unlike an existing closed record, which
    /// a finished predecessor does not open on a rebuild.
    /// </summary>
    [Fact]
    public void An_episode_added_after_its_predecessor_was_finished_opens()
    {
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        Variables.serieInfo!.D_Season[20].D_Episode[4].status = episodeStatus.Finish;
        saves.Store.SaveSerie("8");
        var longer = JsonNode.Parse(TwoSeasons)!;
        // Episode 5 extends the last known season and episode 6 starts a new one, so the links are
        // tested both inside a season and across its border.
        longer["seasons"]![1]!["episodes"]!.AsArray().Add(new JsonObject { ["id"] = 5, ["name"] = "Five", ["number"] = 4 });
        longer["seasons"]!.AsArray().Add(JsonNode.Parse("""{"id": 30, "number": 2, "episodes": [{"id": 6, "name": "Six", "number": 5}]}"""));

        SetSerie(longer.ToJsonString());

        var serie = Variables.serieInfo!;
        Assert.Equal(episodeStatus.Open, serie.D_Season[20].D_Episode[5].status);
        // Episode 6 is just as new, but its predecessor 5 has only been opened, so the opening
        // does not run on down the chain.
        Assert.Equal(episodeStatus.Close, serie.D_Season[30].D_Episode[6].status);
        Assert.Equal([2, 3, 4, 5, 6, -1], Episodes(serie).Select(e => e.idNextEpisode));
        Assert.Equal((30, -1), (serie.D_Season[20].idNextSeason, serie.D_Season[30].idNextSeason));
        // Opening a new episode does not move the player: the current episode stays where the save
        // had it.
        Assert.Equal((10, 1), (serie.currentSeason, serie.currentEpisode));
    }

    [Fact]
    public void A_tester_finds_every_existing_closed_episode_open_and_every_new_one_created_open()
    {
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        Variables.serieInfo!.D_Season[10].D_Episode[1].status = episodeStatus.Finish;
        // Removing episode 4 makes the next build create it, while 2 and 3 are found closed. One
        // run thus covers both the existing and the new records of a tester.
        Variables.serieInfo.D_Season[20].D_Episode.Remove(4);
        saves.Store.SaveSerie("8");
        // Set after the first build, so that the saved record holds the closed episodes an
        // ordinary player would have.
        Variables.user = new User("fr") { isBeta = true };

        SetSerie(TwoSeasons);

        Assert.Equal([episodeStatus.Finish, episodeStatus.Open, episodeStatus.Open, episodeStatus.Open], Episodes(Variables.serieInfo!).Select(e => e.status));
    }

    [Fact]
    public void Renaming_an_episode_or_changing_its_rank_updates_the_saved_record()
    {
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        // The search text must match TwoSeasons to the letter, spaces included, or nothing is
        // renamed. The rank 7 leaves a gap after 1, which the build accepts for episodes though
        // not for seasons.
        var renamed = TwoSeasons.Replace("\"name\": \"Three\", \"number\": 2", "\"name\": \"Trois\", \"number\": 7");

        SetSerie(renamed);

        var three = Variables.serieInfo!.D_Season[20].D_Episode[3];
        Assert.Equal(("Trois", 7, episodeStatus.Close), (three.name, three.episodeRank, three.status));
    }

    [Fact]
    public void UpdateEpisode_on_a_season_the_series_does_not_have_does_nothing()
    {
        var serie = new SerieInfo();

        // The arguments are the season, the episode, its predecessor (-1 for none), the name and
        // the rank. Season 99 is unknown, so neither an episode nor a new season appears and the
        // current position keeps its zeros.
        serie.UpdateEpisode(99, 1, -1, "One", 0);

        Assert.Empty(serie.D_Season);
        Assert.Equal((0, 0), (serie.currentSeason, serie.currentEpisode));
    }

    [Fact]
    public void UpdateEpisode_in_a_first_season_that_lacks_the_previous_episode_adds_nothing()
    {
        var serie = new SerieInfo();
        // Rank 0 means no earlier season could hold the predecessor 1, and this one is empty, so
        // episode 2 has nothing to follow.
        serie.D_Season[10] = new SeasonInfo { seasonRank = 0 };

        serie.UpdateEpisode(10, 2, 1, "Two", 1);

        Assert.Empty(serie.D_Season[10].D_Episode);
    }

    /// <summary>
    /// The messages count seasons and episodes by position from 0 and add the season's id. In the
    /// first row the season at position 0 has the number 1, so it is reported although the numbers
    /// 1 and 0 are both present.
    /// </summary>
    [Theory]
    [InlineData("seasons out of rank order", """{"id": 8, "seasons": [{"id": 20, "number": 1, "episodes": [{"id": 3, "name": "c", "number": 2}]}, {"id": 10, "number": 0, "episodes": [{"id": 1, "name": "a", "number": 0}]}]}""", "season 0 (id 20) has the number 1")]
    [InlineData("a gap in the ranks", """{"id": 8, "seasons": [{"id": 10, "number": 0, "episodes": [{"id": 1, "name": "a", "number": 0}]}, {"id": 30, "number": 2, "episodes": [{"id": 3, "name": "c", "number": 1}]}]}""", "season 1 (id 30) has the number 2")]
    [InlineData("an episode id used twice", """{"id": 8, "seasons": [{"id": 10, "number": 0, "episodes": [{"id": 1, "name": "a", "number": 0}]}, {"id": 20, "number": 1, "episodes": [{"id": 1, "name": "b", "number": 1}]}]}""", "the episode id 1 is used twice")]
    [InlineData("an empty season before another", """{"id": 8, "seasons": [{"id": 10, "number": 0, "episodes": []}, {"id": 20, "number": 1, "episodes": [{"id": 1, "name": "a", "number": 0}]}]}""", "season 0 (id 10) has no episodes")]
    [InlineData("an id that is not an integer", """{"id": "8", "seasons": []}""", "\"id\" of the series is not a 32-bit integer")]
    [InlineData("no seasons", """{"id": 8}""", "the series has no \"seasons\"")]
    [InlineData("an episode without a name", """{"id": 8, "seasons": [{"id": 10, "number": 0, "episodes": [{"id": 1, "number": 0}]}]}""", "episode 0 of season 0 (id 10) has no \"name\"")]
    public void A_description_that_breaks_its_invariants_stops_the_building_with_an_error_and_saves_nothing(string why, string description, string message)
    {
        _ = why;
        using var saves = new StoreUnderTest();
        using var capture = LogCapture.Begin();

        var built = SetSerie(description);

        Assert.False(built);
        // One error is expected for each description. The checks after it make sure that a refused
        // description leaves no trace in the store.
        Assert.Contains(message, Assert.Single(capture.Messages(LogLevel.Error)));
        Assert.Empty(saves.Store.DirtyFiles);
        Assert.False(saves.Store.HasSave("sgv/serie-8.sgv"));
    }

    // Saved records another client, an older description or a cloud download may leave: each holds
    // something the description has no place for, named in the warning, beside progress that fits.
    public static TheoryData<string, Action<SerieInfo>, string> OddRecords => new()
    {
        { "a season the description does not list, ahead of the real ones with a stale rank", s => s.D_Season.Insert(0, 5, new SeasonInfo { seasonRank = 0 }), "season 5" },
        { "an episode the description does not list, ranked 9", s => s.D_Season[10].D_Episode.Add(9, new EpisodeInfo(9, episodeStatus.Open) { episodeRank = 9 }), "episode 9 of season 10" },
        { "a second copy of an episode in another season", s => s.D_Season[20].D_Episode.Insert(0, 2, new EpisodeInfo(2, episodeStatus.Open)), "a second copy of episode 2 in season 20" },
        { "a status no version writes", s => s.D_Season[20].D_Episode[4].status = (episodeStatus)7, "the status 7 of episode 4" },
        { "a current episode that is not there", s => (s.currentSeason, s.currentEpisode) = (10, 77), "the current episode 77 of season 10" },
    };

    /// <summary>
    /// Each row spoils a good record in one way. The expected progress is the same for all the
    /// rows, and only the name of the dropped part differs.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddRecords))]
    public void A_saved_progress_the_description_does_not_match_keeps_what_fits_and_the_file_aside_and_names_what_was_left_out(string why, Action<SerieInfo> spoil, string dropped)
    {
        _ = why;
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        var serie = Variables.serieInfo!;
        serie.D_Season[10].D_Episode[1].status = episodeStatus.Finish;
        serie.D_Season[10].D_Episode[2].status = episodeStatus.Open;
        serie.D_Season[10].D_Episode[2].progression = 0.5f;
        (serie.currentSeason, serie.currentEpisode) = (10, 2);
        // Runs after the good progress is set, so it can overwrite it. The last row moves the
        // current episode to 77, and the build must still come back to the open episode 2, not to
        // episode 1.
        spoil(serie);
        saves.Store.SaveSerie("8");
        var odd = File.ReadAllBytes(saves.Full(SavePaths.Serie(8)));
        saves.Reopen();
        // Capturing starts only now, so messages from the first build are not counted.
        using var capture = LogCapture.Begin();

        Assert.True(SetSerie(TwoSeasons));

        var built = Variables.serieInfo!;
        Assert.Equal([10, 20], built.D_Season.Keys);
        Assert.Equal([1, 2, 3, 4], Episodes(built).Select(e => e.episodeId));
        // Only the first two statuses are compared, as episodes 3 and 4 hold no progress to keep
        // and one row spoils the status of 4.
        Assert.Equal([episodeStatus.Finish, episodeStatus.Open], Episodes(built).Take(2).Select(e => e.status));
        Assert.Equal(0.5f, built.D_Season[10].D_Episode[2].progression);
        Assert.Equal([2, 3, 4, -1], Episodes(built).Select(e => e.idNextEpisode));
        Assert.Equal((10, 2), (built.currentSeason, built.currentEpisode));
        // Other parts may warn too, so only messages with the series prefix are counted, and there
        // must be just one.
        var warning = Assert.Single(capture.Messages(LogLevel.Warning), m => m.StartsWith("SERIE:", StringComparison.Ordinal));
        Assert.Contains(dropped, warning, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(saves.Full("sgv"), "serie-8.sgv" + SavePaths.AsideInfix + "*"));
        Assert.Equal(odd, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_saved_record_of_one_empty_season_gives_the_progress_of_a_first_reading()
    {
        var saved = new SerieInfo();
        // An empty season under key 0, with the current season and episode at their default 0. The
        // season is not in the description and has no episode 0, so both are listed as dropped.
        saved.D_Season[0] = new SeasonInfo();

        var progress = SeriesProgress.Build(Description(TwoSeasons), saved, isTester: false);

        Assert.Equal([episodeStatus.Open, episodeStatus.Close, episodeStatus.Close, episodeStatus.Close], Episodes(progress.Serie).Select(e => e.status));
        Assert.Equal((10, 1), (progress.Serie.currentSeason, progress.Serie.currentEpisode));
        Assert.Equal(["season 0", "the current episode 0 of season 0"], progress.Dropped);
        // The build must leave the saved record it was given unchanged: the season it dropped is
        // still there.
        Assert.Single(saved.D_Season);
    }

    /// <summary>
    /// The counterpart of the odd records: a plain second start must neither warn nor leave a copy,
    /// or each launch would add a file.
    /// </summary>
    [Fact]
    public void A_record_that_matches_drops_nothing_and_is_not_kept_aside()
    {
        using var saves = new StoreUnderTest();
        SetSerie(TwoSeasons);
        saves.Reopen();
        using var capture = LogCapture.Begin();

        Assert.True(SetSerie(TwoSeasons));

        Assert.Empty(capture.Messages(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(saves.Full("sgv"), "*" + SavePaths.AsideInfix + "*"));
    }

    [Fact]
    public void The_shipped_description_builds_in_both_languages()
    {
        using var saves = new StoreUnderTest();
        foreach (var file in new[] { "jsonSerieDescription.json", "jsonSerieDescription_fr.json" })
        {
            // Cleared for each file, so that the progress checked below comes from this build and
            // not from the one before.
            Variables.serieInfo = null;
            Assert.True(SetSerie(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", file))));
            Assert.Equal(episodeStatus.Open, Episodes(Variables.serieInfo!).First().status);
            Assert.Equal(-1, Episodes(Variables.serieInfo!).Last().idNextEpisode);
        }
    }

    /// <summary>
    /// Stands in for a start of the game: the description goes into the shared state first, since
    /// the build takes no description as an argument. Callers create a StoreUnderTest beforehand
    /// and read the result from Variables.serieInfo. False means the description was refused.
    /// </summary>
    private static bool SetSerie(string description)
    {
        Variables.serieJson = JsonNode.Parse(description);
        return EpisodeSession.BuildSeriesProgress(Manager_Save.instance);
    }

    private static SerieDescription Description(string json) => SerieDescription.Read(JsonNode.Parse(json));

    /// <summary>
    /// Flattens seasons and episodes in their stored order, so comparing with a list also checks
    /// the order.
    /// </summary>
    private static IEnumerable<EpisodeInfo> Episodes(SerieInfo serie) => serie.D_Season.Values.SelectMany(s => s.D_Episode.Values);
}
