using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// Compile-time serialisation metadata for the story records: members keep their declared names and
/// order, enumerations are written by member name, and a null where the record has no null is refused.
/// </summary>
[JsonSourceGenerationOptions(
    UseStringEnumConverter = true,
    RespectNullableAnnotations = true,
    Converters = [typeof(Vector3JsonConverter)])]
[JsonSerializable(typeof(User))]
[JsonSerializable(typeof(Episode))]
[JsonSerializable(typeof(Passage))]
[JsonSerializable(typeof(Choice))]
[JsonSerializable(typeof(Condition))]
[JsonSerializable(typeof(Entity))]
[JsonSerializable(typeof(Background))]
[JsonSerializable(typeof(Text))]
[JsonSerializable(typeof(Margin))]
[JsonSerializable(typeof(Padding))]
[JsonSerializable(typeof(AnimPatches))]
[JsonSerializable(typeof(Var))]
[JsonSerializable(typeof(SerieInfo))]
[JsonSerializable(typeof(SeasonInfo))]
[JsonSerializable(typeof(EpisodeInfo))]
internal sealed partial class StoryJsonContext : JsonSerializerContext
{
}
