using System.Text.Json.Nodes;

namespace Storyloom.Authoring;

/// <summary>What lint knows about an episode file besides its text.</summary>
internal sealed class EpisodeLintContext
{
    /// <summary>Globals that arrive from earlier episodes of the series without being declared here, with their kinds.</summary>
    public IReadOnlyDictionary<string, Variables.VariableType> Carried { get; init; } = new Dictionary<string, Variables.VariableType>();

    /// <summary>Where pictures are looked up; null checks no pictures.</summary>
    public PictureIndex? Pictures { get; init; }

    /// <summary>The choice statistics of the episode and their file's name, or null to leave them unchecked.</summary>
    public (JsonObject Tree, string File, string Text)? Statistics { get; init; }

    /// <summary>French files keep French typography.</summary>
    public bool French { get; init; }
}
