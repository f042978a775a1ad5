using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

/// <summary>
/// A save compresses only the record it changes and joins the others' kept compressed bytes; the file
/// must still be one ordinary gzip stream of the whole JSON object, as every reader of the format expects.
/// </summary>
public sealed class SplicedSaveFileTests
{
    [Fact]
    public void Rewriting_one_record_of_a_file_read_back_from_disk_gives_one_gzip_stream_of_the_whole_object()
    {
        using var folder = new SaveTestFolder();
        var path = "sgv/serie-1.sgv";
        folder.Store.Write(path, "a", JsonNode.Parse("""{"text":"première","n":[1,2,3]}"""));
        folder.Store.Write(path, "b", JsonValue.Create(new string('x', 70_000)));
        // A second store starts from the file on disk, so its first write compresses records it only read.
        var second = new SaveFileStore(folder.Root, SaveTestFolder.Password);
        second.Write(path, "a", JsonValue.Create(7));
        second.Write(path, "c", JsonNode.Parse("""["é", null, true]"""));
        second.Write(path, "a", JsonValue.Create("last"));

        var content = GunzipAsOneMember(DecryptOnly(File.ReadAllBytes(folder.Full(path))));

        Assert.Equal("{\"a\":\"last\",\"b\":\"" + new string('x', 70_000) + "\",\"c\":[\"é\",null,true]}", content);
        Assert.Equal("last", new SaveFileStore(folder.Root, SaveTestFolder.Password).Read(path, "a")!.GetValue<string>());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 3)]
    [InlineData(1000, 1)]
    [InlineData(70_000, 123_457)]
    [InlineData(3, 5_000_001)]
    public void The_checksum_of_two_pieces_joined_is_the_checksum_of_their_bytes_end_to_end(int firstLength, int secondLength)
    {
        var random = new Random(firstLength * 31 + secondLength);
        var first = new byte[firstLength];
        var second = new byte[secondLength];
        random.NextBytes(first);
        random.NextBytes(second);

        var joined = Crc32Combine.Combine(DeflatedPiece.Compress(first).Crc, DeflatedPiece.Compress(second).Crc, secondLength);

        Assert.Equal(DeflatedPiece.Compress(first, second).Crc, joined);
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 1, 0, 1 })]
    [InlineData(new[] { 700, 1, 33_000, 0, 5 })]
    [InlineData(new[] { 40_000, 40_000, 40_000 })]
    [InlineData(new[] { 1_013, 998, 1_200, 1_001, 997, 1_050, 1_003, 999, 1_020, 1_007, 990, 1_011, 1_002, 1_009, 995, 1_004 })]
    public void A_value_kept_in_segments_compresses_to_the_piece_of_its_bytes_joined_however_they_lie(int[] lengths)
    {
        // Text that repeats across the cuts, as passages do, so back-references cross them.
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 4_000).Select(i => $"{{\"id\":\"p{i % 97}\",\"margin\":{i % 13}.5}},")));
        var joined = new byte[lengths.Sum()];
        for (var i = 0; i < joined.Length; i++)
        {
            joined[i] = text[i % text.Length];
        }

        // Slices of one array, as a run is encoded; and each in an array of its own, as once a passage changed.
        var slices = new ReadOnlyMemory<byte>[lengths.Length];
        var apart = new ReadOnlyMemory<byte>[lengths.Length];
        var at = 0;
        for (var i = 0; i < lengths.Length; i++)
        {
            slices[i] = joined.AsMemory(at, lengths[i]);
            apart[i] = joined.AsSpan(at, lengths[i]).ToArray();
            at += lengths[i];
        }

        var whole = DeflatedPiece.Compress(joined);
        var scratch = new ArrayBufferWriter<byte>(16);
        foreach (var cut in new[] { KeptJson.OfSegments(slices).Piece, KeptJson.OfSegments(apart).Piece, KeptJson.OfSegments(apart).PieceJoinedIn(scratch), KeptJson.OfSegments(apart).PieceJoinedIn(scratch) })
        {
            Assert.Equal((whole.Crc, whole.Length), (cut.Crc, cut.Length));
            Assert.Equal(whole.Deflated, cut.Deflated);
        }
    }

    private static byte[] DecryptOnly(byte[] file)
    {
        var vector = file[..SaveFileCipher.VectorSize];
        using var aes = Aes.Create();
        aes.Key = SaveFileCipher.DeriveKey(SaveFileCipher.PasswordBytes(SaveTestFolder.Password), vector);
        return aes.DecryptCbc(file.AsSpan(SaveFileCipher.VectorSize), vector);
    }

    // The platform's decompressor checks the checksum and the length in the trailer; anything after
    // the first member is refused here, since some readers of the format stop there.
    private static string GunzipAsOneMember(byte[] compressed)
    {
        using var source = new MemoryStream(compressed);
        using (var gzip = new GZipStream(source, CompressionMode.Decompress, leaveOpen: true))
        using (var text = new StreamReader(gzip, Encoding.UTF8))
        {
            var result = text.ReadToEnd();
            Assert.Equal(compressed.Length, source.Position);
            return result;
        }
    }
}
