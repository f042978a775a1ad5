using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Tests.Story;
using static Storyloom.Saves.Manager_Save;

namespace Storyloom.Tests.Saves;

/// <summary>
/// Saves whose wait for the disk runs on the store's commit thread: what the store and the files
/// must still promise, and how a commit that fails after the save returned reaches the caller.
/// </summary>
[Collection(AppStateCollection.Name)]
public class DeferredSaveTests
{
    [Fact]
    public void Deferred_saves_read_back_at_once_and_the_last_one_is_on_disk_once_waited_for()
    {
        using var saves = new StoreUnderTest();
        saves.Store.deferWrites = true;
        Variables.serieInfo = StoryFixtures.SerieInfo();
        Variables.episode = StoryFixtures.Episode();
        for (var n = 0; n < 20; n++)
        {
            Variables.episode.idCurrentPassage = "p" + n;
            Assert.True(saves.Store.Save(SaveType.Series | SaveType.Episode, "8", "12"));
            Assert.True(saves.Store.LoadEpisode("8", "12"));
            Assert.Equal("p" + n, Variables.episode!.idCurrentPassage);
        }

        Assert.True(saves.Store.WaitUntilWritten());

        Assert.Equal("p19", saves.Files.Read<Episode>("sgv/serie-8.sgv", SavePaths.EpisodeKey(8, 12), StoryJson.Options)!.idCurrentPassage);
        Assert.Equal(["serie-8.sgv"], Directory.GetFiles(saves.Full("sgv")).Select(Path.GetFileName));
        Assert.Equal(new Dictionary<string, bool> { ["sgv/serie-8.sgv"] = true }, saves.Store.DirtyFiles);
    }

    [Fact]
    public void A_deferred_save_that_cannot_be_put_in_place_leaves_the_old_file_byte_for_byte_and_is_reported_once()
    {
        using var saves = new StoreUnderTest();
        Variables.serieInfo = StoryFixtures.SerieInfo();
        Variables.episode = StoryFixtures.Episode();
        saves.Store.Save(SaveType.Episode, "8", "12");
        var before = File.ReadAllBytes(saves.Full("sgv/serie-8.sgv"));
        saves.Store.deferWrites = true;
        // The temporary file vanishing before the commit makes the rename fail, as a failing disk would.
        saves.Store.Facility.Committer.BeforeCommit = pending => File.Delete(pending.Temporary);
        using var capture = LogCapture.Begin();

        Variables.episode.idCurrentPassage = "lost";
        var returned = saves.Store.Save(SaveType.Episode, "8", "12");
        var written = saves.Store.WaitUntilWritten();

        Assert.True(returned);
        Assert.False(written);
        Assert.Contains("sgv/serie-8.sgv was not written", saves.Store.lastSaveFailure);
        Assert.Contains("sgv/serie-8.sgv was not written", Assert.Single(capture.Messages(LogLevel.Warning)));
        Assert.False(saves.Store.TryTakeLateFailure(out _));
        Assert.Equal(before, File.ReadAllBytes(saves.Full("sgv/serie-8.sgv")));
        Assert.Equal(["serie-8.sgv"], Directory.GetFiles(saves.Full("sgv")).Select(Path.GetFileName));

        // The store reads the file as it is on disk again, not the save that never got there.
        Assert.True(saves.Store.LoadEpisode("8", "12"));
        Assert.NotEqual("lost", Variables.episode!.idCurrentPassage);
    }
}
