/*
 * Checks that an episode's pictures are decoded before they are shown, and that this changes
 * nothing the reader sees. The tests up to the broken picture play a small episode through the
 * screen harness and look at the static sprite cache and at the textures handed to the host. The
 * later ones call PicturePrefetch itself, either for the ordered list of paths it would decode or
 * to deliver sprites into a cache made by the test. Decoding goes on beside the test's own thread,
 * so a test steps frames or spins until the pictures are there, for twenty seconds at the longest.
 */
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because the screen's
/// sprite cache is a static field which a second screen running in parallel would share.
/// </summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class PicturePrefetchTests
{
    /// <summary>
    /// Slot c names prop/lantern_off in an animation and nowhere else, so it arrives early only if
    /// the prefetch looks through animations as well as backgrounds, boxes and entities.
    /// </summary>
    private static readonly string LaterPassages = Episode(
        Bare("a", "b", background: "bg/harbour_dusk.png"),
        Slot("b", "c", background: "bg/harbour_night.png", box: "ui/dialog_box.png", entities: Entity("jules", "char/jules_neutral.png")),
        Slot("c", "e", background: "bg/lighthouse_storm.png", entities: Entity("lamp", "prop/lantern.png"), animations: Animation("lamp.image", "prop/lantern_off.png")),
        End("e"));

    [Fact]
    public void The_first_slot_waits_for_its_own_pictures_and_the_others_arrive_while_it_is_read()
    {
        using var screen = new EpisodeScreenHarness(LaterPassages, prefetchPictures: true).OpenAndWaitForFirstSlot();

        Assert.Single(screen.Slots);
        var cache = Manager_Request.cache!;
        // Cache keys are the picture paths of the XML without their extension: bg/harbour_dusk.png
        // is looked up as bg/harbour_dusk.
        Assert.True(cache.Contains("bg/harbour_dusk"), "the first slot's background was not decoded before it showed");
        Assert.Contains("bg/harbour_dusk", screen.Host.PreparedTextures.Select(t => t.Name));

        string[] later = ["bg/harbour_night", "ui/dialog_box", "char/jules_neutral", "bg/lighthouse_storm", "prop/lantern", "prop/lantern_off"];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Stepping the host gives delivered pictures the chance to enter the cache, and the short
        // sleep leaves time to the decoding. The loop also ends by the clock, so that a missing
        // picture is named by the assertion below instead of hanging the run.
        while (!later.All(cache.Contains) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            screen.Host.Step();
            Thread.Sleep(1);
        }

        Assert.All(later, path => Assert.True(cache.Contains(path), path + " never arrived while the first slot was read"));
        var prepared = screen.Host.PreparedTextures.Select(t => t.Name).ToHashSet();
        Assert.Contains("bg/lighthouse_storm", prepared);
        Assert.Contains("prop/lantern_off", prepared);
        // Nothing was tapped, so the first slot must still be the one on screen after all those
        // frames.
        Assert.Single(screen.Slots);
    }

    [Fact]
    public void The_next_slot_s_pictures_are_handed_to_the_host_again_before_the_tap_that_shows_it()
    {
        // b shows the first background again after a slot of another one: its copy was let go meanwhile.
        var xml = Episode(
            Bare("a", "x", background: "bg/harbour_dusk.png"),
            Bare("x", "b", background: "bg/harbour_night.png"),
            Slot("b", "e", background: "bg/harbour_dusk.png", entities: Entity("jules", "char/jules_neutral.png")),
            End("e"));
        using var screen = new EpisodeScreenHarness(xml, prefetchPictures: true).OpenAndWaitForFirstSlot();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Manager_Request.cache!.Contains("char/jules_neutral") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            screen.Host.Step();
            Thread.Sleep(1);
        }

        // Emptying the list here means that what it holds below was prepared by the tap or after
        // it. The tap shows x, so finding b's two pictures proves they were handed over one slot
        // early.
        screen.Host.PreparedTextures.Clear();
        screen.Tap();

        Assert.Equal(["Slot_x"], screen.SlotNames);
        var prepared = screen.Host.PreparedTextures.Select(t => t.Name).ToList();
        Assert.Contains("bg/harbour_dusk", prepared);
        Assert.Contains("char/jules_neutral", prepared);
    }

    [Fact]
    public void Without_the_prefetch_only_the_first_slot_s_pictures_are_decoded_when_it_shows()
    {
        using var screen = new EpisodeScreenHarness(LaterPassages).OpenAndWaitForFirstSlot();

        Assert.True(Manager_Request.cache!.Contains("bg/harbour_dusk"));
        // This background belongs to c, two slots further on, so it is in the cache at this point
        // only if something decoded it ahead.
        Assert.False(Manager_Request.cache.Contains("bg/lighthouse_storm"));
    }

    [Fact]
    public void The_prefetched_slot_shows_the_same_pictures_as_one_decoded_on_demand()
    {
        using var screen = new EpisodeScreenHarness(LaterPassages, prefetchPictures: true).OpenAndWaitForFirstSlot();

        var shown = screen.Slots[0].FindDescendant(SlotNames.Background("a"))?.GetComponent<Picture>()?.Sprite;

        Assert.NotNull(shown);
        // Compares references: the slot must use the very sprite the cache holds, not a second
        // decoding of the same picture.
        Assert.Same(Manager_Request.cache!.Get("bg/harbour_dusk"), shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_that_cannot_be_decoded_is_logged_once_and_shows_nothing(bool prefetch)
    {
        // Both passages name the same broken picture, so the prefetch and the slot itself may each
        // come across it. One error in the log means the first failure was remembered.
        var xml = Episode(Bare("a", "b", background: "bg/broken.png"), Bare("b", "e", background: "bg/broken.png"), End("e"));
        using var screen = new EpisodeScreenHarness(xml, prefetchPictures: prefetch, pictureFolder: true);
        Directory.CreateDirectory(Path.Combine(screen.Folder, "bg"));
        // The bytes begin like a PNG file and then stop making sense, so the file is found but its
        // decoding fails. It has to be written before the screen opens, since opening already
        // loads pictures.
        File.WriteAllBytes(Path.Combine(screen.Folder, "bg", "broken.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6, 7, 8]);

        screen.OpenAndWaitForFirstSlot();

        var shown = screen.Slots[0].FindDescendant(SlotNames.Background("a"))?.GetComponent<Picture>();
        Assert.Null(shown?.Sprite);
        Assert.Single(screen.Capture.Messages(LogLevel.Error), m => m.Contains("bg/broken", StringComparison.Ordinal));
        Assert.False(Manager_Request.cache!.Contains("bg/broken"));
    }

    [Fact]
    public void The_pictures_to_decode_start_with_the_first_slot_s_and_stop_at_the_limit()
    {
        var passages = Enumerable.Range(0, 10).Select(i => Bare("p" + i, "p" + (i + 1), background: $"bg/picture_{i}.png")).ToArray();
        var episode = new Episode();
        new EpisodeReader(new Storyloom.Logic.StoryLogic()).ReadEpisode(Episode(passages), episode);

        // The start passage p7 gives the first path, and the rest follow from the top of the
        // episode, not from p7 onwards: 7, then 0 and 1, where the limit of three cuts the list.
        Assert.Equal(["bg/picture_7", "bg/picture_0", "bg/picture_1"], PicturePrefetch.PathsOf(episode, "p7", limit: 3));
    }

    [Fact]
    public void The_first_slot_s_pictures_include_those_reached_at_once_through_a_condition_and_an_assignment()
    {
        var xml = Episode(
            Condition("start", ("x > 1", "other"), (null, "set")),
            Variable("set", "title", "x = 2"),
            Slot("title", "b", transition: "split", background: "bg/lighthouse_storm.png"),
            Bare("b", "later", background: "bg/harbour_night.png"),
            Bare("other", "later", background: "bg/panel_paper.png"),
            Bare("later", "e", background: "bg/harbour_dusk.png"),
            End("e"));
        var episode = new Episode();
        new EpisodeReader(new Storyloom.Logic.StoryLogic()).ReadEpisode(xml, episode);

        // The out value is the number of leading paths that belong to the first slot; the paths
        // after it can wait.
        var paths = PicturePrefetch.PathsOf(episode, "start", limit: 64, out var first);

        // Both branches of the condition count, so other adds panel_paper. The assignment leads on
        // to title, whose split transition brings b and harbour_night along with it. The paths are
        // sorted because their order inside this group is not what is tested.
        Assert.Equal(["bg/harbour_night", "bg/lighthouse_storm", "bg/panel_paper", "ui/textbox"], paths.Take(first).Order(StringComparer.Ordinal));
        Assert.Equal("bg/harbour_dusk", Assert.Single(paths.Skip(first)));
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(3, 3)]
    [InlineData(8, 5)]
    public void Delivered_pictures_never_take_the_sprite_cache_past_its_capacity(int capacity, int pictures)
    {
        // The three cases cover more pictures than room (5 into 3 leaves 3), an exact fit (3 into
        // 3) and spare room (5 into 8 leaves 5).
        var cache = new LRUCache<string, Sprite>(capacity);
        var paths = Enumerable.Range(0, pictures).Select(i => "bg/p" + i).ToList();
        var prefetch = new PicturePrefetch(paths, path => new Sprite(new Texture(path, 1, 1, new byte[4]), path));
        // Deliver is called once below, so all sprites must be ready by then.
        SpinWait.SpinUntil(() => prefetch.IsDone, TimeSpan.FromSeconds(20));
        var failed = new HashSet<string>();

        prefetch.Deliver(cache, failed);

        Assert.Equal(Math.Min(capacity, pictures), cache.Count);
        Assert.Empty(failed);
    }

    [Fact]
    public void A_path_without_a_picture_is_remembered_as_failed_and_not_cached()
    {
        var cache = new LRUCache<string, Sprite>(4);
        // A loader tells that there is no picture by returning null. Deliver then puts the path
        // into the failed set and carries on with the next one.
        var prefetch = new PicturePrefetch(["bg/missing", "bg/there"], path => path == "bg/there" ? new Sprite(new Texture(path, 1, 1, new byte[4]), path) : null);
        SpinWait.SpinUntil(() => prefetch.IsDone, TimeSpan.FromSeconds(20));
        var failed = new HashSet<string>();

        prefetch.Deliver(cache, failed);

        Assert.Equal(["bg/missing"], failed);
        Assert.True(cache.Contains("bg/there"));
        Assert.False(cache.Contains("bg/missing"));
    }
}
