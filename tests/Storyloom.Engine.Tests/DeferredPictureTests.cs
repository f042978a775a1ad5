/*
 * Checks that a picture decoded on first read ends up the same as one decoded at load, for good
 * and damaged files alike. The file tests write art.png into a TestWorld's content folder, load it
 * through an eager ResourceStore and a deferred one, and compare the sprites, the pixels and the
 * captured log lines. The damage cases start from a good PNG made by TestPictures and change
 * copies of its bytes, with the chunk checksums left stale or written again. The last test leaves
 * files aside and hands a decoder straight to Texture.
 */
using System.Buffers.Binary;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Engine.Tests;

/// <summary>A store that decodes on demand (the headless host's) against one that decodes at once (the window's).</summary>
public sealed class DeferredPictureTests
{
    [Fact]
    public void A_headless_load_knows_the_size_at_once_and_decodes_the_same_pixels_when_they_are_first_read()
    {
        using var test = new TestWorld();
        File.WriteAllBytes(Path.Combine(test.Content, "art.png"), TestPictures.VariedPng(45, 31));
        var eager = new ResourceStore(test.Content).LoadPicture("art")!;

        var sprite = test.World.Resources.LoadPicture("art")!;

        Assert.True(test.World.Resources.DecodesOnDemand);
        Assert.False(new ResourceStore(test.Content).DecodesOnDemand);
        Assert.True(eager.Texture.HasPixels);
        Assert.Equal((45, 31, 45, 31), (sprite.PixelWidth, sprite.PixelHeight, sprite.Texture.Width, sprite.Texture.Height));
        // Has to come before the next line: reading Pixels is what triggers the decode, after
        // which HasPixels is true.
        Assert.False(sprite.Texture.HasPixels);
        Assert.Equal(eager.Texture.Pixels, sprite.Texture.Pixels);
        Assert.True(sprite.Texture.HasPixels);
        Assert.Equal(eager.Texture.IsOpaque, sprite.Texture.IsOpaque);
    }

    /// <summary>
    /// Hands out the names only; the test looks the function up again, so a failing case is
    /// reported by its name.
    /// </summary>
    public static TheoryData<string> Damages => [.. DamageOf.Keys];

