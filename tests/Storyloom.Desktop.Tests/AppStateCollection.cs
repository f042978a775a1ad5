namespace Storyloom.Desktop.Tests;

/// <summary>Commands run in-process that use the app state and the live save store: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStateCollection
{
    public const string Name = "App state";
}
