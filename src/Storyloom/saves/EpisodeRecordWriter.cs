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
/// the margins it worked out back into the passage's texts. The table is kept in runs of passages, each
/// run in one segment per passage: a passage laid out since the last save is encoded again alone, and
/// when its bytes differ its run is compressed again, sharing the other passages' bytes.
/// </remarks>
internal sealed class EpisodeRecordWriter
{
    // Passages per kept run: small enough that re-encoding one is cheap, large enough that the runs'
    // separate compression costs next to nothing in the file's size.
    internal const int PassagesPerRun = 32;

    // Indexes in the table of the passages laid out since the last record.
    private readonly HashSet<int> _changedPassages = [];

    // Where a run or a passage is encoded before its bytes are copied out; kept, so a save allocates
    // about the bytes it changes.
    private readonly ArrayBufferWriter<byte> _scratch = new();
    private Utf8JsonWriter? _writer;
    private OrderedDictionary<string, Passage>? _table;
    private int _count;
    private JsonTypeInfo? _passageType;
    // Runs per block of the kept table: a record holds the blocks as they were when it was written, so
    // a change copies the block it falls in and the short list of blocks, never a list of every run.
    internal const int RunsPerBlock = 32;

    private KeptJson[][] _blocks = [];
    private int _runCount;

    // Below this many runs the table is encoded on the caller's thread alone.
    private const int RunsWorthSharing = 8;

    /// <summary>
    /// Encodes <paramref name="episode"/>'s passage table now and reuses it for as long as the episode holds
    /// that same table (its first save finds its pieces made).
    /// </summary>
    public void Keep(Episode episode, JsonTypeInfo<Episode> typeInfo) => Keep(Encode(episode, typeInfo));

    /// <summary>
    /// Encodes <paramref name="episode"/>'s passage table into runs without touching any writer, so it may
    /// run on a worker while nothing changes the table; <see cref="Keep(KeptPassageTable)"/> then keeps them.
    /// A large table is encoded and compressed by the thread pool's threads together.
    /// </summary>
    public static KeptPassageTable Encode(Episode episode, JsonTypeInfo<Episode> typeInfo)
    {
        var table = episode.D_Passage;
        var count = table.Count;
        var passageType = typeInfo.Options.GetTypeInfo(typeof(Passage));
        var runCount = Math.Max(1, (count + PassagesPerRun - 1) / PassagesPerRun);
        var blocks = new KeptJson[(runCount + RunsPerBlock - 1) / RunsPerBlock][];
        for (var block = 0; block < blocks.Length; block++)
        {
            blocks[block] = new KeptJson[Math.Min(RunsPerBlock, runCount - (block * RunsPerBlock))];
        }

        if (runCount < RunsWorthSharing)
        {
            var scratch = new ArrayBufferWriter<byte>();
            using var writer = new Utf8JsonWriter(scratch, SaveFileContent.WriterOptions);
            for (var run = 0; run < runCount; run++)
            {
                blocks[run / RunsPerBlock][run % RunsPerBlock] = Encode(table, count, runCount, passageType, run, scratch, writer);
            }
        }
        else
        {
            Parallel.For(
                0,
                runCount,
                () => new ArrayBufferWriter<byte>(),
                (run, loop, scratch) =>
                {
                    using var writer = new Utf8JsonWriter(scratch, SaveFileContent.WriterOptions);
                    var kept = Encode(table, count, runCount, passageType, run, scratch, writer);
                    _ = kept.Piece;
                    blocks[run / RunsPerBlock][run % RunsPerBlock] = kept;
                    return scratch;
                },
                _ => { });
        }

        return new KeptPassageTable(table, count, passageType, blocks, runCount);
    }

    /// <summary>Reuses a table encoded by <see cref="Encode(Episode, JsonTypeInfo{Episode})"/> for as long as the episode holds that same table.</summary>
    public void Keep(KeptPassageTable kept)
    {
        _table = kept.Table;
        _count = kept.Count;
        _passageType = kept.PassageType;
        _changedPassages.Clear();
        _blocks = kept.Blocks;
        _runCount = kept.RunCount;
    }

    public void Forget()
    {
        _table = null;
        _blocks = [];
        _runCount = 0;
        _changedPassages.Clear();
    }

