using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Storyloom.Saves;

/// <summary>
/// The decoded content of a save file: a JSON object whose members are the file's keys, each holding
/// one record. Records stay as the raw JSON they were read as, so writing one key copies the others
/// through untouched and reading one key parses only that key.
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

    private readonly byte[] _buffer;
    private readonly int _length;
    private readonly List<Entry> _entries;

    private readonly string _name;

    private SaveFileContent(byte[] buffer, int length, int version, List<Entry> entries, string name)
    {
        _name = name;
        _buffer = buffer;
        _length = length;
        Version = version;
        _entries = entries;
    }

    public static SaveFileContent Empty { get; } = new([], 0, FormatVersion, [], "");

    public int Version { get; }

    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    /// <summary>The whole content as it was read (empty for <see cref="Empty"/>).</summary>
    public ReadOnlyMemory<byte> Utf8 => _buffer.AsMemory(0, _length);

    public bool TryGetRaw(string key, out ReadOnlyMemory<byte> raw)
    {
        foreach (var entry in _entries)
        {
            if (entry.Key == key)
            {
                raw = _buffer.AsMemory(entry.Start, entry.Length);
                return true;
            }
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
        var version = OriginalFormatVersion;
        try
        {
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new SaveFileCorruptException(name, "its content is not a JSON object");
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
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
                if (entries.Exists(e => e.Key == key))
                {
                    throw new SaveFileCorruptException(name, $"it holds the key \"{key}\" twice");
                }

                entries.Add(new Entry(key, start, (int)reader.BytesConsumed - start));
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

        return new SaveFileContent(buffer, length, version, entries, name);
    }

    /// <summary>
    /// A new content with <paramref name="key"/> set by <paramref name="writeValue"/> (in its place if
    /// the key exists, else last) and every other key copied through unchanged.
    /// </summary>
    /// <exception cref="SaveFileWriteException">The content would be larger than a save file may hold.</exception>
    public SaveFileContent With(string key, Action<Utf8JsonWriter> writeValue, string name)
    {
        var output = new MemoryStream(_length + 64 * 1024);
        var entries = new List<Entry>(_entries.Count + 1);
        using (var writer = new Utf8JsonWriter(output, WriterOptions))
        {
            writer.WriteStartObject();
            if (WritesFormatMember)
            {
                writer.WriteNumber(FormatMember, FormatVersion);
            }

            var written = false;
            foreach (var entry in _entries)
            {
                if (entry.Key == key)
                {
                    entries.Add(WriteMember(writer, key, writeValue, name));
                    written = true;
                }
                else
                {
                    entries.Add(WriteMember(writer, entry.Key, w => w.WriteRawValue(_buffer.AsSpan(entry.Start, entry.Length), skipInputValidation: true), name));
                }
            }

            if (!written)
            {
                entries.Add(WriteMember(writer, key, writeValue, name));
            }

            writer.WriteEndObject();
            Flush(writer, name);
        }

        return new SaveFileContent(output.GetBuffer(), (int)output.Length, FormatVersion, entries, name);
    }

    // Flushing around each value tells where it lies in the output, so the new content needs no
    // second parse, and keeps the writer's own buffer to one record at a time.
    private static Entry WriteMember(Utf8JsonWriter writer, string key, Action<Utf8JsonWriter> writeValue, string name)
    {
        writer.WritePropertyName(key);
        Flush(writer, name);
        var start = (int)writer.BytesCommitted;
        writeValue(writer);
        Flush(writer, name);
        return new Entry(key, start, (int)writer.BytesCommitted - start);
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

    private static void Flush(Utf8JsonWriter writer, string name)
    {
        if (writer.BytesCommitted + writer.BytesPending > SaveFileCipher.MaxContentBytes)
        {
            throw new SaveFileWriteException(name, $"its content would be larger than {SaveFileCipher.MaxContentBytes / (1024 * 1024)} MiB, more than a save file can be read back with");
        }

        writer.Flush();
    }

    private readonly record struct Entry(string Key, int Start, int Length);
}
