using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Storyloom.Saves;

/// <summary>
/// Reads what can be read of a record that does not decode whole: one bad field must not cost the
/// reader the rest of their progress. The unit given up is the smallest entry of a map, a record kept
/// under a key that holds no map itself (an episode's progress, a passage, a variable): it is left
/// out, so whoever rebuilds the record makes it afresh. A bad field of a record that holds maps (the
/// series, a season, the play state) keeps the value the record is created with.
/// </summary>
internal static class RecordSalvage
{
    /// <summary>The part of <paramref name="raw"/> that reads, or null when nothing of it does.</summary>
    /// <param name="losses">Receives, for each part given up, where it was and why.</param>
    public static T? Read<T>(ReadOnlyMemory<byte> raw, JsonTypeInfo<T> typeInfo, List<string> losses)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(raw, new JsonDocumentOptions { MaxDepth = SaveFileContent.MaxDepth });
        }
        catch (JsonException)
        {
            return default;
        }

        using (document)
        {
            return TryRead(document.RootElement, typeInfo, "", whole: false, losses, out var value) ? (T?)value : default;
        }
    }

    // A record read in part is built by its metadata, field by field; "whole" says a bad field
    // fails the record instead of keeping its default.
    private static bool TryRead(JsonElement element, JsonTypeInfo info, string where, bool whole, List<string> losses, out object? value)
    {
        try
        {
            value = JsonSerializer.Deserialize(element, info);
            if (value is not null && FindNull(value, info) is { } at)
            {
                throw new JsonException($"null where a record is needed at {Join(where, at)}");
            }

            return true;
        }
        catch (Exception e) when (IsDecodingFailure(e))
        {
            if (element.ValueKind == JsonValueKind.Object && info.Kind == JsonTypeInfoKind.Dictionary)
            {
                return TryReadMap(element, info, where, losses, out value);
            }

            if (element.ValueKind == JsonValueKind.Object && info.Kind == JsonTypeInfoKind.Object && info.CreateObject is not null && !whole)
            {
                value = ReadFields(element, info, where, losses);
                return true;
            }

            losses.Add($"{Describe(where)}: {e.Message}");
            value = null;
            return false;
        }
    }

    /// <summary>Where a decoded record holds a null in one of its maps or lists, if it does.</summary>
    /// <remarks>Every load walks its record, so the walk allocates next to nothing until it finds one.</remarks>
    public static string? FindNull(object value, JsonTypeInfo info) => new NullFinder().Find(value, info, 0);

    private sealed class NullFinder
    {
        // The fields that can hold a map or a list, per record type, worked out once per walk.
        private readonly Dictionary<Type, (JsonPropertyInfo Field, JsonTypeInfo Info)[]> _containers = [];

        public string? Find(object value, JsonTypeInfo info, int depth)
        {
            if (depth > SaveFileContent.MaxDepth)
            {
                return null;
            }

            switch (info.Kind)
            {
                case JsonTypeInfoKind.Dictionary when value is IDictionary map && info.ElementType is { } element:
                    return FindIn(map.Values, info.Options.GetTypeInfo(element), depth, index => KeyAt(map, index));
                case JsonTypeInfoKind.Enumerable when value is IEnumerable list && info.ElementType is { } element:
                    return FindIn(list, info.Options.GetTypeInfo(element), depth, index => index.ToString(CultureInfo.InvariantCulture));
                case JsonTypeInfoKind.Object:
                    foreach (var (field, fieldInfo) in Containers(info))
                    {
                        if (field.Get!(value) is { } fieldValue && Find(fieldValue, fieldInfo, depth + 1) is { } found)
                        {
                            return Join(field.Name, found);
                        }
                    }

                    return null;
                default:
                    return null;
            }
        }

        private string? FindIn(IEnumerable items, JsonTypeInfo itemInfo, int depth, Func<int, string> name)
        {
            var scalar = itemInfo.Kind == JsonTypeInfoKind.None;
            var index = 0;
            foreach (var item in items)
            {
                if (item is null)
                {
                    return name(index);
                }

                if (!scalar && Find(item, itemInfo, depth + 1) is { } found)
                {
                    return Join(name(index), found);
                }

                index++;
            }

            return null;
        }

        private (JsonPropertyInfo Field, JsonTypeInfo Info)[] Containers(JsonTypeInfo info)
        {
            if (!_containers.TryGetValue(info.Type, out var fields))
            {
                fields = [.. info.Properties
                    .Where(p => p.Get is not null)
                    .Select(p => (p, info.Options.GetTypeInfo(p.PropertyType)))
                    .Where(p => p.Item2.Kind != JsonTypeInfoKind.None)];
                _containers[info.Type] = fields;
            }

            return fields;
        }

        private static string KeyAt(IDictionary map, int index)
        {
            var i = 0;
            foreach (var key in map.Keys)
            {
                if (i++ == index)
                {
                    return Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
                }
            }

            return "";
        }
    }

    private static object ReadFields(JsonElement element, JsonTypeInfo info, string where, List<string> losses)
    {
        var record = info.CreateObject!();
        foreach (var member in element.EnumerateObject())
        {
            if (!TryName(member, where, losses, out var name))
            {
                continue;
            }

            var field = FindField(info, name);
            if (field?.Set is null)
            {
                continue;
            }

            var fieldInfo = info.Options.GetTypeInfo(field.PropertyType);
            if (TryRead(member.Value, fieldInfo, Join(where, name), HoldsNoMap(fieldInfo), losses, out var fieldValue))
            {
                if (fieldValue is null && !field.IsSetNullable)
                {
                    losses.Add($"{Describe(Join(where, name))}: null where a value is needed");
                    continue;
                }

                field.Set(record, fieldValue);
            }
        }

        return record;
    }

    private static bool TryReadMap(JsonElement element, JsonTypeInfo info, string where, List<string> losses, out object? value)
    {
        value = null;
        if (info.CreateObject is null || info.KeyType is not { } keyType || info.ElementType is not { } elementType
            || (keyType != typeof(string) && keyType != typeof(int)))
        {
            losses.Add($"{Describe(where)}: a map of this kind cannot be read in part");
            return false;
        }

        if (info.CreateObject() is not IDictionary map)
        {
            losses.Add($"{Describe(where)}: a map of this kind cannot be read in part");
            return false;
        }

        var entryInfo = info.Options.GetTypeInfo(elementType);
        var wholeEntries = HoldsNoMap(entryInfo);
        foreach (var member in element.EnumerateObject())
        {
            if (!TryName(member, where, losses, out var name))
            {
                continue;
            }

            object key = name;
            if (keyType == typeof(int))
            {
                if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                {
                    losses.Add($"{Describe(Join(where, name))}: the key is not a whole number");
                    continue;
                }

                key = number;
            }

            if (!TryRead(member.Value, entryInfo, Join(where, name), wholeEntries, losses, out var entry))
            {
                continue;
            }

            if (entry is null || map.Contains(key))
            {
                losses.Add($"{Describe(Join(where, name))}: {(entry is null ? "null where a record is needed" : "the key is there twice")}");
                continue;
            }

            map.Add(key, entry);
        }

        value = map;
        return true;
    }

    private static bool TryName(JsonProperty member, string where, List<string> losses, out string name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException e)
        {
            losses.Add($"{Describe(where)}: a key that is not valid text ({e.Message})");
            name = "";
            return false;
        }
    }

    private static JsonPropertyInfo? FindField(JsonTypeInfo info, string name)
    {
        foreach (var field in info.Properties)
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    // Whether a record of this type, at any depth, holds no map: such a record is given up whole.
    private static bool HoldsNoMap(JsonTypeInfo info) => !HoldsMap(info, []);

    private static bool HoldsMap(JsonTypeInfo info, HashSet<Type> seen)
    {
        if (info.Kind == JsonTypeInfoKind.Dictionary)
        {
            return true;
        }

        if (!seen.Add(info.Type))
        {
            return false;
        }

        if (info.Kind == JsonTypeInfoKind.Enumerable)
        {
            return info.ElementType is { } element && HoldsMap(info.Options.GetTypeInfo(element), seen);
        }

        foreach (var field in info.Properties)
        {
            if (HoldsMap(info.Options.GetTypeInfo(field.PropertyType), seen))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool IsDecodingFailure(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException or OverflowException;

    private static string Join(string where, string name) => where.Length == 0 ? name : where + "." + name;

    private static string Describe(string where) => where.Length == 0 ? "the record" : where;
}
