using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// One branch of a condition passage, or one unlock condition of a choice (whose target is empty).
/// State: when adding a field, update the copy in <see cref="Passage"/> and the serialisation.
/// </summary>
public sealed class Condition
{
    [JsonConstructor]
    internal Condition()
    {
    }

    public Condition(string _target, string? _expression)
    {
        target = _target;
        expression = _expression;
    }

    /// <summary>Expression text; absent (null) for the default branch of a condition passage.</summary>
    public string? expression { get; set; }

    /// <summary>Id of the passage the branch leads to.</summary>
    public string target { get; set; } = "";
}
