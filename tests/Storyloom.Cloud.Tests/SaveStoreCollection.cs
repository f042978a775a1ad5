namespace Storyloom.Cloud.Tests;

/// <summary>The save store is one per process; tests that create one run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SaveStoreCollection
{
    public const string Name = "save store";
}
