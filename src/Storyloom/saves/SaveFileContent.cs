using System.Buffers;
using System.Buffers.Binary;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Storyloom.Saves;

/// <summary>
/// The decoded content of a save file: a JSON object whose members are the file's keys, each holding
/// one record. Records stay as the raw JSON they were read as, so writing one key copies the others
/// through untouched and reading one key parses only that key. Each record also keeps its compressed
/// form once it has been written, so a save compresses only the record it changes.
/// </summary>
/// <remarks>
/// The original format has no "$format" member: the other clients of the format, and the cloud's
/// copies of their files, never write one, and a reader of the original format may trip over a member
/// it does not know. So a content without the member is version 1, and version 1 is written without
/// it; a later version writes the member, naming itself, from the first change it makes.
/// </remarks>
internal sealed class SaveFileContent
{
    /// <summary>
    /// The format this version writes. When the encoding of the content changes, raise it and keep
    /// reading the older ones; a file with a higher number is refused, naming both versions.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The format of a content without the "$format" member.</summary>
    public const int OriginalFormatVersion = 1;

    public const string FormatMember = "$format";

    public const int MaxDepth = 64;

    /// <summary>
    /// The most keys a content may hold. A series file holds one per episode opened and the series
    /// record; the bound keeps a file made to hold hundreds of thousands from costing a start-up.
    /// </summary>
    public const int MaxKeys = 100_000;

    // A scratch buffer grown past this by one huge record is not kept for the next save.
    internal const int ScratchKeptBytes = 4 * 1024 * 1024;

