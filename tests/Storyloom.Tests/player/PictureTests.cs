/*
 * Covers how the episode screen's GetImage finds a picture in its resources, bundle and preview
 * modes, and the least-recently-used cache behind it. The screen tests start from Opened, ask for
 * pictures by file name and check the callback, the warnings and Manager_Request.cache. That cache
 * is static and lives as long as the world of the open screen, and the harness also sets static
 * Variables, so these tests share a collection, whose tests xUnit does not run in parallel. The
 * last tests use LRUCache alone.
 */
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class PictureTests
{
    /// <summary>
    /// Four characters are cut whatever they are. A .png name becomes its resource path, but
    /// harbour_dusk.jpeg leaves "harbour_dusk." with its dot and bg/forest leaves "bg/fo", and
    /// neither is a packaged picture.
    /// </summary>
    [Theory]
    [InlineData("bg/harbour_dusk.png", "bg/harbour_dusk")]
    [InlineData("prop/key.png", "prop/key")]
    [InlineData("bg/harbour_dusk.jpeg", null)]
    [InlineData("bg/nowhere.png", null)]
    [InlineData("bg/forest", null)]
    public void In_resources_mode_the_name_loses_four_characters_and_a_missing_picture_arrives_empty_with_one_warning(string name, string? resource)
    {
        using var screen = Opened();
        var calls = new List<Sprite?>();

        screen.Screen.GetImage(name, calls.Add);
        screen.Screen.GetImage(name, calls.Add);

        // No frame is stepped between request and check, so the callback must have run inside
        // GetImage. A missing picture also calls back, with null.
        Assert.Equal(2, calls.Count);
        Assert.All(calls, sprite => Assert.Equal(resource, sprite?.Name));
        var warnings = screen.Capture.Messages(LogLevel.Warning);
        if (resource is null)
        {
            // Two requests for the same missing name give one warning between them.
            Assert.Contains(name, Assert.Single(warnings));
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    /// <summary>
    /// With fewer than four characters there is nothing to cut, so the callback is not run at all,
    /// unlike for a missing picture, which arrives as null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(".pn")]
    public void In_resources_mode_a_name_too_short_for_an_extension_delivers_nothing(string? name)
    {
        using var screen = Opened();
        var called = false;

        screen.Screen.GetImage(name, _ => called = true);

        Assert.False(called);
        Assert.Empty(screen.Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_null_callback_in_resources_mode_does_nothing_at_all()
    {
        using var screen = Opened();
        var cached = Manager_Request.cache!.Count;

        screen.Screen.GetImage("char/odile_smile.png", null);

        // An unchanged count shows that the picture was not even loaded into the cache.
        Assert.Equal(cached, Manager_Request.cache.Count);
        Assert.DoesNotContain(screen.Capture.Lines, l => l.Level != LogLevel.Information);
    }

    [Fact]
    public void Pictures_are_kept_in_the_sprite_cache()
    {
        using var screen = Opened();
        Sprite? first = null, second = null;

        screen.Screen.GetImage("char/varin_smug.png", s => first = s);
        screen.Screen.GetImage("char/varin_smug.png", s => second = s);

        // Checked first because two nulls would also count as the same object.
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(Manager_Request.cache!.Contains("char/varin_smug"));
    }

    [Fact]
    public void A_cleared_sprite_cache_reads_the_picture_again()
    {
        using var screen = Opened();
        screen.Screen.GetImage("char/varin_smug.png", _ => { });

        Manager_Request.instance!.ClearCache();

        Assert.False(Manager_Request.cache!.Contains("char/varin_smug"));
        Sprite? again = null;
        screen.Screen.GetImage("char/varin_smug.png", s => again = s);
        Assert.NotNull(again);
        Assert.True(Manager_Request.cache.Contains("char/varin_smug"));
    }

    [Fact]
    public void The_sprite_cache_ends_with_its_world_and_a_new_world_starts_without_its_pictures()
    {
        // Leaving this block disposes the harness and shuts its world down, which must set the
        // static cache to null.
        using (var first = Opened())
        {
            first.Screen.GetImage("char/varin_smug.png", _ => { });
            Assert.True(Manager_Request.cache!.Contains("char/varin_smug"));
        }

        Assert.Null(Manager_Request.cache);
        using var second = Opened();
        Assert.False(Manager_Request.cache!.Contains("char/varin_smug"));
    }

    [Fact]
    public void In_bundle_mode_a_packaged_name_is_delivered_and_a_missing_one_is_reported()
    {
        using var screen = Opened();
        var sprite = new Sprite(new Texture("forest", 2, 2, new byte[16]));
        screen.Screen.mode = Manager_Episode.ModeBundle;
        // Keys in a package carry an assets/ prefix and keep their extension, so a request for
        // bg/forest.png has to find assets/bg/forest.png.
        screen.Screen.AddPicturePackage(new PicturePackage("pack", new Dictionary<string, Sprite> { ["assets/bg/forest.png"] = sprite }));
        var delivered = new List<Sprite?>();

        screen.Screen.GetImage("bg/forest.png", delivered.Add);
        screen.Screen.GetImage("bg/forest.png", null);
        // This picture exists among the packaged resources but not in the package. Bundle mode
        // does not fall back to the resources: it warns and leaves the callback alone, so only the
        // forest is delivered.
        screen.Screen.GetImage("bg/harbour_dusk.png", delivered.Add);
        // A null callback does not silence the warning here, as it does in resources mode.
        screen.Screen.GetImage("bg/lost.png", null);

        Assert.Same(sprite, Assert.Single(delivered));
        Assert.Equal(["Image bg/harbour_dusk.png not found!", "Image bg/lost.png not found!"], screen.Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void In_preview_mode_no_picture_is_found()
    {
        using var screen = Opened();
        screen.Screen.mode = Manager_Episode.PreviewMode;
        var called = false;

        screen.Screen.GetImage("bg/harbour_dusk.png", _ => called = true);

        Assert.False(called);
        Assert.Equal(["Image bg/harbour_dusk.png not found!"], screen.Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_least_recently_used_cache_of_two_evicts_the_entry_used_longest_ago()
    {
        var cache = new LRUCache<string, string>(2);
        cache.Add("a", "A");
        cache.Add("b", "B");
        // Reading a makes b the entry used longest ago, so adding c evicts b. The later reads of a
        // and then c leave a the oldest, and d evicts it.
        Assert.Equal("A", cache.Get("a"));

        cache.Add("c", "C");

        Assert.Null(cache.Get("b"));
        Assert.Equal(("A", "C"), (cache.Get("a"), cache.Get("c")));
        cache.Add("d", "D");
        Assert.Null(cache.Get("a"));
    }

    [Fact]
    public void A_cache_refuses_a_key_it_holds_and_a_capacity_below_one()
    {
        var cache = new LRUCache<string, int>(1);
        cache.Add("a", 1);

        Assert.Throws<ArgumentException>(() => cache.Add("a", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LRUCache<string, int>(0));
        Assert.Equal(1, cache.Get("a"));
        // A missing key gives the default of the value type, 0 for int and null for string, so
        // with int values it looks the same as a stored 0.
        Assert.Equal(0, cache.Get("missing"));
    }

    /// <summary>
    /// The log is restarted after opening, so the tests count only messages caused by their own
    /// requests.
    /// </summary>
    private static EpisodeScreenHarness Opened() => new EpisodeScreenHarness(Episode(Bare("a", "e"), End("e"))).Open().ForgetLog();
}
