using System.Numerics;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Scenes;

namespace Storyloom.Engine.Tests;

/// <summary>A headless host with a temporary content folder, removed when the test ends.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(SceneRegistry? scenes = null, Vector2? screen = null, string? preferencesFile = null)
    {
        Content = Directory.CreateTempSubdirectory("storyloom-content-").FullName;
        Host = new HeadlessHost(new WorldOptions { Scenes = scenes ?? new SceneRegistry(), ContentFolder = Content, PreferencesFile = preferencesFile }, screen);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string Content { get; }

    /// <summary>A root node in the active scene.</summary>
    public Node Root(string name = "Root") => World.Scenes.Active.AddRoot(name);

    public void Dispose() => Directory.Delete(Content, recursive: true);
}
