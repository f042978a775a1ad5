/*
 * Feeds the save store hand-built files whose envelope is valid but whose JSON is damaged at one
 * chosen place. HandMadeSaveFile writes them without going through the store, which lets a test
 * hold text the store itself would not produce. Loading puts results into the static Variables
 * class, so the tests read them there and share a collection that keeps them from running in
 * parallel. The usual path is to load, check what survived, save again, and compare the copy set
 * aside with the original bytes.
 */
using System.Text;
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Saves;

/// <summary>
/// Files that decode but hold damage, made by hand: the store reads what it can, never throws, and
/// keeps the file as it was beside it before anything of it is written afresh.
/// </summary>
[Collection(AppStateCollection.Name)]
public class DamagedSaveFileTests
{
    /// <summary>
    /// Finished and Current are the sound neighbours, episodes 11 and 12, that must survive
    /// whatever is wrong with entry 13.
    /// </summary>
    private const string Finished = """{"episodeId":11,"status":"Finish","progression":1,"name":"Un","episodeRank":1,"idNextEpisode":12,"idPreviousEpisode":-1}""";

    private const string Current = """{"episodeId":12,"status":"Open","progression":0.5,"name":"Deux","episodeRank":2,"idNextEpisode":13,"idPreviousEpisode":11}""";

    /// <summary>
    /// Stored in the same file as the series, under its own key; p7 shows later whether this record
    /// outlived the rewrite.
    /// </summary>
    private const string Played = """{"idFirstPassage":"a","idCurrentPassage":"p7"}""";

    public static TheoryData<string, string> DamagedEpisodeEntries => new()
    {
        { "a status of the wrong type", """{"episodeId":13,"status":true,"name":"Trois"}""" },
        { "a status no episode has", """{"episodeId":13,"status":"Sideways","name":"Trois"}""" },
        { "a number too big", """{"episodeId":13,"status":"Close","episodeRank":1e40}""" },
        { "half a surrogate pair", """{"episodeId":13,"status":"Close","name":"\udc00x"}""" },
        { "a null record", "null" },
        { "not a record", "[13]" },
    };

    [Theory]
    [MemberData(nameof(DamagedEpisodeEntries))]
    public void A_bad_field_of_one_episode_entry_loses_that_entry_only_and_the_file_is_kept_aside_before_it_is_rewritten(string damage, string entry)
    {
        using var saves = new StoreUnderTest();
        PutSerie(saves, entry);
        // Taken before the store touches the file, so the copy set aside can be compared byte for
        // byte.
        var original = File.ReadAllBytes(saves.Full(SavePaths.Serie(8)));
        using var capture = LogCapture.Begin();

        Assert.True(saves.Store.LoadSerie("8"), damage);

        var season = Variables.serieInfo!.D_Season[1];
        Assert.Equal([11, 12], season.D_Episode.Keys);
        Assert.Equal((Variables.episodeStatus.Finish, Variables.episodeStatus.Open), (season.D_Episode[11].status, season.D_Episode[12].status));
        Assert.Equal((1, 12), (Variables.serieInfo.currentSeason, Variables.serieInfo.currentEpisode));
        // The warning must name both the file and the path of the dropped entry within the record.
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("sgv/serie-8.sgv") && m.Contains("D_Season.1.D_Episode.13"));

        saves.Store.SaveSerie("8");

