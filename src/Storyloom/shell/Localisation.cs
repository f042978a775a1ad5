using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Shell;

/// <summary>
/// The localisation table of the app state (<see cref="Variables.localization"/>): a text is found
/// by language, section and key, and is missing rather than an error when the table lacks it.
/// </summary>
public static class Localisation
{
    /// <summary>The packaged resource holding the table.</summary>
    public const string Resource = "localisation";

    /// <summary>The entry language / section / key; null when the table lacks it or it is not a text.</summary>
    public static string? Lookup(string language, string section, string key) =>
        Variables.localization?[language]?[section]?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>Parses the packaged table into the app state, once per process; a broken table is logged and left out.</summary>
    public static void EnsureLoaded(ResourceStore resources)
    {
        if (Variables.localization is not null)
        {
            return;
        }

        try
        {
            Variables.localization = resources.LoadText(Resource) is { } text ? JsonNode.Parse(text) : null;
        }
        catch (JsonException e)
        {
            Log.Error("LOCALISATION: the localisation table is not valid JSON: " + e.Message);
        }
    }

    /// <summary>The text at language / section / key; empty when the table lacks it.</summary>
    public static string Text(string? language, string section, string key) =>
        language is null ? "" : Lookup(language, section, key) ?? "";

    /// <summary>The text at section / key in the user's language; empty when missing or without a user.</summary>
    public static string Text(string section, string key) => Text(Variables.user?.language, section, key);

    /// <summary>The loading label shown before the table is known: French for a French system, English otherwise.</summary>
    public static string LoadingFallback(string systemLanguage) => IsFrench(systemLanguage) ? "CHARGEMENT..." : "LOADING...";

    /// <summary>"fr" for a French system language, "en" for every other.</summary>
    public static string SystemChoice(string systemLanguage) => IsFrench(systemLanguage) ? "fr" : "en";

    public static bool IsFrench(string? systemLanguage) =>
        systemLanguage is not null && systemLanguage.StartsWith("fr", StringComparison.OrdinalIgnoreCase);

    /// <summary>Parses the table's text; a missing or malformed one is logged and gives no table (every label then stays empty).</summary>
    public static JsonNode? Parse(string? text)
    {
        if (text is null)
        {
            Log.Error("LOCALISATION: the localisation table is missing");
            return null;
        }

        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error("LOCALISATION: the localisation table is not valid JSON: " + e.Message);
            return null;
        }
    }
}
