/*
 * Exercises what the engine offers around its content folder and its host: pictures, slice tables,
 * texts, preferences, system requests and the device language. Most tests write small files into
 * the content folder of a fresh TestWorld, load them through World.Resources and check the result.
 * Failed loads are expected to return null and leave a log line, so those tests open a LogCapture
 * before the world and read the messages back by level. The preferences tests use a temporary
 * folder of their own and delete it in a finally block.
 */
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Engine.Tests;

public class PlatformTests
{
    [Fact]
    public void Pictures_load_by_path_without_extension_with_their_pixel_size_and_the_border_of_the_slice_table_and_are_shared()
    {
        using var test = new TestWorld();
        TestPictures.WritePng(Path.Combine(test.Content, "ui", "panel.png"), 30, 20);
        TestPictures.WritePng(Path.Combine(test.Content, "ui", "plain.png"), 30, 20);
        File.WriteAllText(Path.Combine(test.Content, "ui", "nine_slices.json"), """{ "ui/panel": { "left": 4, "top": 7, "right": 6, "bottom": 5 } }""");

        var sprite = test.World.Resources.LoadPicture("ui/panel");

        Assert.NotNull(sprite);
        Assert.Equal((30, 20), (sprite!.PixelWidth, sprite.PixelHeight));
        // The border vector runs left, bottom, right, top, unlike the table's left, top, right,
        // bottom. Four different widths make a swapped side show up.
        Assert.Equal(new System.Numerics.Vector4(4, 5, 6, 7), sprite.Border);
        Assert.Same(sprite, test.World.Resources.LoadPicture("ui/panel"));
        // A picture without an entry in the slice table gets a zero border.
        Assert.Equal(default, test.World.Resources.LoadPicture("ui/plain")!.Border);
    }

    [Fact]
    public void A_reload_reads_edited_pictures_and_slice_table_again_and_tells_the_caches_built_on_the_store()
    {
        using var test = new TestWorld();
        var file = Path.Combine(test.Content, "ui", "panel.png");
        var table = Path.Combine(test.Content, "ui", "nine_slices.json");
        TestPictures.WritePng(file, 30, 20);
        File.WriteAllText(table, """{ "ui/panel": { "left": 4, "top": 4, "right": 4, "bottom": 4 } }""");
        var store = test.World.Resources;
        var before = store.LoadPicture("ui/panel")!;
        var told = 0;
        store.Reloaded += () => told++;

        TestPictures.WritePng(file, 40, 24);
        File.WriteAllText(table, """{ "ui/panel": { "left": 9, "top": 9, "right": 9, "bottom": 9 } }""");
        // Edited files have no effect until Reload, because the store keeps returning the picture
        // it already loaded.
        Assert.Same(before, store.LoadPicture("ui/panel"));
        store.Reload();
        var after = store.LoadPicture("ui/panel")!;

        Assert.Equal(1, told);
        Assert.Equal((40, 24), (after.PixelWidth, after.PixelHeight));
        Assert.Equal(new System.Numerics.Vector4(9, 9, 9, 9), after.Border);
        // Reload leads to a new picture object and leaves the old one as it was, so code that
        // still holds the old one must load again. The Reloaded event is the signal to do so.
        Assert.Equal((30, 20), (before.PixelWidth, before.PixelHeight));
    }

    [Fact]
    public void A_slice_table_reads_back_as_it_was_written_and_a_broken_one_is_a_format_error()
    {
        // The blank line before the closing quotes makes the text end in a newline, as ToJson
        // does. Carriage returns are removed so that the comparison also holds when the source
        // file has Windows line endings.
        var text = """
            {
              "ui/a": { "left": 64, "top": 48, "right": 64, "bottom": 40 },
              "ui/b": { "left": 1.5, "top": 0, "right": 0, "bottom": 2 }
            }

            """.Replace("\r", "");
        var table = NineSliceTable.Parse(text);

        Assert.True(table.TryGet("ui/a", out var a));
        // SliceBorder takes left, top, right, bottom, the order of the JSON properties.
        Assert.Equal(new SliceBorder(64, 48, 64, 40), a);
        Assert.Equal(text, table.ToJson());
        // Both a root that is not an object and a side that is not a number must surface as
        // FormatException, so a caller has one type to catch.
        Assert.Throws<FormatException>(() => NineSliceTable.Parse("[1, 2]"));
        Assert.Throws<FormatException>(() => NineSliceTable.Parse("""{ "ui/a": { "left": "wide" } }"""));
    }

    [Fact]
    public void A_missing_picture_gives_nothing_and_one_tagged_warning_and_a_quiet_load_gives_no_warning()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();

        Assert.Null(test.World.Resources.LoadPicture("bg/forest"));
        Assert.Null(test.World.Resources.LoadPicture("bg/forest", quiet: true));

        // Two loads failed but only one warning is expected, since the quiet load must add none.
        Assert.Equal(["TEXTURE: failed to load bg/forest"], capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The limit is on the product of the sides. 8193 x 8192 is 67,117,056 pixels, just 8,192 over
    /// it, and 1,000,000 x 100 is refused for its 100,000,000 pixels although one side is short.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(8193, 8192)]
    [InlineData(1_000_000, 100)]
    public void A_picture_claiming_more_pixels_than_the_limit_is_refused_before_decoding_with_one_error_naming_the_limit(int width, int height)
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        TestPictures.WriteClaimingPng(Path.Combine(test.Content, "huge.png"), width, height);

        Assert.Null(test.World.Resources.LoadPicture("huge"));

        // Assert.Single also guards against the same failure being logged twice.
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Equal($"TEXTURE: failed to load huge: the picture is {width} x {height} pixels, more than the limit of 67108864 pixels (8192 x 8192)", error);
    }

