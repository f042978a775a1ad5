/*
 * Exercises SaveFileStore directly: keyed records within a file, missing and damaged files,
 * failing writes, listing and deleting. Each test works in its own SaveTestFolder, and several
 * open a second SaveFileStore on the same folder to act as another writer, another device or a
 * store with nothing in memory. The shared tables DamagedFiles and FailingWrites pair a label with
 * a function, so one test body covers many causes. Two rules recur: a read fails with the
 * exception type that fits its cause, and a failed write leaves the old bytes and no extra file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Storyloom.Engine.Logging;
using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

public class SaveFileStoreTests
{
    [Fact]
    public void Writing_one_key_keeps_the_other_keys_of_the_file_in_their_order()
    {
        using var folder = new SaveTestFolder();
        var store = folder.Store;
        var path = SavePaths.Serie(8);
        store.Write(path, "serie-8", new JsonObject { ["currentEpisode"] = 12 });
        store.Write(path, "episode-8-12", new JsonObject { ["idCurrentPassage"] = "p3", ["text"] = "« Déjà ? » dit-elle…" });
        store.Write(path, "episode-8-13", new JsonObject { ["idCurrentPassage"] = "a" });
        // Rewriting a key that exists must change its value in place; the key order checked below
        // would differ if it were removed and appended.
        store.Write(path, "episode-8-12", new JsonObject { ["idCurrentPassage"] = "p4" });

        Assert.Equal(["serie-8", "episode-8-12", "episode-8-13"], store.Keys(path));
        Assert.Equal("""{"currentEpisode":12}""", store.Read(path, "serie-8")!.ToJsonString());
        Assert.Equal("""{"idCurrentPassage":"p4"}""", store.Read(path, "episode-8-12")!.ToJsonString());
        Assert.Equal("""{"idCurrentPassage":"a"}""", store.Read(path, "episode-8-13")!.ToJsonString());
        Assert.Equal(["sgv/serie-8.sgv"], folder.Files());
    }

    [Fact]
    public void A_store_sees_at_once_a_file_that_another_writer_replaced_or_removed()
    {
        using var folder = new SaveTestFolder();
        var other = new SaveFileStore(folder.Root, SaveTestFolder.Password);
        folder.Store.Write(SavePaths.User, "user", new JsonObject { ["n"] = 1 });
        folder.Store.Write(SavePaths.User, "kept", new JsonObject());

        // The time is noted after this store's own last write and put back after each foreign
        // write. A store that judged its remembered copy by size and time alone would then return
        // an old n.
        var time = File.GetLastWriteTimeUtc(folder.Full(SavePaths.User));
        for (var n = 2; n < 12; n++)
        {
            // The same length every time, and the same file time, as where file times tick coarsely.
            other.Write(SavePaths.User, "user", new JsonObject { ["n"] = n });
            File.SetLastWriteTimeUtc(folder.Full(SavePaths.User), time);
            Assert.Equal(n, folder.Store.Read(SavePaths.User, "user")!["n"]!.GetValue<int>());
        }

        File.Delete(folder.Full(SavePaths.User));
        Assert.False(folder.Store.KeyExists(SavePaths.User, "kept"));
        // The file is gone, so this write starts from nothing. Finding "kept" again would mean
        // that the store had revived content from memory.
        folder.Store.Write(SavePaths.User, "user", new JsonObject());
        Assert.Equal(["user"], other.Keys(SavePaths.User));
    }

    [Fact]
    public void A_typed_record_reads_back_with_every_field_and_a_stored_null_reads_as_no_record()
    {
        using var folder = new SaveTestFolder();
        var record = new Sample { Name = "Léa", Count = -3, Ratio = 0.25f, Tags = ["a", "b"], Nested = new Sample { Name = "inner" } };
        folder.Store.Write(SavePaths.User, SavePaths.UserKey, record, SampleJson.Default.Sample);
        // A stored null is different from a missing key: TryRead returns true with a null node,
        // and the typed Read returns null without throwing.
        folder.Store.Write(SavePaths.User, "nothing", null);

        var back = folder.Store.Read(SavePaths.User, SavePaths.UserKey, SampleJson.Default.Sample);
        // Sample has no value equality, so the two records are compared through their JSON text.
        Assert.Equal(JsonSerializer.Serialize(record, SampleJson.Default.Sample), JsonSerializer.Serialize(back, SampleJson.Default.Sample));
        Assert.True(folder.Store.TryRead(SavePaths.User, "nothing", out var none));
        Assert.Null(none);
        Assert.Null(folder.Store.Read(SavePaths.User, "nothing", SampleJson.Default.Sample));
    }

    [Fact]
    public void A_missing_file_or_key_is_false_for_the_try_forms_and_a_distinct_error_for_read()
    {
        using var folder = new SaveTestFolder();
        var store = folder.Store;
        Assert.False(store.Exists(SavePaths.User));
        Assert.False(store.TryRead(SavePaths.User, "user", out _));
        Assert.False(store.KeyExists(SavePaths.User, "user"));
        var missingFile = Assert.Throws<SaveFileNotFoundException>(() => store.Read(SavePaths.User, "user"));
        Assert.Contains("sgv/user.sgv", missingFile.Message);

        // From here the file exists and only the key is missing, which must give a different
        // exception type from the missing file above.
        store.Write(SavePaths.User, "user", new JsonObject());
        Assert.True(store.Exists(SavePaths.User));
        Assert.True(store.KeyExists(SavePaths.User, "user"));
        Assert.False(store.TryRead(SavePaths.User, "other", SampleJson.Default.Sample, out _));
        var missingKey = Assert.Throws<SaveKeyNotFoundException>(() => store.Read(SavePaths.User, "other"));
        Assert.Contains("\"other\"", missingKey.Message);
    }

    [Fact]
    public void A_record_of_the_wrong_shape_for_its_type_is_a_corrupt_file_error_naming_the_key()
    {
        using var folder = new SaveTestFolder();
        // The content is sound JSON, so decryption and parsing succeed and the failure comes only
        // when Count is converted to an int.
        folder.Store.Write(SavePaths.User, "user", JsonNode.Parse("""{"Count":"not a number"}"""));

        var error = Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.User, "user", SampleJson.Default.Sample));
        Assert.Contains("\"user\"", error.Message);
        Assert.Contains("Sample", error.Message);
    }

    /// <summary>
    /// Each row turns a good file into a damaged one. Removing 7 bytes breaks the 16-byte block
    /// length, while removing or adding multiples of 16 keeps it valid, so those rows must be
    /// caught by later checks. Index 3 lies in the vector and index 20 in the first cipher block,
    /// bytes 16 to 31. The "random" row follows a fixed formula, starting 7, 138, 13, so its result
    /// repeats from run to run.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "empty", _ => [] },
        { "shorter than the vector", bytes => bytes[..10] },
        { "only the vector", bytes => bytes[..16] },
        { "cut inside a block", bytes => bytes[..(bytes.Length - 7)] },
        { "cut at a block boundary", bytes => bytes[..(bytes.Length - 16)] },
        { "a changed vector", bytes => Flip(bytes, 3) },
        { "a changed first block", bytes => Flip(bytes, 20) },
        { "a changed middle block", bytes => Flip(bytes, bytes.Length / 2) },
        { "a changed last byte", bytes => Flip(bytes, bytes.Length - 1) },
        { "appended bytes", bytes => [.. bytes, .. new byte[16]] },
        { "the same file written twice", bytes => [.. bytes, .. bytes] },
        { "the file with its last blocks written twice", bytes => [.. bytes, .. bytes[^48..]] },
        { "random bytes", bytes => [.. bytes.Select((_, i) => (byte)(i * 131 + 7))] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_fails_every_read_with_the_corrupt_file_error_only(string damage, Func<byte[], byte[]> change)
    {
        using var folder = new SaveTestFolder();
        // The large record gives the file many cipher blocks, so the start, middle and end
        // positions used by the rows fall in different blocks.
        folder.Store.Write(SavePaths.User, "user", Big());
        var full = folder.Full(SavePaths.User);
        File.WriteAllBytes(full, change(File.ReadAllBytes(full)));
        // A new store has nothing in memory from the write above and must decode the damaged
        // bytes.
        var store = new SaveFileStore(folder.Root, SaveTestFolder.Password);

        // ThrowsAny also accepts types derived from SaveFileCorruptException, so a row may end in
        // a more specific error, but an exception from the cipher or from gzip would fail the
        // test.
        var error = Assert.ThrowsAny<SaveFileCorruptException>(() => store.Read(SavePaths.User, "user"));
        Assert.Contains("sgv/user.sgv", error.Message);
        Assert.ThrowsAny<SaveFileCorruptException>(() => store.TryRead(SavePaths.User, "user", out _));
        Assert.ThrowsAny<SaveFileCorruptException>(() => store.KeyExists(SavePaths.User, "user"));
        // The label only identifies the row in the test output; the discard counts as a use of the
        // parameter.
        _ = damage;
    }

    [Fact]
    public void A_file_written_with_another_device_id_fails_as_such_and_the_message_holds_neither_id()
    {
        using var folder = new SaveTestFolder();
        var other = new SaveFileStore(folder.Root, "another-device");
        other.Write(SavePaths.User, "user", Big());
        // The second file is tiny, so the wrong device id has to be recognised in a file of few
        // blocks as well as in a large one.
        other.Write(SavePaths.Serie(8), "serie-8", new JsonObject());

        foreach (var path in new[] { SavePaths.User, SavePaths.Serie(8) })
        {
            var error = Assert.Throws<SaveFileWrongDeviceIdException>(() => folder.Store.Read(path, "user"));
            // ToString includes inner exceptions and the stack trace, so an id carried by a
            // wrapped error would be caught too.
            Assert.DoesNotContain(SaveTestFolder.Password, error.ToString());
            Assert.DoesNotContain("another-device", error.ToString());
            Assert.Contains("cannot be decrypted with this device id", error.Message);
            // Under a wrong key the padding can turn out valid by chance, and then gzip is the
            // first to fail on the garbage. Its wording about the compression method must not be
            // what the user sees.
            Assert.DoesNotContain("compression method", error.Message);
        }
    }

    /// <summary>
    /// These rows leave the vector and the first cipher block intact. In CBC the first plain block
    /// depends on just those two, so the start still decrypts properly and shows that the device id
    /// is right.
    /// </summary>
    [Theory]
    [InlineData("a changed middle block")]
    [InlineData("a changed last byte")]
    [InlineData("the same file written twice")]
    public void A_file_of_this_device_damaged_after_its_start_is_not_blamed_on_the_device_id(string damage)
    {
        using var folder = new SaveTestFolder();
        folder.Store.Write(SavePaths.User, "user", Big());
        var full = folder.Full(SavePaths.User);
        // Takes the change function from the row whose label matches. Single throws if a label is
        // misspelt or appears twice.
        var change = (Func<byte[], byte[]>)DamagedFiles.Single(row => (string)row[0] == damage)[1];
        File.WriteAllBytes(full, change(File.ReadAllBytes(full)));

        // Throws demands the exact type, so SaveFileWrongDeviceIdException would fail here.
        var error = Assert.Throws<SaveFileCorruptException>(() => new SaveFileStore(folder.Root, SaveTestFolder.Password).Read(SavePaths.User, "user"));
        Assert.DoesNotContain("device id", error.Message);
    }

    [Fact]
    public void Writing_over_an_unreadable_file_keeps_it_aside_and_starts_the_file_afresh()
    {
        using var folder = new SaveTestFolder();
        new SaveFileStore(folder.Root, "another-device").Write(SavePaths.User, "user", new JsonObject { ["old"] = true });
        var unreadable = File.ReadAllBytes(folder.Full(SavePaths.User));
        using var capture = LogCapture.Begin();

        // A read would throw on this file, but a write goes through: the old bytes move to another
        // name and the new file holds only the new key.
        folder.Store.Write(SavePaths.User, "user", new JsonObject { ["new"] = true });

        Assert.Equal(["user"], folder.Store.Keys(SavePaths.User));
        var aside = Assert.Single(folder.Files(), f => f.StartsWith("sgv/user.sgv.unreadable-", StringComparison.Ordinal));
        Assert.Equal(unreadable, File.ReadAllBytes(folder.Full(aside)));
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("sgv/user.sgv") && m.Contains(Path.GetFileName(aside)));
        // The copy set aside stays on disk but is not listed as a save.
        Assert.Equal([SavePaths.User], folder.Store.List().Select(f => f.RelativePath));
    }

    [Fact]
    public void A_file_of_a_newer_format_is_refused_for_reading_and_writing_naming_both_versions()
    {
        using var folder = new SaveTestFolder();
        // The file is sealed with the right device id, so it decrypts well and only its format
        // number stands in the way.
        var newer = SaveFileCipher.Encrypt("""{"$format":2,"user":{}}"""u8, SaveTestFolder.Password);
        Directory.CreateDirectory(folder.Full("sgv"));
        File.WriteAllBytes(folder.Full(SavePaths.User), newer);

        var read = Assert.Throws<SaveFileVersionException>(() => folder.Store.Read(SavePaths.User, "user"));
        Assert.Contains("format version 2", read.Message);
        Assert.Contains("up to 1", read.Message);
        // A file of a newer format is not set aside and replaced as an unreadable one is. The
        // write is refused and the bytes stay as they were.
        var write = Assert.Throws<SaveFileWriteException>(() => folder.Store.Write(SavePaths.User, "user", new JsonObject()));
        Assert.Contains("format version 2", write.Message);
        Assert.Equal(newer, File.ReadAllBytes(folder.Full(SavePaths.User)));
    }

    /// <summary>
    /// The rows fail on content alone: a format given as a string, format 0, a key used twice, an
    /// array at the root, text after the object, an object cut short, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("""{"$format":"1","user":{}}""")]
    [InlineData("""{"$format":0}""")]
    [InlineData("""{"$format":1,"user":{},"user":{}}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"$format":1,"user":{}} trailing""")]
    [InlineData("""{"$format":1,"user":{"a":""")]
    [InlineData("")]
    public void Content_that_is_not_a_versioned_object_of_unique_keys_is_a_corrupt_file(string content)
    {
        using var folder = new SaveTestFolder();
        Directory.CreateDirectory(folder.Full("sgv"));
        File.WriteAllBytes(folder.Full(SavePaths.User), SaveFileCipher.Encrypt(System.Text.Encoding.UTF8.GetBytes(content), SaveTestFolder.Password));

        Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.User, "user"));
    }

    /// <summary>
    /// The causes range from encoding errors to refused keys. NaN comes after a large member, so
    /// much of the record precedes the failure. Nested(64) sits inside the root object and reaches
    /// depth 65, one past the reader's default limit of 64. The long string fills the size bound by
    /// itself, so the braces and key around it go over.
    /// </summary>
    public static TheoryData<string, Action<SaveFileStore>> FailingWrites => new()
    {
        { "a number JSON cannot hold", store => store.Write(SavePaths.User, "user", new JsonObject { ["a"] = Big(), ["ratio"] = double.NaN }) },
        { "an encoder that fails halfway", store => store.Write(SavePaths.User, "user", new Sample { Name = "x" }, FailingJson.Options) },
        { "a record nested deeper than can be read back", store => store.Write(SavePaths.User, "user", Nested(64)) },
        { "content over the size bound", store => store.Write(SavePaths.User, "user", new string('x', SaveFileCipher.MaxContentBytes)) },
        { "a key reserved for the format", store => store.Write(SavePaths.User, "$format", new JsonObject()) },
        { "an empty key", store => store.Write(SavePaths.User, "", new JsonObject()) },
    };

    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void A_failed_write_leaves_the_old_file_byte_for_byte_and_no_temporary_file(string failure, Action<SaveFileStore> write)
    {
        using var folder = new SaveTestFolder();
        folder.Store.Write(SavePaths.User, "user", new JsonObject { ["kept"] = true });
        folder.Store.Write(SavePaths.User, "other", Big());
        var before = File.ReadAllBytes(folder.Full(SavePaths.User));

        // Whatever the cause, callers see one exception type, and its message names the file.
        var error = Assert.Throws<SaveFileWriteException>(() => write(folder.Store));

        Assert.Contains("sgv/user.sgv", error.Message);
        Assert.Equal(before, File.ReadAllBytes(folder.Full(SavePaths.User)));
        Assert.Equal(["sgv/user.sgv"], folder.Files());
        // Reading through the same store shows that its own view of the file is unchanged, not
        // only the bytes on disk.
        Assert.Equal("""{"kept":true}""", folder.Store.Read(SavePaths.User, "user")!.ToJsonString());
        _ = failure;
    }

    [Fact]
    public void The_deepest_record_that_can_be_written_reads_back()
    {
        using var folder = new SaveTestFolder();
        // 63 arrays plus the root object make 64 levels, the deepest the default reader settings
        // accept.
        folder.Store.Write(SavePaths.User, "user", Nested(63));
        Assert.NotNull(folder.Store.Read(SavePaths.User, "user"));
    }

    [Fact]
    public void A_file_system_in_the_way_is_a_write_error_that_leaves_nothing_behind()
    {
        using var folder = new SaveTestFolder();
        // A plain file named sgv stops the save folder from being created. For a read the same
        // situation simply counts as a missing file.
        File.WriteAllText(folder.Full("sgv"), "a file where the save folder should be");
        Assert.Throws<SaveFileWriteException>(() => folder.Store.Write(SavePaths.User, "user", new JsonObject()));
        Assert.Throws<SaveFileNotFoundException>(() => folder.Store.Read(SavePaths.User, "user"));
        Assert.Equal(["sgv"], folder.Files());

        File.Delete(folder.Full("sgv"));
        // Now the folder can exist, but a directory occupies the path of the save file itself, so
        // the write fails at a different point. Finding no files below shows that nothing
        // temporary stayed.
        Directory.CreateDirectory(folder.Full(SavePaths.User));
        Assert.Throws<SaveFileWriteException>(() => folder.Store.Write(SavePaths.User, "user", new JsonObject()));
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void List_shows_the_save_files_and_delete_all_removes_them_with_what_crashes_left()
    {
        using var folder = new SaveTestFolder();
        folder.Store.Write(SavePaths.Serie(8), "serie-8", new JsonObject());
        folder.Store.Write(SavePaths.User, "user", new JsonObject());
        // The name imitates a temporary file left by an interrupted write. It must not be listed,
        // but DeleteAll has to remove it.
        File.WriteAllText(folder.Full("sgv/user.sgv.0123456789ab.tmp"), "left by a crash");
        File.WriteAllText(folder.Full("sgv/notes.txt"), "not ours");
        File.WriteAllText(folder.Full("preferences.json"), "{}");

        var listed = folder.Store.List();
        Assert.Equal(["sgv/serie-8.sgv", "sgv/user.sgv"], listed.Select(f => f.RelativePath));
        Assert.All(listed, f => Assert.Equal(new FileInfo(folder.Full(f.RelativePath)).Length, f.Length));

        Assert.True(folder.Store.Delete(SavePaths.Serie(8)));
        Assert.False(folder.Store.Delete(SavePaths.Serie(8)));
        // The two files counted are user.sgv and the leftover temporary file, since the series
        // file is already deleted. The notes, although in the same folder, remain.
        Assert.Equal(2, folder.Store.DeleteAll("sgv/"));
        Assert.Equal(["preferences.json", "sgv/notes.txt"], folder.Files());
        Assert.Empty(folder.Store.List());
        // A data folder that does not exist gives a count of 0 and no exception.
        Assert.Equal(0, new SaveFileStore(Path.Combine(folder.Root, "none"), "x").DeleteAll());
    }

    /// <summary>
    /// Builds 300 linked passages. The number at the end of each text, i * 7919 % 1000, runs 0,
    /// 919, 838 and so on, which keeps the texts from being near copies that gzip would shrink to
    /// very little.
    /// </summary>
    internal static JsonObject Big()
    {
        var passages = new JsonObject();
        for (var i = 0; i < 300; i++)
        {
            passages["p" + i] = new JsonObject { ["idNext"] = "p" + (i + 1), ["text"] = $"Texte {i} : « bonjour » {i * 7919 % 1000}" };
        }

        return new JsonObject { ["D_Passage"] = passages };
    }

    /// <summary>
    /// Returns depth arrays, one inside another: the loop wraps the innermost one depth - 1 times,
    /// so Nested(3) is [[[]]]. A depth of 1 or less gives a single empty array.
    /// </summary>
    private static JsonNode Nested(int depth)
    {
        JsonNode node = new JsonArray();
        for (var i = 1; i < depth; i++)
        {
            node = new JsonArray(node);
        }

        return node;
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay good. The mask is not zero, so the chosen byte
    /// is sure to differ. The index must lie inside the array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = bytes.ToArray();
        copy[index] ^= 0x5A;
        return copy;
    }
}

public sealed class Sample
{
    public string Name { get; set; } = "";

    public int Count { get; set; }

    public float Ratio { get; set; }

    public List<string> Tags { get; set; } = [];

    public Sample? Nested { get; set; }
}

[JsonSerializable(typeof(Sample))]
internal sealed partial class SampleJson : JsonSerializerContext;

/// <summary>Options whose encoder for <see cref="Sample"/> writes half a record and then fails, as a buggy converter would.</summary>
internal static class FailingJson
{
    /// <summary>
    /// The converter listed here takes precedence over the metadata that SampleJson generates for
    /// Sample, so encoding with these options goes through Failing.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new() { Converters = { new Failing() }, TypeInfoResolver = SampleJson.Default };

    private sealed class Failing : JsonConverter<Sample>
    {
        public override Sample Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();

        public override void Write(Utf8JsonWriter writer, Sample value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            // The long text and the flush push output into the underlying buffer before the
            // exception, so the store is left holding half a record that it must throw away.
            writer.WriteString("text", new string('y', 200_000));
            writer.Flush();
            throw new InvalidOperationException("the encoder failed halfway");
        }
    }
}
