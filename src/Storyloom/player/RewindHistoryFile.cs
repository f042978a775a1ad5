/*
 * Keeps one episode's rewind points and read lines on disk as JSON. Saving encodes the history to
 * bytes on the caller's thread and hands them to the writer's queue; deleting queues a null in the
 * same way, so both keep the order they were asked for. Reading first waits for that queue,
 * empties the given history, then parses and checks the whole document before loading anything
 * into it. The encoding and decoding methods mirror each other property by property, so a change
 * to one needs its counterpart in the other.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Storyloom.Engine.Logging;
using Storyloom.Flow;
using Storyloom.Saves;

namespace Storyloom.Player;

/// <summary>
/// The rewind history of one episode in a file of its own beside the saves
/// (<c>reader/rewind-SERIE-EPISODE.json</c> in the data folder), so that a reader who quits and comes
/// back can still go back. Written whole and atomically, off the frame thread, one write at a time;
/// a damaged or foreign file is a warning and an empty history, nothing else.
/// </summary>
public sealed class RewindHistoryFile
{
    public const string Folder = SavePaths.ReaderFolder;

    /// <summary>
    /// Compared for equality when reading, so raising it makes every file already written count as
    /// foreign and its history start empty. Data added later can instead be an optional property
    /// under the same number, as "slotsRead" and "read" are.
    /// </summary>
    private const int Version = 1;

    private readonly ReaderFileWriter _writer;

    public RewindHistoryFile(string dataFolder, int serie, int episode)
    {
        Serie = serie;
        Episode = episode;
        // The invariant culture keeps the file name the same whatever the machine's regional
        // settings: series 2, episode 5 gives "rewind-2-5.json".
        _writer = new ReaderFileWriter(dataFolder, Folder + "rewind-" + serie.ToString(CultureInfo.InvariantCulture) + "-" + episode.ToString(CultureInfo.InvariantCulture) + ".json");
    }

    public int Serie { get; }

    public int Episode { get; }

    public string FullPath => _writer.FullPath;

    /// <summary>Writes the history as it is now; the write itself happens on a worker, after the ones before it.</summary>
    public void Save(RewindHistory history) => _writer.Queue(Encode(history.Points, history.Read));

    /// <summary>Removes the file (after the writes already asked for).</summary>
    public void Delete() => _writer.Queue(null);

    /// <summary>Returns once every write asked for so far is done.</summary>
    public void WaitForWrites() => _writer.WaitForWrites();

    /// <summary>Fills <paramref name="history"/> from the file for <paramref name="episode"/>; it stays empty when there is no file or it cannot be used (with a warning).</summary>
    public void Read(Episode episode, RewindHistory history)
    {
        // A save or delete still in the queue would otherwise race with this read, which could
        // then load an older history or one that was just deleted.
        WaitForWrites();
        // Cleared before the first exit, so a missing or rejected file cannot leave another
        // reading's points in the caller's history.
        history.Clear();
        if (!File.Exists(FullPath))
        {
            return;
        }

        // Both lists are decoded completely before Load is called, so one bad entry near the end
        // rejects the file as a whole and never leaves a half-filled history. The points come
        // first because their count decides which point numbers the read lines may keep.
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FullPath));
            var points = Decode(document.RootElement, episode);
            var read = DecodeRead(document.RootElement, points.Count);
            history.Load(points, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"REWIND: {_writer.RelativePath} cannot be read ({e.Message}); the way back and the history start empty");
        }
    }

    /// <summary>
    /// Runs before the write is queued, so the worker only gets finished bytes and later changes to
    /// the history cannot mix into them.
    /// </summary>
    private byte[] Encode(IReadOnlyList<RewindPoint> points, IReadOnlyList<ReadEntry> read)
    {
        // The size is only a starting guess, 6144 bytes for 10 points, and the buffer grows when
        // the text is longer.
        var buffer = new ArrayBufferWriter<byte>(1024 + (points.Count * 512));
        // The writer holds back output until it is flushed; leaving this block disposes it, which
        // flushes, so the buffer must not be read before then.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteNumber("serie", Serie);
            json.WriteNumber("episode", Episode);
            json.WriteStartArray("points");
            foreach (var point in points)
            {
                var s = point.Snapshot;
                json.WriteStartObject();
                json.WriteString("current", s.CurrentId);
                json.WriteString("next", s.NextId);
                json.WriteString("saved", s.SavedPassage);
                // InGo is masked out here and again when decoding, so a restored snapshot does not
                // carry it even if the number in the file does. The other flags are stored as one
                // integer, which ties the file to their numeric values.
                json.WriteNumber("flags", (int)(s.Flags & ~StepperFlags.InGo));
                json.WriteNumber("readCount", point.ReadCount);
                json.WriteNumber("slotsRead", point.SlotsRead);
                json.WriteString("panel", s.PanelId);
                WriteNumbers(json, "offered", s.PanelOffered);
                WriteTable(json, "globals", s.Globals);
                WriteTable(json, "locals", s.Locals);
                json.WriteStartArray("screen");
                foreach (var id in point.Screen)
                {
                    json.WriteStringValue(id);
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("read");
            foreach (var entry in read)
            {
                json.WriteStartObject();
                json.WriteString("id", entry.Id);
                json.WriteStartArray("texts");
                foreach (var text in entry.Texts)
                {
                    json.WriteStringValue(text);
                }

                json.WriteEndArray();
                json.WriteString("picture", entry.Picture);
                // "picked" and "point" are written together or not at all, and "share" only beside
                // them. Decoding relies on this: it demands "point" whenever "picked" holds a
                // text.
                if (entry.Picked is { } picked)
                {
                    json.WriteString("picked", picked);
                    json.WriteNumber("point", entry.Point);
                    if (entry.Share is { } share)
                    {
                        json.WriteNumber("share", share);
                    }
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteNumbers(Utf8JsonWriter json, string name, IReadOnlyList<int> numbers)
    {
        json.WriteStartArray(name);
        foreach (var n in numbers)
        {
            json.WriteNumberValue(n);
        }

        json.WriteEndArray();
    }

    private static void WriteTable(Utf8JsonWriter json, string name, VariableTable table)
    {
        json.WriteStartArray(name);
        foreach (var v in table.Values)
        {
            json.WriteStartObject();
            json.WriteString("name", v.Name);
            // Stored as the enum's number, so renumbering the variable types would change the
            // meaning of files already written.
            json.WriteNumber("type", (int)v.Type);
            switch (v.Type)
            {
                case Variables.VariableType.Int:
                    json.WriteNumber("value", v.Int);
                    break;
                case Variables.VariableType.Bool:
                    json.WriteBoolean("value", v.Bool);
                    break;
                default:
                    // Null is kept apart from an empty text, and decoding restores the same
                    // difference.
                    if (v.Text is null)
                    {
                        json.WriteNull("value");
                    }
                    else
                    {
                        json.WriteString("value", v.Text);
                    }

                    break;
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <exception cref="InvalidDataException">The file is of another version, series or episode, or names a passage the episode does not have.</exception>
    private List<RewindPoint> Decode(JsonElement root, Episode episode)
    {
        // A missing header property throws KeyNotFoundException instead, which ends in the same
        // warning and empty history in Read.
        if (root.GetProperty("version").GetInt32() != Version || root.GetProperty("serie").GetInt32() != Serie || root.GetProperty("episode").GetInt32() != Episode)
        {
            throw new InvalidDataException("it belongs to another version, series or episode");
        }

        var points = new List<RewindPoint>();
        foreach (var p in root.GetProperty("points").EnumerateArray())
        {
            var panel = p.GetProperty("panel").GetString() ?? throw new InvalidDataException("a point has no choice panel");
            var screen = p.GetProperty("screen").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
            var offered = p.GetProperty("offered").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            // The story may have changed since the file was written, so each point is checked
            // against the episode as it is now. The panel must still be a choice passage, each
            // offered number must index its choices (with 3 choices, 0 to 2 pass and 3 fails), and
            // each passage on screen must exist. The type test comes before the offered numbers
            // are compared with the choice list.
            if (!episode.D_Passage.TryGetValue(panel, out var passage) || passage.type != Variables.PassageType.Choice
                || offered.Any(o => o < 0 || o >= passage.L_Choice.Count) || screen.Any(id => !episode.D_Passage.ContainsKey(id)))
            {
                throw new InvalidDataException($"a point names passages the episode does not have (panel {panel})");
            }

            var snapshot = new StorySnapshot
            {
                CurrentId = p.GetProperty("current").GetString() ?? panel,
                NextId = p.GetProperty("next").GetString() ?? "",
                SavedPassage = p.GetProperty("saved").GetString() ?? "",
                Flags = (StepperFlags)p.GetProperty("flags").GetInt32() & ~StepperFlags.InGo,
                PanelId = panel,
                PanelOffered = offered,
                Globals = ReadTable(p.GetProperty("globals")),
                Locals = ReadTable(p.GetProperty("locals")),
            };
            // Optional, unlike "readCount", whose absence rejects the file. The margin mark is not
            // stored at all, so a loaded point takes its default of 0.
            var slotsRead = p.TryGetProperty("slotsRead", out var read) ? read.GetInt32() : -1;
            points.Add(new RewindPoint(snapshot, screen, p.GetProperty("readCount").GetInt32(), SlotsRead: slotsRead));
        }

        return points;
    }

    /// <summary>The lines of the history; a file written before they were kept has none.</summary>
    private static List<ReadEntry> DecodeRead(JsonElement root, int points)
    {
        var read = new List<ReadEntry>();
        if (!root.TryGetProperty("read", out var lines))
        {
            return read;
        }

        foreach (var line in lines.EnumerateArray())
        {
            var picked = line.TryGetProperty("picked", out var p) ? p.GetString() : null;
            // A line without a pick belongs to no point and gets -1, whatever else the entry
            // holds.
            var point = picked is null ? -1 : line.GetProperty("point").GetInt32();
            decimal? share = line.TryGetProperty("share", out var s) ? s.GetDecimal() : null;
            // A point number past the end of the decoded list becomes -1 rather than rejecting the
            // file: with 5 points, 4 is kept and 5 turns into -1.
            read.Add(new ReadEntry(
                line.GetProperty("id").GetString() ?? "",
                line.GetProperty("texts").EnumerateArray().Select(t => t.GetString() ?? "").ToArray(),
                line.GetProperty("picture").GetString() ?? "",
                picked,
                share,
                point < points ? point : -1));
        }

        return read;
    }

    private static VariableTable ReadTable(JsonElement table)
    {
        var values = new List<VariableValue>();
        foreach (var v in table.EnumerateArray())
        {
            var name = v.GetProperty("name").GetString() ?? throw new InvalidDataException("a variable has no name");
            var type = (Variables.VariableType)v.GetProperty("type").GetInt32();
            var value = v.GetProperty("value");
            // Only the field that matches the type is read from the file; the others get neutral
            // values. A type number outside these three rejects the whole file, since a skipped
            // variable would restore the story in a different state.
            values.Add(type switch
            {
                Variables.VariableType.Int => new VariableValue(name, type, value.GetInt32(), false, ""),
                Variables.VariableType.Bool => new VariableValue(name, type, 0, value.GetBoolean(), ""),
                Variables.VariableType.String => new VariableValue(name, type, 0, false, value.ValueKind == JsonValueKind.Null ? null : value.GetString()),
                _ => throw new InvalidDataException($"the variable {name} has an unknown type"),
            });
        }

        return values.Count == 0 ? VariableTable.Empty : new VariableTable([.. values]);
    }
}