    [Fact]
    public void A_broken_picture_file_is_reported_as_an_error_not_thrown()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        File.WriteAllText(Path.Combine(test.Content, "broken.png"), "not a picture");

        Assert.Null(test.World.Resources.LoadPicture("broken"));
        // Only the start of the message is compared, because the rest may depend on how decoding
        // failed.
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith("TEXTURE: failed to load broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases climb out directly, climb out after first entering a subfolder, and use an
    /// absolute path.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("/etc/passwd")]
    public void Resource_paths_cannot_leave_the_content_folder(string path)
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        // The target of the relative cases really exists beside the content folder, so a null
        // result cannot be put down to a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(test.Content)!, "secret.txt"), "outside");

        Assert.Null(test.World.Resources.LoadText(path));
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.StartsWith("RESOURCE: refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case has a dot in its name: ".en" must not be taken for the file extension, and
    /// ".xml" is still added. The third shows that subfolders work and that JSON is found the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("E1-zov", "E1-zov.xml")]
    [InlineData("E1-zov.en", "E1-zov.en.xml")]
    [InlineData("Choices/json/1", "Choices/json/1.json")]
    public void Texts_load_by_path_without_extension(string path, string file)
    {
        using var test = new TestWorld();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(test.Content, file))!);
        // WriteAllText writes UTF-8, so the accents and guillemets also check that the text is
        // decoded as such.
        File.WriteAllText(Path.Combine(test.Content, file), "contenu « é »");

        Assert.Equal("contenu « é »", test.World.Resources.LoadText(path));
    }

    [Fact]
    public void Preferences_survive_a_save_and_a_new_start_with_their_types()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-prefs-").FullName;
        try
        {
            var file = Path.Combine(folder, "preferences.json");
            var first = new Preferences(file);
            // The file does not exist yet, which must count as empty preferences and not as a
            // failure.
            Assert.False(first.HasKey("audio"));
            first.SetInt("audio", 0);
            first.SetFloat("volume", 2f);
            first.SetString("name", "Zoé");
            Assert.True(first.Save());

            // A second instance on the same path can know the values only from the saved file.
            var second = new Preferences(file);
            // The fallback of 1 differs from the stored 0, so a lost entry would not pass
            // unnoticed.
            Assert.Equal(0, second.GetInt("audio", 1));
            Assert.Equal(2f, second.GetFloat("volume"));
            // Reading a float entry as an integer gives the default 0, not the stored 2 converted.
            Assert.Equal(0, second.GetInt("volume"));
            Assert.Equal("Zoé", second.GetString("name"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Contents that fail at different depths: broken syntax, valid JSON of the wrong shape,
    /// escapes that are well-formed JSON but no valid text, and bytes that are not UTF-8. In the
    /// last one 0xC3 opens a two-byte sequence that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadablePreferences => new()
    {
        { "not JSON", "{ broken"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "half a surrogate pair in a value", """{"a":"\ud800"}"""u8.ToArray() },
        { "half a surrogate pair in a key", """{"\udc00x":1}"""u8.ToArray() },
        { "invalid UTF-8", [.. "{\"a\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(UnreadablePreferences))]
    public void An_unreadable_preferences_file_is_set_aside_and_the_preferences_start_empty(string damage, byte[] content)
    {
        using var capture = LogCapture.Begin();
        var folder = Directory.CreateTempSubdirectory("storyloom-prefs-").FullName;
        try
        {
            var file = Path.Combine(folder, "preferences.json");
            File.WriteAllBytes(file, content);

            var preferences = new Preferences(file);

            // The name of the damage is passed as the assertion message, so a failure tells which
            // content caused it.
            Assert.False(preferences.HasKey("a"), damage);
            // The bytes must be kept unchanged under the added ".bad" suffix, so that the user's
            // data can still be recovered.
            Assert.Equal(content, File.ReadAllBytes(file + ".bad"));
            Assert.Single(capture.Messages(LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_headless_host_records_system_requests_and_plays_audio_silently()
    {
        using var test = new TestWorld();
        // A single byte is not playable audio, but the headless host only has to keep the channel
        // and its file path.
        File.WriteAllBytes(Path.Combine(test.Content, "music.ogg"), [0]);
        var audio = test.Root().AddComponent<Audio.AudioSource>(a => a.Clip = "music");

        audio.Play();
        test.World.OpenUri("mailto:support@example.com");
        test.World.StartFileExplorer("/select,C:\\data\\sgv");
        test.World.Quit();

        Assert.True(audio.IsPlaying);
        // The clip is named without an extension and must resolve to the .ogg file.
        Assert.EndsWith("music.ogg", Assert.Single(test.Host.AudioChannels).FilePath, StringComparison.Ordinal);
        Assert.Equal(["mailto:support@example.com"], test.Host.OpenedUris);
        Assert.Equal(["/select,C:\\data\\sgv"], test.Host.ExplorerArguments);
        // Quit only records the request here, which is why the test can go on after it.
        Assert.True(test.Host.QuitRequested);
    }

    /// <summary>
    /// An empty name creates the invariant culture. Its two-letter code in .NET is "iv", which is
    /// no real language, so it has to be mapped to English.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr")]
    [InlineData("de", "de")]
    [InlineData("", "en")]
    public void The_system_language_is_a_two_letter_code_and_the_invariant_culture_counts_as_english(string culture, string expected)
    {
        Assert.Equal(expected, DeviceInfo.LanguageOf(new System.Globalization.CultureInfo(culture)));
    }
}