    /// <summary>
    /// Tells the writer that the passage <paramref name="id"/> of the kept table changed (its texts were
    /// laid out): the next record encodes it again. Any other id is ignored.
    /// </summary>
    public void Changed(string id)
    {
        if (_table is not null && _table.IndexOf(id) is var index and >= 0)
        {
            _changedPassages.Add(index);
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

        // The records written before hold the blocks: a change makes a new list of them and a new block.
        var blocks = _blocks;
        foreach (var index in _changedPassages)
        {
            var run = index / PassagesPerRun;
            var (block, inBlock, segment) = (run / RunsPerBlock, run % RunsPerBlock, index % PassagesPerRun);
            if (EncodeChanged(index, blocks[block][inBlock].Segment(segment)) is { } bytes)
            {
                if (ReferenceEquals(blocks, _blocks))
                {
                    blocks = (KeptJson[][])_blocks.Clone();
                }

                if (ReferenceEquals(blocks[block], _blocks[block]))
                {
                    blocks[block] = (KeptJson[])_blocks[block].Clone();
                }

                blocks[block][inBlock] = blocks[block][inBlock].WithSegment(segment, bytes);
            }
        }

        _changedPassages.Clear();
        _blocks = blocks;
        writer.WriteStartObject();
        foreach (var property in typeInfo.Properties)
        {
            writer.WritePropertyName(property.Name);
            if (property.Name == nameof(Episode.D_Passage))
            {
                splices.Insert(writer, _blocks);
            }
            else
            {
                JsonSerializer.Serialize(writer, property.Get!(episode), typeInfo.Options.GetTypeInfo(property.PropertyType));
            }
        }

        writer.WriteEndObject();
    }

    // One run's bytes of the table's JSON object, a segment per passage: the first run opens the object,
    // the last closes it, and every other member starts with the comma before it, so the runs joined are
    // the serializer's text.
    private static KeptJson Encode(OrderedDictionary<string, Passage> table, int count, int runCount, JsonTypeInfo passageType, int run,
        ArrayBufferWriter<byte> scratch, Utf8JsonWriter writer)
    {
        var first = run * PassagesPerRun;
        var last = Math.Min(count, first + PassagesPerRun);
        StartObject(scratch, writer);
        Span<int> ends = stackalloc int[PassagesPerRun];
        for (var i = first; i < last; i++)
        {
            var (id, passage) = table.GetAt(i);
            writer.WritePropertyName(id);
            JsonSerializer.Serialize(writer, passage, passageType);
            writer.Flush();
            ends[i - first] = (int)writer.BytesCommitted;
        }

        writer.WriteEndObject();
        writer.Flush();

        // "{m,...,m}": the braces stay only where the whole object opens and closes. One array holds the
        // run; its segments are slices of it.
        var written = scratch.WrittenSpan;
        var opens = run == 0;
        var closes = run == runCount - 1;
        var bytes = new byte[written.Length - (opens ? 0 : 1) - (closes ? 0 : 1) + (!opens && last > first ? 1 : 0)];
        var at = 0;
        if (!opens && last > first)
        {
            bytes[at++] = (byte)',';
        }

        written[(opens ? 0 : 1)..(written.Length - (closes ? 0 : 1))].CopyTo(bytes.AsSpan(at));
        var passages = last - first;
        if (passages == 0)
        {
            return new KeptJson(bytes);
        }

        var segments = new ReadOnlyMemory<byte>[passages];
        var shift = at - (opens ? 0 : 1);
        var start = 0;
        for (var k = 0; k < passages; k++)
        {
            var end = k == passages - 1 ? bytes.Length : ends[k] + shift;
            segments[k] = bytes.AsMemory(start, end - start);
            start = end;
        }

        return KeptJson.OfSegments(segments);
    }

    /// <summary>
    /// The segment of the passage at <paramref name="index"/> as <see cref="Encode"/> cuts it, when it differs
    /// from <paramref name="kept"/>: its member with the brace or comma before it, and the closing brace
    /// after the table's last; null when the passage encodes as it was kept.
    /// </summary>
    private byte[]? EncodeChanged(int index, ReadOnlySpan<byte> kept)
    {
        var writer = Writer();
        StartObject(_scratch, writer);
        var (id, passage) = _table!.GetAt(index);
        writer.WritePropertyName(id);
        JsonSerializer.Serialize(writer, passage, _passageType!);
        writer.WriteEndObject();
        writer.Flush();

        // "{m}": the opening brace stays before the table's first passage, a comma stands before any
        // other; the closing brace stays after the last.
        var written = _scratch.WrittenSpan;
        var body = index == _count - 1 ? written[1..] : written[1..^1];
        var separator = index == 0 ? (byte)'{' : (byte)',';
        if (kept.Length == body.Length + 1 && kept[0] == separator && kept[1..].SequenceEqual(body))
        {
            return null;
        }

        var bytes = new byte[body.Length + 1];
        bytes[0] = separator;
        body.CopyTo(bytes.AsSpan(1));
        return bytes;
    }

    // With the save files' writer options, so the kept bytes are those a whole encoding would write.
    private Utf8JsonWriter Writer() => _writer ??= new Utf8JsonWriter(_scratch, SaveFileContent.WriterOptions);

    private static void StartObject(ArrayBufferWriter<byte> scratch, Utf8JsonWriter writer)
    {
        scratch.ResetWrittenCount();
        writer.Reset(scratch);
        writer.WriteStartObject();
    }
}
