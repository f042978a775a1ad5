/*
 * Checks the save format from both sides: files the store writes are opened by HandMadeSaveFile,
 * and files sealed there are read by the store or the cipher, so a mistake the app made alike in
 * writing and reading would still show. The later tests press on the limits for file length,
 * decompressed content and number of keys, and look at which error is thrown. Tests that touch the
 * disk get their own SaveTestFolder, and a hand-made file must be sealed with that folder's
 * Password or the store could not open it.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

/// <summary>The byte layout, checked with the primitives themselves rather than through the facility.</summary>
public class SaveFileFormatTests
{
    [Fact]
    public void A_written_file_decodes_with_aes_cbc_under_a_pbkdf2_key_salted_with_the_leading_vector()
    {
        using var folder = new SaveTestFolder();
        folder.Store.Write(SavePaths.User, "user", new JsonObject { ["language"] = "fr", ["name"] = "Zoé" });

        // The original format, which the other clients read, has no format member.
        Assert.Equal("""{"user":{"language":"fr","name":"Zoé"}}""", HandMadeSaveFile.Open(File.ReadAllBytes(folder.Full(SavePaths.User)), SaveTestFolder.Password));
    }

    [Fact]
    public void Every_write_draws_a_new_vector()
    {
        using var folder = new SaveTestFolder();
        var vectors = new HashSet<string>();
        for (var i = 0; i < 5; i++)
        {
            // The content is the same on each pass, so nothing in the input can account for a
            // different vector.
            folder.Store.Write(SavePaths.User, "user", new JsonObject());
            // The vector is the first 16 bytes of the file. It goes into the set as hex because a
            // HashSet compares byte arrays by reference and would count five equal ones as five.
            vectors.Add(Convert.ToHexString(File.ReadAllBytes(folder.Full(SavePaths.User))[..16]));
        }

        Assert.Equal(5, vectors.Count);
    }

    /// <summary>
    /// The second case differs only by its leading $format member, yet both must end as the same
    /// text after the write.
    /// </summary>
    [Theory]
    [InlineData("""{"serie-8":{"currentSeason":2},"episode-8-12":{"idCurrentPassage":"p3"}}""")]
    [InlineData("""{"$format":1,"serie-8":{"currentSeason":2},"episode-8-12":{"idCurrentPassage":"p3"}}""")]
    public void A_file_made_by_hand_with_or_without_a_format_member_reads_and_is_written_back_without_one(string content)
    {
        using var folder = new SaveTestFolder();
        HandMadeSaveFile.Put(folder.Root, SavePaths.Serie(8), content, SaveTestFolder.Password);

        Assert.Equal("""{"currentSeason":2}""", folder.Store.Read(SavePaths.Serie(8), "serie-8")!.ToJsonString());
        Assert.Equal("""{"idCurrentPassage":"p3"}""", folder.Store.Read(SavePaths.Serie(8), "episode-8-12")!.ToJsonString());
        // Only one of the two records is written; the episode record must come through unchanged
        // and in its old place.
        folder.Store.Write(SavePaths.Serie(8), "serie-8", new JsonObject { ["currentSeason"] = 3 });

        Assert.Equal(
            """{"serie-8":{"currentSeason":3},"episode-8-12":{"idCurrentPassage":"p3"}}""",
            HandMadeSaveFile.Open(File.ReadAllBytes(folder.Full(SavePaths.Serie(8))), SaveTestFolder.Password));
        // A write must leave nothing beside the save itself, such as a temporary file or a backup.
        Assert.Equal(["sgv/serie-8.sgv"], folder.Files());
    }

    [Fact]
    public void The_facility_decrypts_exactly_what_the_format_describes()
    {
        var content = """{"serie-8":{"currentSeason":2}}""";
        // Seal gzips the text before encrypting, so equality with the plain UTF-8 bytes shows that
        // Decrypt undoes the compression as well as the cipher.
        Assert.Equal(Encoding.UTF8.GetBytes(content), SaveFileCipher.Decrypt(HandMadeSaveFile.Seal(content, "pw"), "pw"));
    }

    [Theory]
    [InlineData(SaveFileCipher.MaxContentBytes + 1)]
    [InlineData(SaveFileCipher.MaxContentBytes * 4)]
    public void A_gzip_bomb_stops_with_a_corrupt_file_error_past_the_content_bound(int size)
    {
        using var folder = new SaveTestFolder();
        // One block of 1 MiB is written over and over, so the test never holds the expanded
        // content in memory.
        var zeros = new byte[1 << 20];
        using var bomb = new MemoryStream();
        // The gzip stream has to be disposed before bomb.ToArray(), because disposal writes the
        // last compressed data and the trailer.
        using (var gzip = new GZipStream(bomb, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write("{\"user\":\""u8);
            // Whole blocks are written, so the total rounds up: a size one byte past a whole
            // number of MiB costs one more full block, and the content always ends past the size
            // asked for.
            for (var written = 0; written < size; written += zeros.Length)
            {
                gzip.Write(zeros);
            }
        }

        Directory.CreateDirectory(folder.Full("sgv"));
        // Runs of zeros shrink about a thousandfold, so the sealed file stays far below the bound
        // and only the expanded content can break it. The byte array overload of Seal is used
        // because the content is already compressed.
        File.WriteAllBytes(folder.Full(SavePaths.User), HandMadeSaveFile.Seal(bomb.ToArray(), SaveTestFolder.Password));

        var error = Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.User, "user"));
        Assert.Contains("64 MiB", error.Message);
    }

    [Fact]
    public void A_file_bigger_than_any_save_is_refused_before_it_is_decrypted()
    {
        using var folder = new SaveTestFolder();
        Directory.CreateDirectory(folder.Full("sgv"));
        using (var file = File.Create(folder.Full(SavePaths.User)))
        {
            // Sets a length 2 MiB over the content bound without writing a real save; the message
            // about the length tells this refusal from a failed decryption.
            file.SetLength(SaveFileCipher.MaxContentBytes + (2 << 20));
        }

        var error = Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.User, "user"));
        Assert.Contains("bytes long", error.Message);
    }

    [Fact]
    public void The_largest_content_allowed_writes_and_reads_back()
    {
        using var folder = new SaveTestFolder();
        // The wrapping {"user":""} adds 11 bytes and each 'a' takes one, so the content comes to
        // 89 bytes under the bound.
        var text = new string('a', SaveFileCipher.MaxContentBytes - 100);
        folder.Store.Write(SavePaths.User, "user", text);

        Assert.Equal(text.Length, folder.Store.Read(SavePaths.User, "user")!.GetValue<string>().Length);
    }

    [Fact]
    public void A_file_of_more_keys_than_a_save_may_hold_is_refused_and_one_of_as_many_reads_and_takes_no_new_key()
    {
        using var folder = new SaveTestFolder();
        HandMadeSaveFile.Put(folder.Root, SavePaths.Serie(8), ManyKeys(SaveFileContent.MaxKeys + 1), SaveTestFolder.Password);

        // Asks for the very first key, so the refusal cannot depend on how far into the file the
        // wanted key lies.
        var refused = Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.Serie(8), "k0"));
        Assert.Contains($"more than {SaveFileContent.MaxKeys} keys", refused.Message, StringComparison.Ordinal);

        HandMadeSaveFile.Put(folder.Root, SavePaths.Serie(8), ManyKeys(SaveFileContent.MaxKeys), SaveTestFolder.Password);
        // Keys count from 0, so the last one is MaxKeys - 1, and its value is that same number.
        var last = "k" + (SaveFileContent.MaxKeys - 1);
        Assert.Equal(SaveFileContent.MaxKeys - 1, folder.Store.Read(SavePaths.Serie(8), last)!.GetValue<int>());

        // Keys already there can still be written; one more cannot, and the file stays as it was.
        folder.Store.Write(SavePaths.Serie(8), last, JsonValue.Create(-1));
        // A write draws a new vector, so equal bytes afterwards prove that the refused write did
        // not rewrite the file even with the same content.
        var before = File.ReadAllBytes(folder.Full(SavePaths.Serie(8)));
        var full = Assert.Throws<SaveFileWriteException>(() => folder.Store.Write(SavePaths.Serie(8), "one-more", JsonValue.Create(0)));
        Assert.Contains($"{SaveFileContent.MaxKeys} keys already", full.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(folder.Full(SavePaths.Serie(8))));
        Assert.Equal(-1, folder.Store.Read(SavePaths.Serie(8), last)!.GetValue<int>());
        Assert.Equal(SaveFileContent.MaxKeys, folder.Store.Keys(SavePaths.Serie(8)).Count);
    }

    /// <summary>
    /// Builds an object whose values equal their key numbers: ManyKeys(2) gives {"k0":0,"k1":1}.
    /// </summary>
    private static string ManyKeys(int count) =>
        "{" + string.Join(",", Enumerable.Range(0, count).Select(k => $"\"k{k}\":{k}")) + "}";
}
