namespace Storyloom.Engine.Scenes;

/// <summary>A scene number that no scene was registered under.</summary>
public sealed class SceneNotFoundException(int index, IEnumerable<int> known)
    : Exception($"no scene {index} is registered (registered: {(known.Any() ? string.Join(", ", known) : "none")})")
{
    public int Index { get; } = index;
}
