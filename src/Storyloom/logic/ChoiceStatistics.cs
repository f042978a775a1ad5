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
    /// <returns>False, with an error in the log, when the resource is missing or is not a JSON object; the episode is then not to be shown.</returns>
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

        JsonNode? statistics;
        try
        {
            statistics = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"CHOICES: the choice statistics {path} are not valid JSON: {e.Message}");
            return false;
        }

        if (statistics is not JsonObject)
        {
            Log.Error($"CHOICES: the choice statistics {path} are not a JSON object");
            return false;
        }

        Variables.choicesPercent = statistics;
        return true;
    }
}
