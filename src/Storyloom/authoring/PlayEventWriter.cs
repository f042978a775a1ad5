using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Storyloom.Player;

namespace Storyloom.Authoring;

/// <summary>Writes one JSON line per step of the episode screen, for `storyloom play`.</summary>
internal sealed class PlayEventWriter : IEpisodeObserver
{
    // The lines are read in terminals and by scripts, never inside a web page: keep tags and letters as they are.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Longer texts go into the line in pieces of this many characters, so none is copied whole.</summary>
    private const int SegmentChars = 4096;

    private readonly TextWriterSink _sink;

    public PlayEventWriter(TextWriter output)
    {
        _sink = new TextWriterSink(output);
    }

    public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts) => Line("slot", json =>
    {
        json.WriteString("id", id);
        json.WriteString("type", type.ToString());
        Strings(json, "texts", texts);
    });

    public void ChoicesShown(string id, IReadOnlyList<string> choices) => Line("choices", json =>
    {
        json.WriteString("id", id);
        Strings(json, "choices", choices);
    });

    /// <summary>The index is written from 1, as the choice list counts.</summary>
    public void ChoicePicked(int index, string target) => Line("pick", json =>
    {
        json.WriteNumber("index", index + 1);
        json.WriteString("target", target);
    });

    public void Restarting(string missingId) => Line("restart", json => json.WriteString("missing", missingId));

    public void Rewound(string panelId) => Line("back", json => json.WriteString("id", panelId));

    public void DeadEnd(string id) => Line("deadend", json => json.WriteString("id", id));

    public void Ended(string id, int? nextEpisode) => Line("end", json =>
    {
        json.WriteString("id", id);
        if (nextEpisode is { } next)
        {
            json.WriteNumber("next", next);
        }
        else
        {
            json.WriteNull("next");
        }
    });

    public void Saved(int kinds, string? failure) => Line("save", json =>
    {
        json.WriteNumber("kinds", kinds);
        json.WriteBoolean("ok", failure is null);
        if (failure is not null)
        {
            json.WriteString("reason", failure);
        }
    });

    public void Stopped() => Line("stopped", static _ => { });

    private static void Strings(Utf8JsonWriter json, string name, IReadOnlyList<string> values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
        {
            if (value.Length <= SegmentChars)
            {
                json.WriteStringValue(value);
                continue;
            }

            for (var start = 0; start < value.Length;)
            {
                var length = Math.Min(SegmentChars, value.Length - start);

                // A pair of surrogates stays in one piece.
                if (start + length < value.Length && char.IsHighSurrogate(value[start + length - 1]))
                {
                    length--;
                }

                json.WriteStringValueSegment(value.AsSpan(start, length), isFinalSegment: start + length == value.Length);
                start += length;
            }
        }

        json.WriteEndArray();
    }

    private void Line(string name, Action<Utf8JsonWriter> fields)
    {
        using (var json = new Utf8JsonWriter(_sink, Options))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            fields(json);
            json.WriteEndObject();
        }

        _sink.EndLine();
    }
}
