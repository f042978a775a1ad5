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

    private readonly TextWriter _output;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);

    public PlayEventWriter(TextWriter output)
    {
        _output = output;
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
            json.WriteStringValue(value);
        }

        json.WriteEndArray();
    }

    private void Line(string name, Action<Utf8JsonWriter> fields)
    {
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            fields(json);
            json.WriteEndObject();
        }

        _output.WriteLine(Encoding.UTF8.GetString(_buffer.WrittenSpan));
    }
}
