using System.Collections.Concurrent;
using System.Text.Json.Nodes;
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

    [Fact]
    public async Task Saves_made_while_the_disk_is_busy_never_wait_and_only_the_newest_of_each_file_waits_for_its_turn()
    {
        using var folder = new SaveTestFolder();
        folder.Store.DeferCommits = true;
        using var disk = new ManualResetEventSlim();
        var commits = new ConcurrentQueue<string>();
        folder.Store.Committer.BeforeCommit = pending =>
        {
            commits.Enqueue(pending.RelativePath);
            disk.Wait();
        };
        try
        {
            folder.Store.Write(SavePaths.Serie(1), "episode", JsonValue.Create(0));
            Assert.True(SpinWait.SpinUntil(() => !commits.IsEmpty, TimeSpan.FromSeconds(30)));

            // The disk holds the first commit: every later save returns at once.
            var saving = Task.Run(() =>
            {
                for (var n = 1; n <= 30; n++)
                {
                    folder.Store.Write(SavePaths.User, "user", JsonValue.Create(n));
                    folder.Store.Write(SavePaths.Serie(1), "episode", JsonValue.Create(n));
                }
            });
            Assert.Same(saving, await Task.WhenAny(saving, Task.Delay(TimeSpan.FromSeconds(30))));
        }
        finally
        {
            disk.Set();
        }

        folder.Store.WaitForCommits();

        // The one being committed, then the newest of each file, in the order the files first waited.
        Assert.Equal([SavePaths.Serie(1), SavePaths.User, SavePaths.Serie(1)], commits);
        Assert.False(folder.Store.TryTakeCommitFailure(out _));
        var fresh = new SaveFileStore(folder.Root, SaveTestFolder.Password);
        Assert.Equal(30, fresh.Read(SavePaths.User, "user")!.GetValue<int>());
        Assert.Equal(30, fresh.Read(SavePaths.Serie(1), "episode")!.GetValue<int>());
        Assert.Equal(["sgv/serie-1.sgv", "sgv/user.sgv"], folder.Files());
    }
}