        var aside = Assert.Single(Directory.GetFiles(saves.Full("sgv"), "serie-8.sgv" + SavePaths.AsideInfix + "*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Episode 12's own record was not part of this save, so finding p7 shows that the rewrite
        // carried the file's other records over.
        Assert.True(saves.Store.LoadEpisode("8", "12"));
        Assert.Equal("p7", Variables.episode!.idCurrentPassage);
        // The file was sound after the first save, so a second save must not make another copy.
        saves.Store.SaveSerie("8");
        Assert.Single(Directory.GetFiles(saves.Full("sgv"), "serie-8.sgv" + SavePaths.AsideInfix + "*"));
    }

    [Fact]
    public void A_bad_field_of_the_series_record_itself_keeps_its_default_and_every_episode()
    {
        using var saves = new StoreUnderTest();
        // currentSeason holds text where a number belongs and falls back to 0, while
        // currentEpisode beside it keeps 12.
        HandMadeSaveFile.Put(saves.Root, SavePaths.Serie(8), $$$"""{"serie-8":{"D_Season":{"1":{"D_Episode":{"11":{{{Finished}}},"12":{{{Current}}}},"seasonRank":1,"idNextSeason":-1}},"currentSeason":"one","currentEpisode":12}}""", SaveTestFolder.Password);

        Assert.True(saves.Store.LoadSerie("8"));

        Assert.Equal((0, 12), (Variables.serieInfo!.currentSeason, Variables.serieInfo.currentEpisode));
        Assert.Equal(Variables.episodeStatus.Finish, Variables.serieInfo.D_Season[1].D_Episode[11].status);
    }

    /// <summary>
    /// The flag says whether the user record can still be loaded. Damage in a key of the file
    /// itself fails the whole read; damage inside the record costs only that part, and isBeta
    /// survives. The invalid UTF-8 rows are joined from bytes because a C# string cannot hold such
    /// sequences.
    /// </summary>
    public static TheoryData<string, byte[], bool> MalformedText => new()
    {
        { "half a surrogate pair in a key of the file", """{"\udc00x":1,"user":{"language":"fr"}}"""u8.ToArray(), false },
        { "invalid UTF-8 in a key of the file", [.. "{\""u8, 0xC3, 0x28, .. "\":1,\"user\":{\"language\":\"fr\"}}"u8], false },
        { "half a surrogate pair in a value", """{"user":{"language":"\ud800","isBeta":true}}"""u8.ToArray(), true },
        { "invalid UTF-8 in a value", [.. "{\"user\":{\"language\":\""u8, 0xFF, 0xFE, .. "\",\"isBeta\":true}}"u8], true },
        { "half a surrogate pair in a key of the record", """{"user":{"\udc00":1,"isBeta":true}}"""u8.ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(MalformedText))]
    public void Malformed_text_in_a_save_file_is_a_failed_read_that_warns_and_sets_the_file_aside(string damage, byte[] content, bool salvaged)
    {
        using var saves = new StoreUnderTest();
        Directory.CreateDirectory(saves.Full("sgv"));
        // The content is compressed first and sealed afterwards, so both outer layers open
        // normally and only the text inside is bad.
        var original = HandMadeSaveFile.Seal(HandMadeSaveFile.Gzip(content), SaveTestFolder.Password);
        File.WriteAllBytes(saves.Full(SavePaths.User), original);
        using var capture = LogCapture.Begin();

        Assert.Equal(salvaged, saves.Store.LoadUser());

        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("sgv/user.sgv"));
        if (salvaged)
        {
            Assert.True(Variables.user!.isBeta, damage);
        }

        // Loading alone is not expected to leave the copy; it is looked for after this first save
        // over the damaged file.
        Variables.user = new User("en");
        saves.Store.SaveUser();
        var aside = Assert.Single(Directory.GetFiles(saves.Full("sgv"), "user.sgv" + SavePaths.AsideInfix + "*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Clearing the static and reopening the store makes sure that the language comes from the
        // disk and not from memory.
        Variables.user = null;
        Assert.True(saves.Reopen().LoadUser());
        Assert.Equal("en", Variables.user!.language);
    }

    [Theory]
    [InlineData("""{"user":"\udc00x"}""")]
    [InlineData("""{"user":{"\ud800":"x"}}""")]
    public void Dumping_a_file_with_malformed_text_is_a_corrupt_file_error(string content)
    {
        using var folder = new SaveTestFolder();
        HandMadeSaveFile.Put(folder.Root, SavePaths.User, content, SaveTestFolder.Password);

        var loaded = SaveFileStore.LoadFile(folder.Full(SavePaths.User), Encoding.UTF8.GetBytes(SaveTestFolder.Password), SavePaths.User)!;

        // LoadFile succeeds, because the bad text only surfaces when the content is written out.
        // The error must carry the path passed as LoadFile's last argument.
        var error = Assert.ThrowsAny<SaveFileCorruptException>(() => loaded.WriteIndented(new System.Buffers.ArrayBufferWriter<byte>()));
        Assert.Contains(SavePaths.User, error.Message);
    }

    /// <summary>
    /// Builds series 8 with two sound episodes, the given entry as the third, and the played record
    /// for episode 12. With three dollar signs only triple braces insert a value, so the JSON's own
    /// braces need no escaping; in a run of four closing braces the last one is literal.
    /// </summary>
    private static void PutSerie(StoreUnderTest saves, string damagedEntry) =>
        HandMadeSaveFile.Put(
            saves.Root,
            SavePaths.Serie(8),
            $$$"""{"serie-8":{"D_Season":{"1":{"D_Episode":{"11":{{{Finished}}},"12":{{{Current}}},"13":{{{damagedEntry}}}},"seasonRank":1,"idNextSeason":-1}},"currentSeason":1,"currentEpisode":12},"episode-8-12":{{{Played}}}}""",
            SaveTestFolder.Password);
}
