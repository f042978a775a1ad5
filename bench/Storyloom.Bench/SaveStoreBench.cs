/*
 * Measures Manager_Save on a series file filled with real passages, as a whole and stage by stage.
 * Setup reads the shipped episode files, rebuilds them into as many episodes as the Series
 * parameter asks for, saves them and then takes the file apart for the stage benchmarks. Episodes
 * pass to and from the store through the static Variables.episode, which must therefore be set
 * before a save and is replaced by a load. Only one store is in use at a time: Open ends the
 * current instance before it creates another.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Storyloom.Logic;
using Storyloom.Saves;

namespace Storyloom.Bench;

/// <summary>
/// The save store on a series file holding the series progress and ten episode records of 200
/// passages each, or twenty of 500, built by the episode reader from the shipped episode files: one save and one load
/// of an episode through the store, then the stages of a save alone (key derivation, compression,
/// encryption, JSON), to tell what share of a save each takes.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    private readonly System.Buffers.ArrayBufferWriter<byte> _encodeScratch = new();
    private const string Serie = "1";
    private const string Password = "5b10869411d38a6eb7175cf3617589232ed42b1fa84b69c1e2e43b154cf31683";

    private readonly byte[] _password = System.Text.Encoding.UTF8.GetBytes(Password);
    private readonly byte[] _vector = RandomNumberGenerator.GetBytes(SaveFileCipher.VectorSize);
    private readonly MemoryStream _scratch = new();
    private DirectoryInfo _folder = null!;
    private Manager_Save _store = null!;
    private Episode _episode = null!;
    private byte[] _record = null!;
    private byte[] _content = null!;
    private byte[] _compressed = null!;
    private SaveFileContent _parsed = null!;
    private Aes _aes = null!;

    /// <summary>Episodes x passages of the series file.</summary>
    [Params("10x200", "20x500")]
    public string Series { get; set; } = "20x500";

    /// <summary>
    /// Takes the number before the x, so "20x500" gives 20 episodes, and Passages takes the 500
    /// after it. A new parameter value needs at least ten episodes, because the benchmarks save and
    /// load number 10.
    /// </summary>
    private int Episodes => int.Parse(Series.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture);

    private int Passages => int.Parse(Series.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture);

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-store-");
        _store = Open();
        var source = ShippedPassages();
        Variables.serieInfo = SerieOf(Episodes);
        _store.SaveSerie(Serie);
        for (var e = 1; e <= Episodes; e++)
        {
            // SaveEpisode is given only the series and the number; the record itself comes from
            // this static, so it has to be assigned first.
            Variables.episode = EpisodeOf(source, e);
            _store.SaveEpisode(Serie, e.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Built from the same source and number as the tenth saved episode, so the Save benchmarks
        // replace that record with one of equal content.
        _episode = EpisodeOf(source, 10);
        Variables.episode = _episode;
        _record = JsonSerializer.SerializeToUtf8Bytes(_episode, StoryJson.TypeInfo<Episode>());
        var path = Path.Combine(_folder.FullName, SavePaths.Serie(1));
        // Reads the file directly, so the saves above must have reached the disk. Deferred writing
        // is switched on only later, in DeferAndIdle.
        var file = File.ReadAllBytes(path);
        _content = SaveFileCipher.Decrypt(file, Password);
        _parsed = SaveFileContent.Parse(_content, _content.Length, SavePaths.Serie(1));
        _compressed = Compress(_content);
        _aes = Aes.Create();
        _aes.Key = SaveFileCipher.DeriveKey(_password, _vector);
        // Proves that the file can be read back before anything is timed: for "10x200", episode 10
        // must load and hold 200 passages.
        if (!_store.LoadEpisode(Serie, "10") || Variables.episode!.D_Passage.Count != Passages)
        {
            throw new InvalidOperationException("The series file does not read back.");
        }

        // The check above left the loaded copy in the static. Putting _episode back makes the
        // saves work on the object whose passage table DeferAndIdle keeps and from which _record
        // was made.
        Variables.episode = _episode;
        Console.WriteLine($"// episode record {_record.Length:N0} B, content {_content.Length:N0} B, compressed {_compressed.Length:N0} B, file {file.Length:N0} B");
    }

    /// <summary>
    /// The store is ended before the folder it works in is deleted.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        _store.Destroy();
        _folder.Delete(recursive: true);
    }

    [Benchmark(Description = "save one episode record (store in use)")]
    public void Save() => _store.SaveEpisode(Serie, "10");

    /// <summary>
    /// The main thread's part of a save as the window makes it: deferred, with the passage table the
    /// episode screen has read kept; the previous save is on the disk, as between two taps.
    /// </summary>
    [Benchmark(Description = "save one episode record (deferred, as the window saves)")]
    public void SaveDeferred() => _store.SaveEpisode(Serie, "10");

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet call the benchmark once per iteration by default,
    /// so this preparation precedes each single save.
    /// </summary>
    [IterationSetup(Target = nameof(SaveDeferred))]
    public void DeferAndIdle()
    {
        _store.KeepPassageTable(_episode);
        _store.deferWrites = true;
        // Waits for the write left by the previous iteration, so that the next measured save does
        // not run alongside it.
        _store.WaitForDisk();
    }

    /// <summary>
    /// Only clears the flag; a write still under way is waited for by the next DeferAndIdle.
    /// </summary>
    [IterationCleanup(Target = nameof(SaveDeferred))]
    public void StopDeferring() => _store.deferWrites = false;

    /// <summary>
    /// The result only tells whether the load succeeded; the episode itself lands in
    /// Variables.episode.
    /// </summary>
    [Benchmark(Description = "load one episode record (store in use)")]
    public bool Load() => _store.LoadEpisode(Serie, "10");

    /// <summary>
    /// The time includes ending the old store and opening the new one. The new store stays in the
    /// field, so the next call, or Cleanup, ends it.
    /// </summary>
    [Benchmark(Description = "save one episode record (fresh store)")]
    public void SaveFresh()
    {
        _store.Destroy();
        _store = Open();
        _store.SaveEpisode(Serie, "10");
    }

    [Benchmark(Description = "load one episode record (fresh store)")]
    public bool LoadFresh()
    {
        _store.Destroy();
        _store = Open();
        return _store.LoadEpisode(Serie, "10");
    }

    [Benchmark(Description = "stage: key derivation")]
    public byte[] DeriveKey() => SaveFileCipher.DeriveKey(_password, _vector);

    /// <summary>
    /// The inner block closes the gzip stream so that its final bytes are in the scratch stream
    /// before the length is read.
    /// </summary>
    [Benchmark(Description = "stage: compress the whole content")]
    public long CompressContent()
    {
        _scratch.SetLength(0);
        using (var gzip = new GZipStream(_scratch, SaveFileCipher.Compression, leaveOpen: true))
        {
            gzip.Write(_content);
        }

        return _scratch.Length;
    }

    [Benchmark(Description = "stage: encrypt the compressed content")]
    public byte[] Encrypt() => _aes.EncryptCbc(_compressed, _vector);

    /// <summary>
    /// Serialises the episode object as part of the run, so encoding the record counts here; the
    /// stage below measures that encoding alone.
    /// </summary>
    [Benchmark(Description = "stage: the new content (the record encoded and compressed, the others shared)")]
    public int WriteContent() => _parsed.With(SavePaths.EpisodeKey(1, 10), writer => JsonSerializer.Serialize(writer, _episode, StoryJson.TypeInfo<Episode>()), SavePaths.Serie(1), _encodeScratch).Length;

    /// <summary>
    /// Writes to the reused scratch stream, emptied first, so the record needs no new array in each
    /// run.
    /// </summary>
    [Benchmark(Description = "stage: JSON, the record alone")]
    public int SerializeRecord()
    {
        _scratch.SetLength(0);
        JsonSerializer.Serialize(_scratch, _episode, StoryJson.TypeInfo<Episode>());
        return (int)_scratch.Length;
    }

    [Benchmark(Description = "stage: JSON, read the record back")]
    public Episode? DeserializeRecord() => JsonSerializer.Deserialize(_record, StoryJson.TypeInfo<Episode>());

    /// <summary>
    /// Ends whichever store the static instance still refers to, so a second one never starts
    /// beside it.
    /// </summary>
    private Manager_Save Open()
    {
        Manager_Save.instance?.Destroy();
        return new Manager_Save(_folder.FullName, Password);
    }

    /// <summary>Every passage of the shipped episode files, French and English, as the reader builds them.</summary>
    private static List<Passage> ShippedPassages()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var reader = new EpisodeReader(new StoryLogic { CarriesOver = false });
        var passages = new List<Passage>();
        // The order in which GetFiles returns names is not guaranteed. Sorting by ordinal value
        // fixes the list, and with it the passages that EpisodeOf picks by index.
        foreach (var file in Directory.GetFiles(content, "E*-zov*.xml").Order(StringComparer.Ordinal))
        {
            var episode = new Episode();
            reader.ReadEpisode(File.ReadAllText(file), episode, Path.GetFileName(file));
            passages.AddRange(episode.D_Passage.Values);
        }

        // An empty list stops the run here; otherwise EpisodeOf would take a remainder by zero.
        return passages.Count > 0 ? passages : throw new InvalidOperationException($"No shipped episodes in {content}.");
    }

    // Each bench episode takes 500 shipped passages in turn, deep-copied, under ids of its own, with
    // the shipped declarations' tables, so every record is what a played episode saves.
    private Episode EpisodeOf(List<Passage> source, int number)
    {
        var reader = new EpisodeReader(new StoryLogic { CarriesOver = false });
        var episode = new Episode();
        // Read for its variable tables alone; its passages are cleared before the chosen ones go
        // in.
        reader.ReadEpisode(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "E1-zov.xml")), episode);
        episode.D_Passage.Clear();
        for (var i = 0; i < Passages; i++)
        {
            // Each episode starts 37 passages further on and wraps at the end of the list. With a
            // source of 400, episode 10 starts at index 370 and reaches index 0 at i = 30.
            var passage = source[(i + number * 37) % source.Count];
            // The round trip through JSON gives every key its own object, even where the source
            // wraps and the same passage is taken twice.
            episode.D_Passage[$"E{number}-p{i}"] = StoryJson.Deserialize<Passage>(StoryJson.Serialize(passage));
        }

        episode.idFirstPassage = $"E{number}-p0";
        episode.idCurrentPassage = $"E{number}-p{Passages / 2}";
        StoryVariables.CopyVar(episode.D_Global_Current, episode.D_Global_Finish);
        return episode;
    }

    /// <summary>
    /// Episodes before the tenth are finished, the others closed. Keys count from 1 but ranks from
    /// 0, and -1 marks a missing neighbour: episode 1 has rank 0, previous -1 and next 2, and the
    /// last episode has next -1.
    /// </summary>
    private static SerieInfo SerieOf(int episodes)
    {
        var serie = new SerieInfo { currentSeason = 1, currentEpisode = 10 };
        var season = new SeasonInfo { seasonRank = 0, idNextSeason = -1 };
        for (var e = 1; e <= episodes; e++)
        {
            season.D_Episode[e] = new EpisodeInfo(e, e < 10 ? Variables.episodeStatus.Finish : Variables.episodeStatus.Close)
            {
                name = "Episode " + e,
                episodeRank = e - 1,
                idPreviousEpisode = e == 1 ? -1 : e - 1,
                idNextEpisode = e == episodes ? -1 : e + 1,
            };
        }

        serie.D_Season[1] = season;
        return serie;
    }

    /// <summary>
    /// Copies the output only after the inner block has closed the gzip stream, as the array would
    /// otherwise lack its end.
    /// </summary>
    private static byte[] Compress(byte[] content)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, SaveFileCipher.Compression, leaveOpen: true))
        {
            gzip.Write(content);
        }

        return output.ToArray();
    }
}