    /// <summary>
    /// Each function gets the bytes of a good PNG and returns those to write. ChunkData points at a
    /// chunk's data, so Start - 8 is its length field. In IHDR, Start + 3 is the lowest byte of the
    /// width (45 becomes 61 when flipped) and Start + 8 the bit depth. Dropping the last 12 bytes
    /// removes exactly the empty IEND chunk: length, type and checksum of 4 bytes each.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> DamageOf = new()
    {
        ["none"] = png => png,
        ["an empty file"] = _ => [],
        ["text"] = _ => "not a picture"u8.ToArray(),
        ["cut in the header"] = png => png[..20],
        ["cut in the pixel data"] = png => png[..(TestPictures.ChunkData(png, "IDAT").Start + 40)],
        ["cut before its end chunk"] = png => png[..^12],
        ["a bit flipped in the pixel data"] = png => Flip(png, TestPictures.ChunkData(png, "IDAT").Start + 60),
        ["a bit flipped in the width"] = png => Flip(png, TestPictures.ChunkData(png, "IHDR").Start + 3),
        ["a chunk longer than the file"] = png => SetLength(png, TestPictures.ChunkData(png, "IDAT").Start - 8, 1 << 20),
        ["a wrong zlib header, checksums right"] = png => TestPictures.WithChecksums(Set(png, TestPictures.ChunkData(png, "IDAT").Start + 1, 0x00)),
        ["a bit depth the decoder refuses, checksums right"] = png => TestPictures.WithChecksums(Set(png, TestPictures.ChunkData(png, "IHDR").Start + 8, 7)),
        ["an unknown critical chunk"] = png => InsertChunk(png, "ZZZZ"),
        ["an unknown ancillary chunk"] = png => InsertChunk(png, "zzZz"),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_gives_the_same_result_and_the_same_lines_at_the_load_whether_its_pixels_wait_or_not(string damage)
    {
        using var test = new TestWorld();
        File.WriteAllBytes(Path.Combine(test.Content, "art.png"), DamageOf[damage](TestPictures.VariedPng(45, 31)));

        var (eager, eagerLines) = Load(new ResourceStore(test.Content));
        var (deferred, deferredLines) = Load(new ResourceStore(test.Content, decodesOnDemand: true));

        // Compared before the null check, so cases where both loads fail still have to log the
        // same lines.
        Assert.Equal(Stable(eagerLines), Stable(deferredLines));
        Assert.Equal(eager is null, deferred is null);
        if (eager is not null)
        {
            // Begun after both loads, so it holds only what the first read of the deferred pixels
            // logs, which must be nothing.
            using var capture = LogCapture.Begin();
            Assert.Equal((eager.PixelWidth, eager.PixelHeight), (deferred!.PixelWidth, deferred.PixelHeight));
            Assert.Equal(eager.Texture.Pixels, deferred.Texture.Pixels);
            Assert.Empty(capture.Lines);
        }
    }

    [Fact]
    public void Compressed_data_that_is_wrong_under_right_checksums_is_reported_with_the_load_line_when_its_pixels_are_read_and_shows_nothing()
    {
        // Not damage to a file but a broken writer: the one case the load's check cannot see.
        using var test = new TestWorld();
        var png = TestPictures.VariedPng(45, 31);
        var (start, length) = TestPictures.ChunkData(png, "IDAT");
        // Keeps the two zlib header bytes and spoils the rest. The first deflate byte is now 0xFF,
        // whose low three bits announce a block of the reserved type 3, so decompression has to
        // fail.
        png.AsSpan(start + 2, length - 2).Fill(0xFF);
        File.WriteAllBytes(Path.Combine(test.Content, "art.png"), TestPictures.WithChecksums(png));
        var (eager, eagerLines) = Load(new ResourceStore(test.Content));

        // Begun after the eager load and kept open over both the deferred load and the pixel read;
        // the empty check in between shows that the lines come from the read.
        using var capture = LogCapture.Begin();
        var sprite = test.World.Resources.LoadPicture("art");
        Assert.Empty(capture.Lines);
        var pixels = sprite!.Texture.Pixels;

        Assert.Null(eager);
        Assert.Equal(Stable(eagerLines), Stable(capture.Lines));
        // The buffer keeps the size the header declares, 45 * 31 * 4 = 5580 bytes, so a failed
        // decode gives a fully transparent picture and not a short array.
        Assert.Equal(45 * 31 * 4, pixels.Length);
        Assert.All(pixels, b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_texture_made_with_a_decoder_calls_it_once_and_refuses_pixels_of_the_wrong_size()
    {
        // Counted with Interlocked because the eight parallel reads below could otherwise lose an
        // increment and hide a second call.
        var calls = 0;
        var texture = new Texture("t", 2, 3, () =>
        {
            Interlocked.Increment(ref calls);
            return new byte[2 * 3 * 4];
        });
        Parallel.For(0, 8, _ => Assert.Equal(24, texture.Pixels.Length));
        // Five bytes where 2 * 3 * 4 = 24 are due. Making the texture must succeed; only reading
        // its pixels throws.
        var wrong = new Texture("w", 2, 3, () => new byte[5]);

        Assert.Equal(1, calls);
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }

    /// <summary>
    /// The lines with the image decoder's own reason left out: the decoder keeps its last failure in one
    /// field for every thread, so a decode failing on another test's thread at the same moment can change
    /// the words. The reasons of our own (they start with "the") stay.
    /// </summary>
    private static IReadOnlyList<(LogLevel, string)> Stable(IReadOnlyList<(LogLevel Level, string Text)> lines) =>
        [.. lines.Select(l => l.Text.IndexOf("art: ", StringComparison.Ordinal) is var at and >= 0 && !l.Text.AsSpan(at + 5).StartsWith("the ", StringComparison.Ordinal)
            ? (l.Level, l.Text[..(at + 5)] + "(the decoder's reason)")
            : (l.Level, l.Text))];

    /// <summary>
    /// Captures the lines of this one load only, so that two loads can be compared. The sprite is
    /// null when the load fails.
    /// </summary>
    private static (Sprite? Sprite, IReadOnlyList<(LogLevel, string)> Lines) Load(ResourceStore store)
    {
        using var capture = LogCapture.Begin();
        var sprite = store.LoadPicture("art");
        return (sprite, capture.Lines);
    }

    /// <summary>
    /// The exclusive or toggles a single bit, so the byte differs from before whatever its value
    /// was.
    /// </summary>
    private static byte[] Flip(byte[] png, int at) => Set(png, at, (byte)(png[at] ^ 0x10));

    private static byte[] Set(byte[] png, int at, byte value)
    {
        var copy = png.ToArray();
        copy[at] = value;
        return copy;
    }

    private static byte[] SetLength(byte[] png, int at, int length)
    {
        var copy = png.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(at), length);
        return copy;
    }

    /// <summary>A chunk of three bytes put in before the first IDAT, with its checksum.</summary>
    private static byte[] InsertChunk(byte[] png, string type)
    {
        // Steps back over the IDAT chunk's length and type, 4 bytes each, to where the chunk
        // begins.
        var at = TestPictures.ChunkData(png, "IDAT").Start - 8;
        // Length 3, the type, the data 1, 2, 3, then four zero bytes that only hold the place of
        // the checksum until WithChecksums writes it.
        byte[] chunk = [0, 0, 0, 3, .. System.Text.Encoding.ASCII.GetBytes(type), 1, 2, 3, 0, 0, 0, 0];
        return TestPictures.WithChecksums([.. png[..at], .. chunk, .. png[at..]]);
    }
}
