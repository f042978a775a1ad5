namespace Storyloom.Engine.Scenes;

/// <summary>The scenes an application has, by number. Scenes are built in code when they are loaded.</summary>
public sealed class SceneRegistry
{
    private readonly SortedDictionary<int, SceneEntry> _entries = [];

    public IEnumerable<SceneEntry> Entries => _entries.Values;

    /// <summary>Registers (or replaces) scene <paramref name="index"/>.</summary>
    /// <param name="preload">Picture and text resources (paths without extension) a background load decodes before building.</param>
    public SceneRegistry Register(int index, string name, Action<Scene> build, IReadOnlyList<string>? preload = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _entries[index] = new SceneEntry(index, name, build, preload ?? []);
        return this;
    }

    public bool Contains(int index) => _entries.ContainsKey(index);

    public SceneEntry Get(int index) =>
        _entries.TryGetValue(index, out var entry)
            ? entry
            : throw new SceneNotFoundException(index, _entries.Keys);
}
