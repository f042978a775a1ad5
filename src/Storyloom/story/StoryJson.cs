using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Storyloom;

/// <summary>
/// The JSON encoding of the story records, which the save files keep: members under their declared
/// names in declaration order, enumerations by member name, vectors as <c>{"x","y","z"}</c>, absent
/// texts and numbers as null and maps in insertion order. Reading keeps the constructor's value for
/// any member the text does not have and passes over members it does not know.
/// </summary>
public static class StoryJson
{
    /// <summary>The compact encoding, for save files.</summary>
    public static JsonSerializerOptions Options { get; } = Build(indented: false);

    /// <summary>The same encoding, indented, for people and tools.</summary>
    public static JsonSerializerOptions IndentedOptions { get; } = Build(indented: true);

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, TypeInfo<T>(indented));

    public static void Serialize<T>(Stream utf8Json, T value, bool indented = false) =>
        JsonSerializer.Serialize(utf8Json, value, TypeInfo<T>(indented));

    /// <exception cref="JsonException">The text is not JSON of a <typeparamref name="T"/>, or is null.</exception>
    public static T Deserialize<T>(string json) =>
        JsonSerializer.Deserialize(json, TypeInfo<T>()) ?? throw new JsonException($"The JSON text holds null, not a {typeof(T).Name}.");

    /// <inheritdoc cref="Deserialize{T}(string)"/>
    public static T Deserialize<T>(Stream utf8Json) =>
        JsonSerializer.Deserialize(utf8Json, TypeInfo<T>()) ?? throw new JsonException($"The JSON text holds null, not a {typeof(T).Name}.");

    /// <summary>The metadata of one record type, for callers that drive a reader or writer themselves.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>(bool indented = false) =>
        (JsonTypeInfo<T>)(indented ? IndentedOptions : Options).GetTypeInfo(typeof(T));

    private static JsonSerializerOptions Build(bool indented)
    {
        var options = new JsonSerializerOptions(StoryJsonContext.Default.Options)
        {
            WriteIndented = indented,
            // Story texts are mostly French and carry rich-text tags. People read the indented form
            // in a terminal, never inside a web page, so it keeps < > & as they are; the compact form
            // only keeps letters readable.
            Encoder = indented ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = StoryJsonContext.Default,
        };
        options.MakeReadOnly();
        return options;
    }
}
