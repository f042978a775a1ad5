/*
 * Takes Manager_Save through saving and loading user, series and episode records on real files in
 * a test folder. A test puts records in the static Variables, saves them, replaces or clears the
 * fields, loads, and looks at the fields, the returned flag, DirtyFiles and the captured warnings.
 * Series and episode records share one file per series under separate keys, which is why many
 * tests check that writing one leaves the other alone. Failing loads are expected to return false,
 * log a warning and leave the field as it was, except for a stored null, which logs nothing.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Tests.Story;
using static Storyloom.Saves.Manager_Save;

namespace Storyloom.Tests.Saves;

/// <summary>
/// Variables and the live store are static, and classes in one xUnit collection do not run in
/// parallel, so tests of this collection cannot overwrite each other's records.
/// </summary>
[Collection(AppStateCollection.Name)]
public class ManagerSaveRecordTests
{
    [Fact]
    public void Every_record_kind_comes_back_with_every_field_after_a_save_and_a_load()
    {
        using var saves = new StoreUnderTest();
        Variables.idCurrentSerie = 8;
        Variables.idCurrentEpisode = 12;
        Variables.user = StoryFixtures.User();
        Variables.serieInfo = StoryFixtures.SerieInfo();
        Variables.episode = StoryFixtures.Episode();
        // A field left at its default would compare equal after the load even if the save had
        // dropped it, so the fixtures are checked first.
        RecordAssert.EveryFieldSet(new object[] { Variables.user, Variables.serieInfo, Variables.episode });
        var expected = (User: StoryJson.Serialize(Variables.user), Serie: StoryJson.Serialize(Variables.serieInfo), Episode: StoryJson.Serialize(Variables.episode));

        saves.Store.Save(SaveType.User | SaveType.Series | SaveType.Episode);
        // Blank records take the place of the saved ones, so matching values after the load can
        // come only from the file.
        Variables.user = new User();
        Variables.serieInfo = new SerieInfo();
        Variables.episode = new Episode();
        // The value 7 combines the three flags saved above. No ids are given, so the current
        // series 8 and episode 12 apply.
        var loaded = saves.Reopen().Load((SaveType)7);

        Assert.True(loaded);
        RecordAssert.DeepEqual(StoryFixtures.User(), Variables.user);
        RecordAssert.DeepEqual(StoryFixtures.SerieInfo(), Variables.serieInfo);
        RecordAssert.DeepEqual(StoryFixtures.Episode(), Variables.episode);
        Assert.Equal(expected, (StoryJson.Serialize(Variables.user), StoryJson.Serialize(Variables.serieInfo), StoryJson.Serialize(Variables.episode)));
    }

    [Fact]
    public void The_episode_record_goes_under_its_key_in_the_series_file_beside_the_series_record()
    {
        using var saves = new StoreUnderTest();
        Variables.serieInfo = StoryFixtures.SerieInfo();
        Variables.episode = StoryFixtures.Episode();
        saves.Store.SaveSerie("8");
        // SaveSerie has already marked this same file, so the list is emptied to make the entry
        // checked below the work of SaveEpisode.
        saves.Store.ResetDirtyTimer();

        saves.Store.SaveEpisode("8", "12");

        Assert.Equal(["serie-8", "episode-8-12"], saves.Files.Keys("sgv/serie-8.sgv"));
        Assert.Equal(new Dictionary<string, bool> { ["sgv/serie-8.sgv"] = true }, saves.Store.DirtyFiles);
        // Clearing the field makes LoadSerie fetch the record from the file, which shows that the
        // episode write kept it.
        Variables.serieInfo = null;
        Assert.True(saves.Store.LoadSerie("8"));
        RecordAssert.DeepEqual(StoryFixtures.SerieInfo(), Variables.serieInfo);
    }

    [Fact]
    public void Several_episodes_live_side_by_side_in_one_series_file_and_each_loads_its_own()
    {
        using var saves = new StoreUnderTest();
        foreach (var id in new[] { 1, 2, 3 })
        {
            Variables.episode = new Episode { idFirstPassage = "start", idCurrentPassage = "at-" + id };
            // The scores are 10, 20 and 30 for episodes 1, 2 and 3, so a load under the wrong key
            // would show in both the score and the passage.
            Variables.episode.D_Global_Current["score"] = new Var("score", id * 10);
            saves.Store.SaveEpisode("5", id.ToString());
        }

        Assert.True(saves.Store.LoadEpisode("5", "2"));
        // This reference is kept across two more loads and must still read at-2 and 20, so a load
        // has to put a new object in the field and not refill the old one.
        var second = Variables.episode!;
        Assert.True(saves.Store.LoadEpisode("5", "3"));
        Assert.True(saves.Store.LoadEpisode("5", "1"));

        Assert.Equal(("at-2", 20), (second.idCurrentPassage, second.D_Global_Current["score"].valueInt));
        Assert.Equal(("at-1", 10), (Variables.episode!.idCurrentPassage, Variables.episode.D_Global_Current["score"].valueInt));
        Assert.Equal(["episode-5-1", "episode-5-2", "episode-5-3"], saves.Files.Keys("sgv/serie-5.sgv"));
    }

    [Fact]
    public void A_load_of_all_kinds_with_a_user_save_but_no_series_file_reads_the_user_and_still_tries_the_episode()
    {
        using var saves = new StoreUnderTest();
        Variables.user = new User("fr");
        saves.Store.SaveUser();
        Variables.user = null;
        var keptEpisode = Variables.episode = new Episode { idCurrentPassage = "kept" };
        using var capture = LogCapture.Begin();

        var loaded = saves.Store.Load((SaveType)7, "3", "4");

        Assert.False(loaded);
        Assert.Equal("fr", Variables.user!.language);
        Assert.Same(keptEpisode, Variables.episode);
        // The series and the episode live in the same file, so each of the two failed attempts
        // gives the same warning. A single warning would mean the episode was never tried.
        Assert.Equal(["save file sgv/serie-3.sgv does not exist", "save file sgv/serie-3.sgv does not exist"], capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_load_attempts_every_selected_kind_after_the_first_one_fails()
    {
        using var saves = new StoreUnderTest();
        Variables.serieInfo = new SerieInfo { currentEpisode = 4 };
        Variables.episode = new Episode { idCurrentPassage = "p9" };
        saves.Store.Save(SaveType.Series | SaveType.Episode, "3", "4");
        Variables.serieInfo = null;
        Variables.episode = null;

        // No user was saved, so that kind fails and makes the whole result false, yet the series
        // and the episode are still filled in.
        var loaded = saves.Store.Load((SaveType)7, "3", "4");

        Assert.False(loaded);
        Assert.Null(Variables.user);
        Assert.Equal(4, Variables.serieInfo!.currentEpisode);
        Assert.Equal("p9", Variables.episode!.idCurrentPassage);
    }

    [Theory]
    [InlineData(SaveType.User, "sgv/user.sgv")]
    [InlineData(SaveType.Series, "sgv/serie-8.sgv")]
    [InlineData(SaveType.Episode, "sgv/serie-8.sgv")]
    public void Missing_ids_stand_for_the_current_series_and_episode(SaveType type, string file)
    {
        using var saves = new StoreUnderTest();
        Variables.idCurrentSerie = 8;
        Variables.idCurrentEpisode = 12;
        Variables.user = new User("en");
        Variables.serieInfo = new SerieInfo();
        Variables.episode = new Episode();

        // Null ids must resolve to 8 and 12 here. The dirty path alone cannot tell the series key
        // from the episode key, so the load below repeats the ids explicitly.
        saves.Store.Save(type, null, null);

        Assert.Equal([file], saves.Store.DirtyFiles.Keys);
        Assert.True(saves.Store.Load(type, "8", "12"));
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("truncated")]
    [InlineData("corrupted")]
    [InlineData("empty")]
    public void A_file_that_cannot_be_decoded_reads_as_false_with_a_warning_and_keeps_the_field(string damage)
    {
        using var saves = new StoreUnderTest();
        Variables.user = new User("fr");
        saves.Store.SaveUser();
        var path = saves.Full(SavePaths.User);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "wrong password":
                // The file stays intact in this case; opening the store with another device id is
                // what makes it undecodable.
                saves.Reopen("another-device");
                break;
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "corrupted":
                // XOR with a non-zero mask is certain to change a byte. One change falls in the
                // middle and the other in the last cipher block, which carries the padding.
                bytes[bytes.Length / 2] ^= 0x5A;
                bytes[^1] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
        }

        // A new instance is put in the field so that Assert.Same can tell an untouched field from
        // one refilled with equal values.
        var kept = Variables.user = new User("kept");
        using var capture = LogCapture.Begin();

        var loaded = saves.Store.LoadUser();

        Assert.False(loaded);
        Assert.Same(kept, Variables.user);
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("sgv/user.sgv", warning);
    }

    [Fact]
    public void A_stored_null_record_reads_as_false_without_a_log_line()
    {
        using var saves = new StoreUnderTest();
        // The file and the key both exist and the value is JSON null, which counts as having no
        // record and not as damage, hence no warning.
        saves.Files.Write(SavePaths.User, SavePaths.UserKey, (JsonNode?)null);
        var kept = Variables.user = new User("fr");
        using var capture = LogCapture.Begin();

        Assert.False(saves.Store.LoadUser());
        Assert.Same(kept, Variables.user);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_byte_for_byte_and_the_dirty_files_unchanged()
    {
        using var saves = new StoreUnderTest();
        Variables.serieInfo = StoryFixtures.SerieInfo();
        Variables.episode = StoryFixtures.Episode();
        saves.Store.Save(SaveType.Series | SaveType.Episode, "8", "12");
        // From here the list shows only later writes, so the user save below leaves user.sgv as
        // its single entry.
        saves.Store.ResetDirtyTimer();
        Variables.user = new User("fr");
        saves.Store.SaveUser();
        // Each write draws a new random vector, so even a rewrite of identical content would
        // change these bytes. Equality later therefore means the file was not written at all.
        var before = File.ReadAllBytes(saves.Full("sgv/serie-8.sgv"));
        // A number JSON cannot hold makes the encoding fail half-way through the record.
        Variables.episode.D_Passage["p1"].L_Entities[0].opacity = float.NaN;
        using var capture = LogCapture.Begin();

        // One kind can be saved and the other cannot, so the call returns false. user.sgv is
        // already marked, and the series file must not join it.
        var saved = saves.Store.Save(SaveType.User | SaveType.Episode, "8", "12");

        Assert.False(saved);
        Assert.Contains("sgv/serie-8.sgv was not written", saves.Store.lastSaveFailure);
        Assert.Equal(before, File.ReadAllBytes(saves.Full("sgv/serie-8.sgv")));
        Assert.Equal(new Dictionary<string, bool> { ["sgv/user.sgv"] = true }, saves.Store.DirtyFiles);
        Assert.Contains("sgv/serie-8.sgv was not written", Assert.Single(capture.Messages(LogLevel.Warning)));
        // The listing also shows that the failed write left no temporary file beside the two
        // saves.
        Assert.Equal(["serie-8.sgv", "user.sgv"], Directory.GetFiles(saves.Full("sgv")).Select(Path.GetFileName).Order());

        // With a finite number the same call succeeds, and the success clears the failure text
        // left by the previous save.
        Variables.episode.D_Passage["p1"].L_Entities[0].opacity = 1;
        Assert.True(saves.Store.Save(SaveType.User | SaveType.Episode, "8", "12"));
        Assert.Null(saves.Store.lastSaveFailure);
    }

    [Fact]
    public void Saving_while_the_app_state_holds_no_record_keeps_the_saved_one()
    {
        using var saves = new StoreUnderTest();
        Variables.user = new User("fr");
        saves.Store.SaveUser();
        saves.Store.ResetDirtyTimer();
        // With no record in memory the save has to be skipped with a warning. Writing a null would
        // replace the stored user, and the load below would then return false.
        Variables.user = null;
        using var capture = LogCapture.Begin();

        saves.Store.SaveUser();

        Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Empty(saves.Store.DirtyFiles);
        Assert.True(saves.Store.LoadUser());
        Assert.Equal("fr", Variables.user!.language);
    }

    /// <summary>
    /// The rows try path steps in either id, a leading zero, a sign, an empty id and a number past
    /// the int range. Accepting "08" would give series 8 a second file name, and 99999999999 is all
    /// digits but exceeds 2147483647.
    /// </summary>
    [Theory]
    [InlineData("../8", "12")]
    [InlineData("8", "12/../../x")]
    [InlineData("08", "12")]
    [InlineData("+8", "12")]
    [InlineData("8", "")]
    [InlineData("8", "99999999999")]
    public void An_id_that_is_not_a_plain_decimal_number_never_reaches_a_path(string idSerie, string idEpisode)
    {
        using var saves = new StoreUnderTest();
        Variables.serieInfo = new SerieInfo();
        Variables.episode = new Episode();
        using var capture = LogCapture.Begin();

        saves.Store.Save(SaveType.Series | SaveType.Episode, idSerie, idEpisode);
        var loaded = saves.Store.LoadEpisode(idSerie, idEpisode);

        Assert.False(loaded);
        Assert.NotEmpty(capture.Messages(LogLevel.Warning));
        // When only the episode id is bad, the series record is still saved, so serie-8.sgv is the
        // one path allowed.
        Assert.DoesNotContain(saves.Store.DirtyFiles.Keys, path => path != "sgv/serie-8.sgv");
        // Assert.All passes on an empty list, which is the outcome for the rows whose series id is
        // refused.
        Assert.All(Directory.GetFiles(saves.Root, "*", SearchOption.AllDirectories), file => Assert.Equal("serie-8.sgv", Path.GetFileName(file)));
    }

    [Fact]
    public void The_previous_episode_is_read_into_the_story_state_and_not_into_the_app_state()
    {
        using var saves = new StoreUnderTest();
        Variables.episode = new Episode { idCurrentPassage = "end-of-1" };
        saves.Store.SaveEpisode("1", "1");
        var current = Variables.episode = new Episode { idCurrentPassage = "start-of-2" };
        var story = new StoryState();

        Assert.True(saves.Store.LoadPreviousEpisode("1", "1", story));
        // The file exists but holds no episode 7. The failed load must leave the previous episode
        // set by the line above, as the check on end-of-1 shows.
        Assert.False(saves.Store.LoadPreviousEpisode("1", "7", story));

        Assert.Equal("end-of-1", story.previousEpisode!.idCurrentPassage);
        Assert.Same(current, Variables.episode);
    }

    [Fact]
    public void A_series_file_written_by_the_store_decodes_with_the_raw_primitives()
    {
        using var saves = new StoreUnderTest();
        Variables.serieInfo = StoryFixtures.SerieInfo();
        Variables.episode = StoryFixtures.Episode();
        saves.Store.Save(SaveType.Series | SaveType.Episode, "8", "12");
        var file = File.ReadAllBytes(saves.Full("sgv/serie-8.sgv"));

        // The decoding is spelled out with the platform's own classes, so a mistake made alike in
        // the store's encrypting and decrypting would still show here. The first 16 bytes serve as
        // both salt and IV.
        var vector = file[..16];
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(SaveTestFolder.Password), vector, 100, HashAlgorithmName.SHA1, 16);
        using var aes = Aes.Create();
        aes.Key = key;
        var compressed = aes.DecryptCbc(file[16..], vector, PaddingMode.PKCS7);
        using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var content = JsonNode.Parse(gzip)!.AsObject();

        // Members come in the order they were written: the series first, then the episode.
        Assert.Equal(["serie-8", "episode-8-12"], content.Select(member => member.Key));
        RecordAssert.DeepEqual(StoryFixtures.Episode(), StoryJson.Deserialize<Episode>(content["episode-8-12"]!.ToJsonString()));
        RecordAssert.DeepEqual(StoryFixtures.SerieInfo(), StoryJson.Deserialize<SerieInfo>(content["serie-8"]!.ToJsonString()));
    }

    [Fact]
    public void HasSave_tells_whether_a_file_exists_and_refuses_paths_outside_the_data_folder()
    {
        using var saves = new StoreUnderTest();
        Variables.user = new User("fr");
        saves.Store.SaveUser();
        using var capture = LogCapture.Begin();

        Assert.True(saves.Store.HasSave("sgv/user.sgv"));
        Assert.False(saves.Store.HasSave("sgv/serie-1.sgv"));
        // A missing file gives false silently, while a path leaving the data folder gives false
        // with a warning, so the single warning below belongs to this call.
        Assert.False(saves.Store.HasSave("../sgv/user.sgv"));
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DeleteAll_removes_every_save_file_of_the_folder_and_nothing_outside_it()
    {
        using var saves = new StoreUnderTest();
        Variables.user = new User("fr");
        Variables.serieInfo = new SerieInfo();
        Variables.episode = new Episode { D_Passage = { ["p"] = new Passage(Variables.PassageType.End, "", [], new Background(), [], [], [], [], Vector3.Zero, Vector3.Zero, 0, [], Variables.TransitionType.None) } };
        saves.Store.Save((SaveType)7, "1", "1");
        // Three save files now stand in sgv: the user, series 1 with its episode inside, and
        // series 2. The text file below sits beside that folder, not in it.
        saves.Store.SaveSerie("2");
        File.WriteAllText(saves.Full("keep.txt"), "not a save");

        saves.Store.DeleteAll("sgv/");

        Assert.Empty(Directory.GetFiles(saves.Full("sgv")));
        Assert.True(File.Exists(saves.Full("keep.txt")));
        // A load after the deletion must fail too, so no content remembered from the saves may
        // answer for the missing files.
        Assert.False(saves.Store.Load((SaveType)7, "1", "1"));
    }
}
