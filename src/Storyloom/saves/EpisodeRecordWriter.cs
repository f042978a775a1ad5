using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Storyloom.Saves;

/// <summary>
/// Encodes episode records for the save files, keeping the encoding of a passage table it has been
/// told is final. The passages come from the episode file, yet they are nearly all of the record: a
/// 2,000-passage table is 2 MB of JSON whose encoding would otherwise be most of every save. The
/// kept table is neither encoded, copied nor compressed again: the file carries its compressed pieces.
/// </summary>
/// <remarks>
/// The one thing that changes a passage while the episode is played is the slot layout, which stores
/// the margins it worked out back into the passage's texts. The table is kept in runs of passages, so
/// a passage laid out since the last save costs the encoding and compression of its run alone.
/// </remarks>
internal sealed class EpisodeRecordWriter
{
    // Passages per kept run: small enough that re-encoding one is cheap, large enough that the runs'
    // separate compression costs next to nothing in the file's size.
    internal const int PassagesPerRun = 32;

    private readonly HashSet<int> _changedRuns = [];

    // Where a run is encoded before its bytes are copied out; kept, so a save allocates about one run.
    private readonly ArrayBufferWriter<byte> _scratch = new();
    private Utf8JsonWriter? _writer;
    private OrderedDictionary<string, Passage>? _table;
    private int _count;
    private JsonTypeInfo? _passageType;
    private KeptJson[] _runs = [];

    /// <summary>Encodes <paramref name="episode"/>'s passage table now and reuses it for as long as the episode holds that same table.</summary>
    public void Keep(Episode episode, JsonTypeInfo<Episode> typeInfo) => Keep(Encode(episode, typeInfo));

    /// <summary>
    /// Encodes <paramref name="episode"/>'s passage table into runs without touching any writer, so it may
    /// run on a worker while nothing changes the table; <see cref="Keep(KeptPassageTable)"/> then keeps them.
    /// </summary>
    public static KeptPassageTable Encode(Episode episode, JsonTypeInfo<Episode> typeInfo)
    {
        var table = episode.D_Passage;
        var count = table.Count;
        var passageType = typeInfo.Options.GetTypeInfo(typeof(Passage));
        var runs = new KeptJson[Math.Max(1, (count + PassagesPerRun - 1) / PassagesPerRun)];
        var scratch = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? writer = null;
        for (var run = 0; run < runs.Length; run++)
        {
            runs[run] = Encode(table, count, runs.Length, run, passageType, scratch, ref writer);
        }

        writer?.Dispose();
        return new KeptPassageTable(table, count, passageType, runs);
    }

    /// <summary>Reuses a table encoded by <see cref="Encode(Episode, JsonTypeInfo{Episode})"/> for as long as the episode holds that same table.</summary>
    public void Keep(KeptPassageTable kept)
    {
        _table = kept.Table;
        _count = kept.Count;
        _passageType = kept.PassageType;
        _changedRuns.Clear();
        _runs = kept.Runs;
    }

    public void Forget()
    {
        _table = null;
        _runs = [];
        _changedRuns.Clear();
    }

    /// <summary>
    /// Tells the writer that the passage <paramref name="id"/> of the kept table changed (its texts were
    /// laid out): the next record encodes it again. Any other id is ignored.
    /// </summary>
    public void Changed(string id)
    {
        if (_table is not null && _table.IndexOf(id) is var index and >= 0)
        {
            _changedRuns.Add(index / PassagesPerRun);
        }
    }

    /// <summary>Writes the record exactly as the serializer would, the kept passage table copied in when it is the episode's.</summary>
    public void Write(Utf8JsonWriter writer, RecordSplices splices, Episode episode, JsonTypeInfo<Episode> typeInfo)
    {
        if (_table is null || !ReferenceEquals(episode.D_Passage, _table) || _table.Count != _count)
        {
            JsonSerializer.Serialize(writer, episode, typeInfo);
            return;
        }

        foreach (var run in _changedRuns)
        {
            _runs[run] = Encode(run);
        }

        _changedRuns.Clear();
        writer.WriteStartObject();
        foreach (var property in typeInfo.Properties)
        {
            writer.WritePropertyName(property.Name);
            if (property.Name == nameof(Episode.D_Passage))
            {
                splices.Insert(writer, _runs);
            }
            else
            {
                JsonSerializer.Serialize(writer, property.Get!(episode), typeInfo.Options.GetTypeInfo(property.PropertyType));
            }
        }

        writer.WriteEndObject();
    }

    // One run's bytes of the table's JSON object: the first run opens it, the last closes it, and the
    // others start with the comma before their first member, so the runs joined are the serializer's text.
    private KeptJson Encode(int run) => Encode(_table!, _count, _runs.Length, run, _passageType!, _scratch, ref _writer);

    private static KeptJson Encode(OrderedDictionary<string, Passage> table, int count, int runs, int run, JsonTypeInfo passageType,
        ArrayBufferWriter<byte> scratch, ref Utf8JsonWriter? kept)
    {
        var first = run * PassagesPerRun;
        var last = Math.Min(count, first + PassagesPerRun);
        scratch.ResetWrittenCount();

        // With the save files' writer options, so the kept bytes are those a whole encoding would write.
        var writer = kept ??= new Utf8JsonWriter(scratch, SaveFileContent.WriterOptions);
        writer.Reset(scratch);
        writer.WriteStartObject();
        for (var i = first; i < last; i++)
        {
            var (id, passage) = table.GetAt(i);
            writer.WritePropertyName(id);
            JsonSerializer.Serialize(writer, passage, passageType);
        }

        writer.WriteEndObject();
        writer.Flush();

        // "{m,...,m}": the braces stay only where the whole object opens and closes.
        var members = scratch.WrittenSpan[1..^1];
        var opens = run == 0;
        var closes = run == runs - 1;
        var bytes = new byte[members.Length + (opens ? 1 : 0) + (closes ? 1 : 0) + (!opens && members.Length > 0 ? 1 : 0)];
        var at = 0;
        if (opens)
        {
            bytes[at++] = (byte)'{';
        }
        else if (members.Length > 0)
        {
            bytes[at++] = (byte)',';
        }

        members.CopyTo(bytes.AsSpan(at));
        at += members.Length;
        if (closes)
        {
            bytes[at] = (byte)'}';
        }

        return new KeptJson(bytes);
    }
}
