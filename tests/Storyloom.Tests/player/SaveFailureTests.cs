using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>A disk that refuses every save while the reader plays: the screen says so, once, and plays on.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SaveFailureTests
{
    [Theory]
    [InlineData("en", "Your progress could not be saved.")]
    [InlineData("fr", "Votre progression n’a pas pu être enregistrée.")]
    public void Saves_that_fail_are_reported_as_failures_and_the_reader_is_told_once_in_their_language(string language, string notice)
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "c"), Slot("c", "d"), Slot("d", "e"), End("e")), language: language).Open();
        Assert.Empty(screen.Events.SaveFailures);
        Assert.False(screen.Screen.element_SaveNotice!.ActiveSelf);
        // Blocked only after opening, so the saves made while opening succeed and the check for no
        // failures above holds.
        BlockSaves(screen);

        screen.Tap();

        var element = screen.Screen.element_SaveNotice!;
        Assert.Contains(screen.Events.SaveFailures, f => f.Contains("sgv/serie-1.sgv", StringComparison.Ordinal));
        Assert.True(element.ActiveSelf);
        Assert.Equal(notice, element.FindDescendant(Manager_Episode.SaveNoticeLabel)!.GetComponent<Label>()!.Text);

        // Two seconds more than the notice stays up, so it must have hidden itself by now.
        screen.Host.StepSeconds(Manager_Episode.SaveNoticeSeconds + 2);
        Assert.False(element.ActiveSelf);
        var failures = screen.Events.SaveFailures.Count;
        // With the tap above, these lead from a through b, c and d to the end e while the saves
        // keep failing.
        screen.Tap();
        screen.Tap();
        screen.Tap();

        // More failures have come in, so the notice staying hidden shows that it is given once and
        // not per failure.
        Assert.True(screen.Events.SaveFailures.Count > failures);
        Assert.False(element.ActiveSelf);
        Assert.Contains("end e next none", screen.Events.Lines);
    }

    [Fact]
    public void A_passage_save_whose_commit_fails_after_the_tap_is_reported_at_the_next_frame_and_the_end_waits_for_the_disk_while_the_frames_go_on()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "b"), Slot("b", "c"), End("c")), deferSaves: true).Open();
        Assert.True(screen.Saves.deferWrites);
        screen.Saves.Facility.Committer.BeforeCommit = pending => File.Delete(pending.Temporary);

        screen.Tap();
        screen.Saves.WaitForDisk();
        screen.Host.Step();

        Assert.Contains(screen.Events.SaveFailures, f => f.Contains("sgv/serie-1.sgv", StringComparison.Ordinal));
        Assert.True(screen.Screen.element_SaveNotice!.ActiveSelf);

        // The disk now holds the end's saves: the frames go on, and the end is told only once they are on it.
        using var disk = new ManualResetEventSlim();
        screen.Saves.Facility.Committer.BeforeCommit = _ => disk.Wait(TimeSpan.FromSeconds(10));
        var failures = screen.Events.SaveFailures.Count;
        screen.Tap();
        screen.Tap();
        var frame = screen.Host.World.Time.FrameCount;
        screen.Host.StepFrames(30);

        Assert.Equal(frame + 30, screen.Host.World.Time.FrameCount);
        Assert.DoesNotContain("end c next none", screen.Events.Lines);
        disk.Set();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            screen.Host.Step();
            return screen.Events.Lines.Contains("end c next none");
        }, TimeSpan.FromSeconds(30)));

        Assert.Equal(failures, screen.Events.SaveFailures.Count);
        // The end went on only once its saves were on the disk: a store opened now reads them.
        Assert.Equal("c", new Storyloom.Saves.SaveFileStore(screen.Folder, "test-device").Read<Episode>("sgv/serie-1.sgv", Storyloom.Saves.SavePaths.EpisodeKey(1, 1), StoryJson.Options)!.idCurrentPassage);
    }

    // A file where the save folder should be fails every write, whoever runs the test (root included).
    private static void BlockSaves(EpisodeScreenHarness screen)
    {
        var folder = Path.Combine(screen.Folder, "sgv");
        // Deleting throws if the folder is missing, so call this only once the opened screen has
        // saved something.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
    }
}
