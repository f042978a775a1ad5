using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Logic;

/// <summary>The readers' choice statistics of an episode, which the choice buttons show.</summary>
public static class ChoiceStatistics
{
    /// <summary>The folder of the choice statistics resources, one per episode number.</summary>
    public const string Folder = "Choices/json/";

    /// <summary>
    /// Loads the readers' choice statistics of an episode ("Choices/json/" + its number) into
    /// <see cref="Variables.choicesPercent"/>.
    /// </summary>
    /// <param name="episodeNumberFrom1">The episode's number, its rank + 1, in decimal.</param>
    /// <returns>False, with an error in the log, when the resource is missing; the episode is then not to be shown.</returns>
    public static bool Load(string episodeNumberFrom1, ResourceStore resources)
    {
        // The number names a resource, so nothing but digits may reach the path.
        if (episodeNumberFrom1.Length == 0 || !episodeNumberFrom1.All(char.IsAsciiDigit))
        {
            Log.Error($"CHOICES: \"{episodeNumberFrom1}\" is not an episode number");
            return false;
        }

        var path = Folder + episodeNumberFrom1;
        var text = resources.LoadText(path);
        if (text is null)
        {
            Log.Error($"CHOICES: the choice statistics {path} are missing");
            return false;
        }

        Variables.choicesPercent = Read(text, path);
        return true;
    }

    /// <summary>
    /// The statistics document of a text. Only a missing resource stops an episode: a text that is not
    /// a JSON object is logged and counts as missing statistics (an empty document, every share "0%").
    /// </summary>
    internal static JsonObject Read(string text, string name)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonObject statistics)
            {
                return statistics;
            }

            Log.Warning($"CHOICES: the choice statistics {name} are not a JSON object; every share reads 0%");
        }
        catch (JsonException e)
        {
            Log.Warning($"CHOICES: the choice statistics {name} are not valid JSON ({e.Message}); every share reads 0%");
        }

        return [];
    }
}
