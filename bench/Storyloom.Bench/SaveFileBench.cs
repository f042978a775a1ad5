/*
 * Measures saving and loading one episode in an encrypted, compressed series file, and the single
 * stages of that work. Setup fills a temporary folder through a SaveFileStore, then reads the file
 * back and takes it apart, so that every stage benchmark has its input ready: the plain content,
 * its compressed form, its encrypted form and the parsed index. The whole-path benchmarks go
 * through the store, while the stage benchmarks call the cipher, gzip or JSON code directly on
 * those prepared arrays. EpisodeJson supplies the records, seeded by episode number so that they
 * can be built again identically.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Storyloom.Saves;

namespace Storyloom.Bench;

/// <summary>
/// A series file holding twenty episodes of 500 passages each: one save (read-modify-write of one
/// episode) and one load, then each stage of them alone, to see where the time goes.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBench
{
    /// <summary>
    /// Passed to each With call in WriteContent, so the buffer lives as long as the benchmark
    /// object and not just for one run.
    /// </summary>
    private readonly System.Buffers.ArrayBufferWriter<byte> _encodeScratch = new();
    private const int Episodes = 20;
    private const string Password = "0f3148104e0fbc2933ab507ea17931d35b143493c4bc5f16ef12cab5dbc3b3e4";
    /// <summary>
    /// Relative to the store's folder; Setup joins it to the folder's full name to read the file
    /// itself.
    /// </summary>
    private static readonly string FilePath = SavePaths.Serie(1);

    private readonly byte[] _password = System.Text.Encoding.UTF8.GetBytes(Password);
    /// <summary>
    /// Serves both as input to the key derivation and as the CBC initialisation vector, which for
    /// AES must be 16 bytes long. It stays the same for the object's lifetime, so what Setup
    /// encrypts can be decrypted by the Decrypt benchmark.
    /// </summary>
    private readonly byte[] _vector = RandomNumberGenerator.GetBytes(SaveFileCipher.VectorSize);
    /// <summary>
    /// Shared output of the compress and decompress stages. Setting its length to zero moves the
    /// position back to the start but keeps the buffer, so after the first runs its growth no
    /// longer shows in the measured allocations.
    /// </summary>
    private readonly MemoryStream _scratch = new();
    private DirectoryInfo _folder = null!;
    private SaveFileStore _store = null!;
    private JsonObject _episode = null!;
    private byte[] _record = null!;
    private byte[] _content = null!;
    private byte[] _compressed = null!;
    private byte[] _encrypted = null!;
    private SaveFileContent _parsed = null!;
    private Aes _aes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-saves-");
        _store = new SaveFileStore(_folder.FullName, Password);
        // Episode numbers start at 1 and run to 20, so episode 10, which the benchmarks save and
        // load, exists before the first run.
        for (var e = 1; e <= Episodes; e++)
        {
            _store.Write(FilePath, SavePaths.EpisodeKey(1, e), EpisodeJson.Generate(e, passages: 500));
        }

        // The same seed gives the same JSON as the tenth record just written, so Save replaces a
        // record with an equal one and the amount of data stays level from run to run.
        _episode = EpisodeJson.Generate(10, passages: 500);
        // The default JSON encoder escapes letters outside ASCII, so an é takes six bytes here and
        // not the two of plain UTF-8. The size printed below includes that.
        _record = JsonSerializer.SerializeToUtf8Bytes(_episode);
        // The stages work on what the store really wrote: the file is decrypted to the content,
        // and the index and the compressed form are made from that content, so these steps must
        // follow the writes.
        var file = File.ReadAllBytes(Path.Combine(_folder.FullName, FilePath));
        _content = SaveFileCipher.Decrypt(file, Password);
        _parsed = SaveFileContent.Parse(_content, _content.Length, FilePath);
        _compressed = Compress(_content, SaveFileCipher.Compression);
        _aes = Aes.Create();
        // The key has to be set before the next line encrypts; the Encrypt and Decrypt benchmarks
        // then use this same Aes object, which leaves key derivation out of their times.
        _aes.Key = SaveFileCipher.DeriveKey(_password, _vector);
        _encrypted = _aes.EncryptCbc(_compressed, _vector);
        // The leading slashes make the sizes look like one of BenchmarkDotNet's own log comments.
        // The optimal size is worked out here just for comparison with the level used for saving.
        Console.WriteLine($"// record {_record.Length:N0} B, content {_content.Length:N0} B, compressed {_compressed.Length:N0} B (optimal: {Compress(_content, CompressionLevel.Optimal).Length:N0} B), file {file.Length:N0} B");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Uses the store that Setup has already written through, so anything it keeps between calls is
    /// available, unlike in SaveFresh.
    /// </summary>
    [Benchmark(Description = "save one episode into the series file")]
    public void Save() => _store.Write(FilePath, SavePaths.EpisodeKey(1, 10), _episode);

    [Benchmark(Description = "load one episode from the series file")]
    public JsonNode? Load() => _store.Read(FilePath, SavePaths.EpisodeKey(1, 10));

    /// <summary>
    /// A new store for each call, with its construction inside the measured time. Nothing held by
    /// an earlier store object can help, so the difference from Save is the price of first use.
    /// </summary>
    [Benchmark(Description = "save, first use of the file (fresh store)")]
    public void SaveFresh() => new SaveFileStore(_folder.FullName, Password).Write(FilePath, SavePaths.EpisodeKey(1, 10), _episode);

    [Benchmark(Description = "load, first use of the file (fresh store)")]
    public JsonNode? LoadFresh() => new SaveFileStore(_folder.FullName, Password).Read(FilePath, SavePaths.EpisodeKey(1, 10));

    /// <summary>
    /// The password was turned into bytes beforehand, so its encoding is not counted.
    /// </summary>
    [Benchmark(Description = "stage: key derivation")]
    public byte[] DeriveKey() => SaveFileCipher.DeriveKey(_password, _vector);

    [Benchmark(Description = "stage: compress the content (fastest, as saved)")]
    public long CompressFastest() => CompressInto(_content, SaveFileCipher.Compression);

    [Benchmark(Description = "stage: compress the content (optimal, for comparison)")]
    public long CompressOptimal() => CompressInto(_content, CompressionLevel.Optimal);

    /// <summary>
    /// Unpacks the prepared array into the shared stream; the returned length equals that of the
    /// content Setup compressed.
    /// </summary>
    [Benchmark(Description = "stage: decompress the content")]
    public long Decompress()
    {
        using var gzip = new GZipStream(new MemoryStream(_compressed), CompressionMode.Decompress);
        _scratch.SetLength(0);
        gzip.CopyTo(_scratch);
        return _scratch.Length;
    }

    [Benchmark(Description = "stage: encrypt the compressed content")]
    public byte[] Encrypt() => _aes.EncryptCbc(_compressed, _vector);

    [Benchmark(Description = "stage: decrypt the compressed content")]
    public byte[] Decrypt() => _aes.DecryptCbc(_encrypted, _vector);

    /// <summary>
    /// Parses the whole content anew in each run and returns the number of keys, which gives
    /// BenchmarkDotNet a result to consume.
    /// </summary>
    [Benchmark(Description = "stage: JSON, index the content's keys")]
    public int IndexContent() => SaveFileContent.Parse(_content, _content.Length, FilePath).Keys.Count();

    /// <summary>
    /// Starts from the index parsed in Setup and drops all of the result but its length, so one
    /// run's output does not become the next run's input. Key 10 is already present, so this is a
    /// replacement.
    /// </summary>
    [Benchmark(Description = "stage: JSON, write the content with one new record")]
    public int WriteContent() => _parsed.With(SavePaths.EpisodeKey(1, 10), writer => _episode.WriteTo(writer), FilePath, _encodeScratch).Length;

    /// <summary>
    /// JsonNode.Parse reads the text in full but creates child nodes only when they are asked for,
    /// so this shows the cost of parsing and not of walking the tree.
    /// </summary>
    [Benchmark(Description = "stage: JSON, parse one record")]
    public JsonNode? ParseRecord() => JsonNode.Parse(_record);

    private long CompressInto(byte[] content, CompressionLevel level)
    {
        _scratch.SetLength(0);
        // The gzip stream must be disposed before the length is read, because it writes its last
        // block and trailer then; leaveOpen keeps the shared stream usable for the next run.
        using (var gzip = new GZipStream(_scratch, level, leaveOpen: true))
        {
            gzip.Write(content);
        }

        return _scratch.Length;
    }

    /// <summary>
    /// Returns an array of its own for Setup, where CompressInto would overwrite the shared stream
    /// and give back only a length.
    /// </summary>
    private static byte[] Compress(byte[] content, CompressionLevel level)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, level, leaveOpen: true))
        {
            gzip.Write(content);
        }

        return output.ToArray();
    }
}

/// <summary>Episode play states shaped like the saved records: passages with pictures, texts, choices and variables.</summary>
internal static class EpisodeJson
{
    private static readonly string[] Words = ["la", "nuit", "tombait", "sur", "le", "village", "et", "Léa", "regardait", "« pourquoi ? »", "déjà", "l'ombre", "du", "château", "s'étirait", "vers", "nous", "…", "Max", "murmura"];

    /// <summary>
    /// Draws the passages first and the variable tables after them, in the order written, so a
    /// changed draw in one passage alters everything that follows. For episode 10 with 500 passages
    /// the keys run from E10-P0 to E10-P499 and the current passage is E10-P250.
    /// </summary>
    public static JsonObject Generate(int episode, int passages)
    {
        var random = new Random(episode);
        var table = new JsonObject();
        for (var i = 0; i < passages; i++)
        {
            table[$"E{episode}-P{i}"] = Passage(random, episode, i, passages);
        }

        return new JsonObject
        {
            ["idFirstPassage"] = $"E{episode}-P0",
            ["idCurrentPassage"] = $"E{episode}-P{passages / 2}",
            ["D_Passage"] = table,
            ["D_Global_Current"] = Variables(random, "g", 24),
            ["D_Local_Current"] = Variables(random, "l", 12),
            ["D_Global_Finish"] = Variables(random, "g", 24),
            ["D_Global_Init"] = Variables(random, "g", 24),
            ["D_Local_Init"] = Variables(random, "l", 12),
        };
    }

    private static JsonObject Passage(Random random, int episode, int i, int count)
    {
        // Out of ten draws, five give type 0, three type 1, one type 3 and one type 4. Type 3 gets
        // choices in place of texts, and type 4 gets an assignment.
        var type = random.Next(10) switch { < 5 => 0, < 8 => 1, 8 => 3, _ => 4 };
        var texts = new JsonArray();
        // The limit is drawn again before each turn. The first text is certain and the second
        // comes in half the cases, as its test is 1 < 1 or 1 < 2.
        for (var t = 0; t < (type == 3 ? 0 : 1 + random.Next(2)); t++)
        {
            texts.Add(new JsonObject
            {
                ["background"] = "box_" + random.Next(6),
                ["text"] = Sentence(random, 12 + random.Next(30)),
                ["vAlign"] = random.Next(3),
                ["margin"] = Box(random),
                ["padding"] = Box(random),
                ["speaker"] = type == 1 ? (random.Next(2) == 0 ? "Léa" : "Max") : "",
                ["tl_status"] = 2,
            });
        }

        var entities = new JsonArray();
        // With the limit redrawn at each test, the chances of going on are 3/4, 1/2 and 1/4, then
        // none. That gives no entity in 8 of 32 cases, one in 12, two in 9 and three in 3.
        for (var e = 0; e < random.Next(4); e++)
        {
            entities.Add(Entity(random, e));
        }

        var choices = new JsonArray();
        if (type == 3)
        {
            // Two choices are certain and a third comes in half the cases, since the limit is
            // drawn anew as 2 or 3.
            for (var c = 0; c < 2 + random.Next(2); c++)
            {
                choices.Add(new JsonObject
                {
                    ["text"] = Sentence(random, 6),
                    ["target"] = $"E{episode}-P{random.Next(count)}",
                    ["position"] = Vector(random),
                    ["scale"] = Vector(random),
                    ["L_Entities"] = new JsonArray(),
                    ["background"] = Background(random),
                    ["margin"] = Box(random),
                    ["vAlign"] = 1,
                    ["height"] = 180,
                    ["tl_status"] = 2,
                    ["conditions"] = new JsonArray(new JsonObject { ["expression"] = "courage > 2", ["target"] = "" }),
                });
            }
        }

        var animations = new JsonArray();
        // Redrawn limit again: no animation in 3 of 9 cases, one in 4, two in 2.
        for (var a = 0; a < random.Next(3); a++)
        {
            animations.Add(new JsonObject
            {
                ["path"] = "entity,Léa,position,x",
                ["floatValue"] = Math.Round(random.NextDouble() * 500, 2),
                ["stringValue"] = "",
                ["ease"] = "OutQuad",
                ["easeTime"] = 0.5,
                ["easeLoops"] = 0,
                ["easeLoopType"] = "",
                ["op"] = 0,
                ["insertTime"] = 0,
            });
        }

        // Passages are chained by number, and the last one has an empty idNext. Choice targets are
        // random instead and may point backwards or to the passage itself.
        return new JsonObject
        {
            ["type"] = type,
            ["idNext"] = i + 1 < count ? $"E{episode}-P{i + 1}" : "",
            ["transitionNext"] = random.Next(3),
            ["position"] = Vector(random),
            ["scale"] = Vector(random),
            ["slotHeight"] = 600 + random.Next(800),
            ["L_Entities"] = entities,
            ["background"] = Background(random),
            ["L_Textes"] = texts,
            ["L_Animations"] = animations,
            ["L_Choice"] = choices,
            ["L_Condition"] = new JsonArray(),
            ["L_SetVariable"] = type == 4 ? new JsonArray("courage = courage + 1") : new JsonArray(),
        };
    }

    private static JsonObject Entity(Random random, int e) => new()
    {
        ["id"] = "",
        ["name"] = "char_" + e,
        ["sprite"] = "characters/lea_" + random.Next(12),
        ["position"] = Vector(random),
        ["rotation"] = Vector(random),
        ["scale"] = Vector(random),
        ["opacity"] = 1,
        ["tint"] = new JsonObject { ["x"] = 1, ["y"] = 1, ["z"] = 1 },
    };

    private static JsonObject Background(Random random) => new()
    {
        ["name"] = "bg/forest_" + random.Next(20),
        ["position"] = Vector(random),
        ["scale"] = Vector(random),
    };

    /// <summary>
    /// Builds a new node on each call, as Background and Box do, because a JsonNode can have only
    /// one parent and adding it to a second one throws. The ranges, about -540 to 540 and -960 to
    /// 960, also serve for scales and rotations, so the values matter only for their shape and
    /// length.
    /// </summary>
    private static JsonObject Vector(Random random) => new()
    {
        ["x"] = Math.Round(random.NextDouble() * 1080 - 540, 1),
        ["y"] = Math.Round(random.NextDouble() * 1920 - 960, 1),
        ["z"] = 0,
    };

    private static JsonObject Box(Random random) => new()
    {
        ["top"] = random.Next(40),
        ["bottom"] = random.Next(40),
        ["left"] = 40,
        ["right"] = 40,
    };

    /// <summary>
    /// The type cycles through string, integer and boolean, so a table of 24 holds eight of each.
    /// Only the field that matches the type gets a drawn value; the others keep an empty or zero
    /// value and draw nothing.
    /// </summary>
    private static JsonObject Variables(Random random, string prefix, int count)
    {
        var table = new JsonObject();
        for (var v = 0; v < count; v++)
        {
            var name = prefix + "_var" + v.ToString(CultureInfo.InvariantCulture);
            table[name] = new JsonObject
            {
                ["name"] = name,
                ["type"] = v % 3,
                ["valueString"] = v % 3 == 0 ? Sentence(random, 2) : "",
                ["valueInt"] = v % 3 == 1 ? random.Next(100) : 0,
                ["valueBool"] = v % 3 == 2 && random.Next(2) == 0,
            };
        }

        return table;
    }

    private static string Sentence(Random random, int words) =>
        string.Join(' ', Enumerable.Range(0, words).Select(_ => Words[random.Next(Words.Length)]));
}
