namespace Storyloom.Tests.Story;

/// <summary>
/// Tests that use the process-wide app state or the live save store: they run one at a time,
/// never beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStateCollection
{
    public const string Name = "App state";
}
