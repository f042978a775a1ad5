using System.Text.Json.Serialization.Metadata;

namespace Storyloom.Saves;

/// <summary>A passage table's encoding in runs (held in blocks), made by <see cref="EpisodeRecordWriter.Encode(Episode, JsonTypeInfo{Episode})"/> and not yet kept by a writer.</summary>
internal sealed record KeptPassageTable(OrderedDictionary<string, Passage> Table, int Count, JsonTypeInfo PassageType, KeptJson[][] Blocks, int RunCount);
