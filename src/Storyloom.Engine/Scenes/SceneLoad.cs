namespace Storyloom.Engine.Scenes;

/// <summary>
/// A scene loading in the background. <see cref="Progress"/> runs from 0 to 0.9 while its resources are
/// decoded and reaches 1 when the scene is built and active; <see cref="IsDone"/> turns true then. With
/// <see cref="AllowActivation"/> false the load waits at 0.9 until it is set.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneEntry entry, IReadOnlyDictionary<string, string> arguments, int startFrame)
    {
        Entry = entry;
        Arguments = arguments;
        StartFrame = startFrame;
    }

    public int SceneIndex => Entry.Index;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowActivation { get; set; } = true;

    /// <summary>Set when the load was superseded by another scene change before it activated.</summary>
    public bool IsCancelled { get; internal set; }

    internal SceneEntry Entry { get; }

    internal IReadOnlyDictionary<string, string> Arguments { get; }

    internal int StartFrame { get; }

    internal int Decoded;

    internal Task? Preloading { get; set; }
}
