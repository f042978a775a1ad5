using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Storyloom.Saves;

/// <summary>
/// Encodes episode records for the save files, keeping the encoding of a passage table it has been
/// told is final. The passages come from the episode file and nothing changes them while the
/// episode is played, yet they are nearly all of the record: a 2,000-passage table is 2 MB of JSON
/// whose encoding would otherwise be most of every save. The kept table is neither encoded, copied
/// nor compressed again: the file carries its compressed piece.
/// </summary>
internal sealed class EpisodeRecordWriter
{
    private OrderedDictionary<string, Passage>? _table;
    private int _count;
    private KeptJson? _encoded;

    /// <summary>Encodes <paramref name="episode"/>'s passage table now and reuses it for as long as the episode holds that same table.</summary>
    public void Keep(Episode episode, JsonTypeInfo<Episode> typeInfo)
    {
        var property = PassagesProperty(typeInfo);
        _table = episode.D_Passage;
        _count = _table.Count;
        // With the save files' writer options, so the kept bytes are those a whole encoding would write.
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(output, SaveFileContent.WriterOptions))
        {
            JsonSerializer.Serialize(writer, _table, typeInfo.Options.GetTypeInfo(property.PropertyType));
        }

        _encoded = new KeptJson(output.WrittenSpan.ToArray());
    }

    public void Forget()
    {
        _table = null;
        _encoded = null;
    }

    /// <summary>Writes the record exactly as the serializer would, the kept passage table copied in when it is the episode's.</summary>
    public void Write(Utf8JsonWriter writer, RecordSplices splices, Episode episode, JsonTypeInfo<Episode> typeInfo)
    {
        if (_encoded is null || !ReferenceEquals(episode.D_Passage, _table) || _table.Count != _count)
        {
            JsonSerializer.Serialize(writer, episode, typeInfo);
            return;
        }

        writer.WriteStartObject();
        foreach (var property in typeInfo.Properties)
        {
            writer.WritePropertyName(property.Name);
            if (property.Name == nameof(Episode.D_Passage))
            {
                splices.Insert(writer, _encoded);
            }
            else
            {
                JsonSerializer.Serialize(writer, property.Get!(episode), typeInfo.Options.GetTypeInfo(property.PropertyType));
            }
        }

        writer.WriteEndObject();
    }

    private static JsonPropertyInfo PassagesProperty(JsonTypeInfo<Episode> typeInfo) =>
        typeInfo.Properties.Single(p => p.Name == nameof(Episode.D_Passage));
}
