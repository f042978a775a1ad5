namespace Storyloom.Engine.Scenes;

/// <summary>A registered scene: its number, its name, the code that builds it and the resources a background load decodes first.</summary>
public sealed record SceneEntry(int Index, string Name, Action<Scene> Build, IReadOnlyList<string> Preload);