    // The content is never embedded in a web page; unescaped non-ASCII keeps French text readable
    // in a dump and a sixth of the size before compression.
    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
    };

    internal static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    // A field rather than a constant test, so the branch for later versions stays compiled.
    private static readonly bool WritesFormatMember = FormatVersion != OriginalFormatVersion;

    // The content's punctuation, compressed once: the pieces between the records.
    private static readonly DeflatedPiece Open = DeflatedPiece.Compress("{"u8);
    private static readonly DeflatedPiece Comma = DeflatedPiece.Compress(","u8);
    private static readonly DeflatedPiece Close = DeflatedPiece.Compress("}"u8);
    private static readonly Lazy<DeflatedPiece> Format = new(() => DeflatedPiece.Compress(System.Text.Encoding.UTF8.GetBytes($"\"{FormatMember}\":{FormatVersion}")));

    // Ends a deflate stream: an empty final block with fixed codes (its three header bits and the
    // seven-bit end-of-block code).
    private static ReadOnlySpan<byte> FinalBlock => [0x03, 0x00];

    // The gzip header: no name, no time, no extra fields, unknown system.
    private static ReadOnlySpan<byte> GzipHeader => [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xFF];

    // The whole content when it was read from a file; null for a content made by a write.
    private readonly ReadOnlyMemory<byte>? _whole;
    private readonly List<Entry> _entries;

    // Key to its place in _entries; never changed once the content is made, so contents that keep
    // every key in its place share it.
    private readonly Dictionary<string, int> _index;
    private readonly string _name;

    private SaveFileContent(ReadOnlyMemory<byte>? whole, int version, List<Entry> entries, Dictionary<string, int> index, string name)
    {
        _name = name;
        _whole = whole;
        Version = version;
        _entries = entries;
        _index = index;
        Length = whole?.Length ?? JoinedLength(entries);
    }

    public static SaveFileContent Empty { get; } = new(ReadOnlyMemory<byte>.Empty, FormatVersion, [], new Dictionary<string, int>(StringComparer.Ordinal), "");

    public int Version { get; }

    /// <summary>The length of the whole content in bytes.</summary>
    public int Length { get; }

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    /// <summary>The whole content (empty for <see cref="Empty"/>): as it was read, or put together from the records.</summary>
    public ReadOnlyMemory<byte> Utf8 => _whole ?? Join();

    public bool TryGetRaw(string key, out ReadOnlyMemory<byte> raw)
    {
        if (_index.TryGetValue(key, out var at))
        {
            raw = _entries[at].Raw;
            return true;
        }

        raw = default;
        return false;
    }

    /// <summary>Indexes the members of the content in <paramref name="buffer"/>, checking the whole of it is valid JSON.</summary>
    /// <exception cref="SaveFileCorruptException">The content is not a JSON object of keyed records.</exception>
    /// <exception cref="SaveFileVersionException">The content is of a newer format.</exception>
    public static SaveFileContent Parse(byte[] buffer, int length, string name)
    {
        var entries = new List<Entry>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var version = OriginalFormatVersion;
        var whole = buffer.AsMemory(0, length);
        try
        {
            var reader = new Utf8JsonReader(whole.Span, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new SaveFileCorruptException(name, "its content is not a JSON object");
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // A property name's token starts at its opening quote.
                var memberStart = (int)reader.TokenStartIndex;
                var key = reader.GetString()!;
                reader.Read();
                if (key == FormatMember)
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v) || v < 1)
                    {
                        throw new SaveFileCorruptException(name, "its format version is not a positive whole number");
                    }

                    version = v;
                    continue;
                }

                var start = (int)reader.TokenStartIndex;
                reader.Skip();
                if (!index.TryAdd(key, entries.Count))
                {
                    throw new SaveFileCorruptException(name, $"it holds the key \"{key}\" twice");
                }

                if (entries.Count == MaxKeys)
                {
                    throw new SaveFileCorruptException(name, $"it holds more than {MaxKeys} keys, more than a save file may hold");
                }

                entries.Add(new Entry(key, whole[memberStart..(int)reader.BytesConsumed], start - memberStart));
            }

            // Anything after the closing brace but white space makes this throw.
            reader.Read();
        }
        catch (JsonException e)
        {
            throw new SaveFileCorruptException(name, $"its content is not valid JSON ({e.Message})", e);
        }
        catch (InvalidOperationException e)
        {
            // A key that is not text: invalid UTF-8, or an escape of half a surrogate pair.
            throw new SaveFileCorruptException(name, $"its content holds a key that is not valid text ({e.Message})", e);
        }

        if (version > FormatVersion)
        {
            throw new SaveFileVersionException(name, version, FormatVersion);
        }

        return new SaveFileContent(whole, version, entries, index, name);
    }

    /// <summary>
    /// A new content with <paramref name="key"/> set by <paramref name="writeValue"/> (in its place if
    /// the key exists, else last) and every other key shared with this one, unchanged. Only the new
    /// record is encoded and compressed; <paramref name="scratch"/> is where it is encoded.
    /// </summary>
    /// <exception cref="SaveFileWriteException">The content would be larger than a save file may hold.</exception>
    public SaveFileContent With(string key, Action<Utf8JsonWriter> writeValue, string name, ArrayBufferWriter<byte> scratch) =>
        With(key, (writer, _) => writeValue(writer), name, scratch);

    /// <summary>Like <see cref="With(string, Action{Utf8JsonWriter}, string, ArrayBufferWriter{byte})"/>, for a record that carries kept values.</summary>
    public SaveFileContent With(string key, Action<Utf8JsonWriter, RecordSplices> writeValue, string name, ArrayBufferWriter<byte> scratch)
    {
        scratch.ResetWrittenCount();
        var splices = new RecordSplices();
        int valueStart;
        int end;
        using (var writer = new Utf8JsonWriter(scratch, WriterOptions))
        {
            // Inside an object, as in the file, so the depth bound counts the same as when it is read.
            writer.WriteStartObject();
            writer.WritePropertyName(key);
            writer.Flush();
            valueStart = (int)writer.BytesCommitted;
            writeValue(writer, splices);
            writer.Flush();
            end = (int)writer.BytesCommitted;
        }

        var added = new Entry(key, Parts(scratch.WrittenSpan, end, splices), valueStart - 1);
        var entries = new List<Entry>(_entries.Count + 1);
        entries.AddRange(_entries);
        var index = _index;
        if (_index.TryGetValue(key, out var at))
        {
            entries[at] = added;
        }
        else
        {
            if (_entries.Count >= MaxKeys)
            {
                throw new SaveFileWriteException(name, $"it holds {MaxKeys} keys already, as many as a save file may hold");
            }

            index = new Dictionary<string, int>(_index, StringComparer.Ordinal) { [key] = entries.Count };
            entries.Add(added);
        }

        if (JoinedLength(entries) > SaveFileCipher.MaxContentBytes)
        {
            throw new SaveFileWriteException(name, $"its content would be larger than {SaveFileCipher.MaxContentBytes / (1024 * 1024)} MiB, more than a save file can be read back with");
        }

        return new SaveFileContent(null, FormatVersion, entries, index, name);
    }

    /// <summary>
    /// Writes the content as one gzip stream: the header, each record's compressed piece (compressing
    /// those read from the file on their first write), one final block, then the checksum and length.
    /// </summary>
    /// <param name="scratch">Where a kept value in segments is joined to be compressed; null for fresh arrays.</param>
    public void WriteCompressed(Stream destination, ArrayBufferWriter<byte>? scratch = null)
    {
        destination.Write(GzipHeader);
        var gzip = new GzipJoin(destination, scratch);
        gzip.Put(Open);
        var first = true;
        if (WritesFormatMember)
        {
            gzip.Put(Format.Value);
            first = false;
        }

        foreach (var entry in _entries)
        {
            if (!first)
            {
                gzip.Put(Comma);
            }

            entry.WriteCompressed(gzip);
            first = false;
        }

        gzip.Put(Close);
        destination.Write(FinalBlock);
        Span<byte> trailer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, gzip.Crc);
        BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], (uint)gzip.Length);
        destination.Write(trailer);
    }

    /// <summary>The whole content, indented, for people to read.</summary>
    /// <exception cref="SaveFileCorruptException">A text of the content is not valid (invalid UTF-8, half a surrogate pair).</exception>
    public void WriteIndented(IBufferWriter<byte> destination)
    {
        using var document = JsonDocument.Parse(Utf8, new JsonDocumentOptions { MaxDepth = MaxDepth });
        using var writer = new Utf8JsonWriter(destination, WriterOptions with { Indented = true });
        try
        {
            document.RootElement.WriteTo(writer);
        }
        catch (InvalidOperationException e)
        {
            throw new SaveFileCorruptException(_name, $"its content holds a text that is not valid ({e.Message})", e);
        }
    }

    // The member (past the opening brace) as the encoded bytes between the kept values, each run of
    // which stands in the encoding as one byte; the encoded bytes share one new array.
    private static Part[] Parts(ReadOnlySpan<byte> encoded, int end, RecordSplices splices)
    {
        var own = encoded[1..end].ToArray().AsMemory();
        var inserts = splices.Inserts;
        if (inserts.Count == 0)
        {
            return [new Part(own)];
        }

        var parts = new Part[(2 * inserts.Count) + 1];
        var cursor = 0;
        for (var i = 0; i < inserts.Count; i++)
        {
            var (at, values) = inserts[i];
            parts[2 * i] = new Part(own[cursor..(at - 1)]);
            parts[(2 * i) + 1] = new Part(values);
            cursor = at;
        }

        parts[^1] = new Part(own[cursor..]);
        return parts;
    }

    private static int JoinedLength(List<Entry> entries)
    {
        var length = 2 + Math.Max(0, entries.Count - 1);
        if (WritesFormatMember)
        {
            length += Format.Value.Length + (entries.Count > 0 ? 1 : 0);
        }

        foreach (var entry in entries)
        {
            length += entry.MemberLength;
        }

        return length;
    }

    private ReadOnlyMemory<byte> Join()
    {
        var output = new ArrayBufferWriter<byte>(Length);
        using (var writer = new Utf8JsonWriter(output, WriterOptions))
        {
            writer.WriteStartObject();
            if (WritesFormatMember)
            {
                writer.WriteNumber(FormatMember, FormatVersion);
            }

            foreach (var entry in _entries)
            {
                writer.WritePropertyName(entry.Key);
                writer.WriteRawValue(entry.Raw.Span, skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        return output.WrittenMemory;
    }

    /// <summary>Bytes of a member: encoded with the record, or kept values the record carries, joined.</summary>
    private readonly struct Part
    {
        public Part(ReadOnlyMemory<byte> bytes)
        {
            Bytes = bytes;
            Length = bytes.Length;
        }

        public Part(KeptJson[][] kept)
        {
            Kept = kept;
            foreach (var block in kept)
            {
                foreach (var value in block)
                {
                    Length += value.Length;
                }
            }
        }

        public ReadOnlyMemory<byte> Bytes { get; }

        public KeptJson[][]? Kept { get; }

        public int Length { get; }

        public void CopyTo(Span<byte> destination)
        {
            if (Kept is null)
            {
                Bytes.Span.CopyTo(destination);
                return;
            }

            var at = 0;
            foreach (var block in Kept)
            {
                foreach (var value in block)
                {
                    value.CopyTo(destination[at..]);
                    at += value.Length;
                }
            }
        }
    }

    /// <summary>
    /// One record: its member as it stands in the content (the key, the colon, the value), in parts,
    /// and, once made, the compressed pieces of its own bytes (kept values keep theirs).
    /// </summary>
    private sealed class Entry
    {
        private readonly Part[] _parts;
        private readonly int _valueOffset;
        private ReadOnlyMemory<byte>? _member;
        private DeflatedPiece?[]? _pieces;

        public Entry(string key, ReadOnlyMemory<byte> member, int valueOffset)
            : this(key, [new Part(member)], valueOffset)
        {
        }

        public Entry(string key, Part[] parts, int valueOffset)
        {
            Key = key;
            _parts = parts;
            _valueOffset = valueOffset;
            foreach (var part in parts)
            {
                MemberLength += part.Length;
            }
        }

        public string Key { get; }

        public int MemberLength { get; }

        /// <summary>The member in one run of bytes, joined at the first need when it is in parts (a read of a record just written).</summary>
        public ReadOnlyMemory<byte> Member => _member ??= _parts is [{ Kept: null } only] ? only.Bytes : Join(_parts, MemberLength);

        public ReadOnlyMemory<byte> Raw => Member[_valueOffset..];

        /// <summary>Hands the compressed pieces of the member to <paramref name="gzip"/>, in order, compressing its own bytes at the first write.</summary>
        // Records are never changed in place, so the pieces stay right for every content sharing them.
        public void WriteCompressed(GzipJoin gzip)
        {
            var pieces = _pieces ??= new DeflatedPiece?[_parts.Length];
            for (var i = 0; i < _parts.Length; i++)
            {
                if (_parts[i].Kept is { } kept)
                {
                    foreach (var block in kept)
                    {
                        foreach (var value in block)
                        {
                            gzip.Put(value.PieceJoinedIn(gzip.Scratch));
                        }
                    }
                }
                else
                {
                    gzip.Put(pieces[i] ??= DeflatedPiece.Compress(_parts[i].Bytes.Span));
                }
            }
        }

        private static ReadOnlyMemory<byte> Join(Part[] parts, int length)
        {
            var joined = new byte[length];
            var at = 0;
            foreach (var part in parts)
            {
                part.CopyTo(joined.AsSpan(at));
                at += part.Length;
            }

            return joined;
        }
    }

    /// <summary>Compressed pieces written one after the other, with the checksum and length of what they hold.</summary>
    private sealed class GzipJoin(Stream destination, ArrayBufferWriter<byte>? scratch)
    {
        public ArrayBufferWriter<byte>? Scratch => scratch;

        public uint Crc { get; private set; }

        public long Length { get; private set; }

        public void Put(DeflatedPiece piece)
        {
            destination.Write(piece.Deflated);
            Crc = Crc32Combine.CombineShifted(Crc, piece.Crc, piece.Shift);
            Length += piece.Length;
        }
    }
}
