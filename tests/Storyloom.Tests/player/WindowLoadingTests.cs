/*
 * Runs the same episode text through both ways of loading and compares the results as plain
 * values. Load does the work: it opens the episode scene in a harness, steps until something is
 * shown or an error is logged, and returns the slot texts, the saved JSON and the logged problems.
 * Each harness is disposed before the next one starts, so the two runs do not share the static
 * state at the same time.
 */
using Storyloom.Engine.Logging;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>
/// The window reads the episode text and encodes the passage table on workers, behind the loading panel;
/// the headless host does both on the frame thread. What a reader and the save files see must not differ.
/// </summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class WindowLoadingTests
{
    /// <summary>
    /// The first entry of each pair only names the case in a failure. The last case chains 70
    /// slots, p0 to p69, with p69 leading to the end.
    /// </summary>
    public static TheoryData<string, string> Episodes => new()
    {
        { "a slot, a choice and an end", Episode(Slot("a", "c", text: "Hello {0}."), Choice("c", Pick("Go", "b"), Pick("Stay", "e")), Slot("b", "e"), End("e")) },
        { "a start behind a condition and an assignment", Episode(Condition("a", ("score > 0", "e"), (null, "v")), Variable("v", "b", "score = 2"), Slot("b", "e", text: "Scored {0}."), End("e")) },
        { "many passages, several kept runs", Episode([.. Enumerable.Range(0, 70).Select(i => Slot("p" + i, i < 69 ? "p" + (i + 1) : "e")), End("e")]) },
    };

    [Theory]
    [MemberData(nameof(Episodes))]
    public void The_window_s_loading_shows_and_saves_what_the_frame_thread_s_loading_does(string what, string xml)
    {
        var (onTheSpot, ahead) = (Load(xml, prefetchPictures: false), Load(xml, prefetchPictures: true));

        // Two loads that both showed nothing would compare as equal, so the first must have shown
        // something.
        Assert.True(onTheSpot.Slots.Count > 0, what + ": nothing shown");
        Assert.Equal(onTheSpot.Slots, ahead.Slots);
        Assert.Equal(onTheSpot.Saved, ahead.Saved);
        Assert.Equal(onTheSpot.Problems, ahead.Problems);
    }

    [Fact]
    public void A_text_the_worker_cannot_read_is_the_same_error_and_shows_nothing()
    {
        // The wrong closing tag makes the XML malformed, so reading fails before there is a
        // passage to show.
        var broken = Episode(Slot("a", "e"), End("e")).Replace("</passages>", "</passage>", StringComparison.Ordinal);
        var (onTheSpot, ahead) = (Load(broken, prefetchPictures: false), Load(broken, prefetchPictures: true));

        var error = Assert.Single(onTheSpot.Problems, p => p.StartsWith("EPISODE: ", StringComparison.Ordinal));
        Assert.Equal(onTheSpot.Problems, ahead.Problems);
        Assert.Contains(error, ahead.Problems);
        Assert.Empty(ahead.Slots);
    }

    private sealed record Loaded(IReadOnlyList<string> Slots, string? Saved, IReadOnlyList<string> Problems);

    private static Loaded Load(string xml, bool prefetchPictures)
    {
        using var screen = new EpisodeScreenHarness(xml, prefetchPictures: prefetchPictures);
        screen.World.Scenes.Load(SceneNumbers.Episode);

        // Workers take real time while a headless frame takes none: the bound is a deadline.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // An error also counts as settled, or the broken text would wait out the full 20 seconds.
        // The instance is tested first so that Slots is not read before there is one.
        bool Settled() => screen.Capture.Messages(LogLevel.Error).Any() || (Storyloom.Player.Manager_Episode.instance is not null && screen.Slots.Count > 0);
        // Running out of time does not throw: Load returns whatever is there, and the caller's
        // assertions fail on it.
        while (!Settled() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            screen.Host.Step();
            Thread.Sleep(1);
        }

        screen.Host.StepFrames(3);
        var texts = screen.Slots.Select(slot => slot.Name + ": " + string.Join(" / ", slot.GetComponentsInChildren<Engine.Ui.Label>().Select(l => l.Text))).ToList();
        // Warnings count as well as errors, in the order they were logged, so an extra or
        // reordered message makes the two loads differ.
        var problems = screen.Capture.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        return new Loaded(texts, screen.SavedEpisode()?.ToJsonString(), problems);
    }
}
