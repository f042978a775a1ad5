/*
 * Remembers which passages have been seen, as one set of ids per episode held in memory and
 * mirrored to a JSON file when a data folder is given. The constructor loads the file once; after
 * that lookups and additions touch only memory. Adding a new id marks the object as changed, and
 * nothing reaches the disk until Save is called, which encodes all episodes and queues the bytes.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Storyloom.Engine.Logging;

namespace Storyloom.Player;

/// <summary>
/// The passages a reader has seen, per episode of one series, across every reading: what skip may
/// pass over. Kept in <c>reader/seen-SERIE.json</c> beside the saves (none in preview mode); a damaged
/// file is a warning and an empty set.
/// </summary>
public sealed class SeenPassages
{
    private const int Version = 1;

    private readonly Dictionary<int, HashSet<string>> _episodes = [];
    private readonly ReaderFileWriter? _writer;
    private readonly int _serie;
    /// <summary>
    /// True while memory holds ids that have not been handed to the writer; loading from the file
    /// leaves it false, so an unchanged set is not written back.
    /// </summary>
    private bool _changed;

    /// <param name="dataFolder">Null keeps the set in memory only.</param>
    public SeenPassages(string? dataFolder, int serie)
    {
        _serie = serie;
        if (dataFolder is not null)
        {
            _writer = new ReaderFileWriter(dataFolder, RewindHistoryFile.Folder + "seen-" + serie.ToString(CultureInfo.InvariantCulture) + ".json");
            Read();
        }
    }

    public string? FullPath => _writer?.FullPath;

    public bool IsSeen(int episode, string id) => _episodes.TryGetValue(episode, out var seen) && seen.Contains(id);

    /// <summary>Marks a passage seen; true when it was not seen before.</summary>
    public bool Add(int episode, string id)
    {
        if (!_episodes.TryGetValue(episode, out var seen))
        {
            // Ordinal comparison makes ids match character by character, with case counting; the
            // sets built when loading use the same comparer so that lookups behave alike.
            _episodes[episode] = seen = new HashSet<string>(StringComparer.Ordinal);
        }

        var added = seen.Add(id);
        // Or-ed in, so adding an id already present does not wipe out the mark left by an earlier
        // new one.
        _changed |= added;
        return added;
    }

    /// <summary>Writes the set if it changed since the last write (off the frame thread).</summary>
    public void Save()
    {
        if (!_changed || _writer is null)
        {
            return;
        }

        _changed = false;
        // Encoding happens here on the caller's thread, so the worker never walks the sets while
        // Add may be changing them.
        _writer.Queue(Encode());
    }

    public void WaitForWrites() => _writer?.WaitForWrites();

    private byte[] Encode()
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteNumber("serie", _serie);
            json.WriteStartObject("episodes");
            foreach (var (episode, seen) in _episodes)
            {
                // JSON property names are texts, so the episode number becomes one, and reading
                // parses it back with the same culture.
                json.WriteStartArray(episode.ToString(CultureInfo.InvariantCulture));
                foreach (var id in seen)
                {
                    json.WriteStringValue(id);
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void Read()
    {
        if (_writer is null || !File.Exists(_writer.FullPath))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(_writer.FullPath));
            var root = document.RootElement;
            if (root.GetProperty("version").GetInt32() != Version || root.GetProperty("serie").GetInt32() != _serie)
            {
                // Thrown inside the try, so a foreign file takes the same path as a damaged one.
                throw new InvalidDataException("it belongs to another version or series");
            }

            foreach (var episode in root.GetProperty("episodes").EnumerateObject())
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var id in episode.Value.EnumerateArray())
                {
                    seen.Add(id.GetString() ?? throw new InvalidDataException("a passage id is not a text"));
                }

                // A name that is not a number throws FormatException and one too large for an int
                // throws OverflowException; both are caught below.
                _episodes[int.Parse(episode.Name, NumberStyles.Integer, CultureInfo.InvariantCulture)] = seen;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            // Episodes are stored one by one as they are parsed, so a fault in the third would
            // leave the first two behind; clearing makes the result all or nothing.
            _episodes.Clear();
            Log.Warning($"READER: {_writer.RelativePath} cannot be read ({e.Message}); skip starts with nothing seen");
        }
    }
}
