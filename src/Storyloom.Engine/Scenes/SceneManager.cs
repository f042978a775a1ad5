using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Scenes;

/// <summary>
/// Loads scenes by number. A load replaces the active scene at the end of the frame: its nodes are
/// destroyed (except those kept across scenes), then the new scene is built. A background load decodes the
/// scene's resources on a worker thread first and reports its progress each frame.
/// </summary>
public sealed class SceneManager
{
    private static readonly IReadOnlyDictionary<string, string> NoArguments = new Dictionary<string, string>();
    private readonly World _world;
    private readonly List<SceneLoad> _loading = [];
    private (SceneEntry Entry, IReadOnlyDictionary<string, string> Arguments)? _pending;

    internal SceneManager(World world, SceneRegistry registry)
    {
        _world = world;
        Registry = registry;
        Active = new Scene(world, -1, "empty", NoArguments);
        Persistent = new Scene(world, -1, "kept across scenes", NoArguments, persistent: true);
    }

    public SceneRegistry Registry { get; }

    /// <summary>The active scene; before any load, an empty scene numbered -1 that tests and tools can fill.</summary>
    public Scene Active { get; private set; }

    public int ActiveIndex => Active.Index;

    /// <summary>Holds the root nodes kept across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Background loads not yet active.</summary>
    public IReadOnlyList<SceneLoad> Loading => _loading;

    /// <summary>Loads a scene: at the end of the current frame, or at once between frames.</summary>
    public void Load(int index, IReadOnlyDictionary<string, string>? arguments = null)
    {
        var entry = Registry.Get(index);
        var args = arguments ?? NoArguments;
        foreach (var load in _loading)
        {
            load.IsCancelled = true;
        }

        _loading.Clear();
        if (_world.InFrame)
        {
            _pending = (entry, args);
        }
        else
        {
            Activate(entry, args);
        }
    }

    /// <summary>Starts loading a scene in the background; yield the result from a routine to wait for it.</summary>
    public SceneLoad LoadAsync(int index, IReadOnlyDictionary<string, string>? arguments = null)
    {
        var entry = Registry.Get(index);
        var load = new SceneLoad(entry, arguments ?? NoArguments, _world.Time.FrameCount);
        if (entry.Preload.Count > 0)
        {
            var resources = _world.Resources;
            load.Preloading = Task.Run(() =>
            {
                foreach (var path in entry.Preload)
                {
                    resources.Preload(path);
                    Interlocked.Increment(ref load.Decoded);
                }
            });
        }

        _loading.Add(load);
        return load;
    }

    /// <summary>Loads the active scene again, with the same arguments.</summary>
    public void ReloadActive()
    {
        if (Active.Index < 0)
        {
            throw new InvalidOperationException("no scene was loaded yet, so there is none to reload");
        }

        Load(Active.Index, Active.Arguments);
    }

    internal void MoveToPersistent(Node node) => node.MoveToScene(Persistent, survives: true);

    /// <summary>End of frame: a pending load replaces the scene; otherwise the first finished background load does.</summary>
    internal void EndOfFrame()
    {
        if (_pending is { } pending)
        {
            _pending = null;
            Activate(pending.Entry, pending.Arguments);
            return;
        }

        if (_loading.Count == 0)
        {
            return;
        }

        foreach (var load in _loading)
        {
            var total = load.Entry.Preload.Count;
            var decoded = Volatile.Read(ref load.Decoded);
            load.Progress = total == 0 ? 0.9f : 0.9f * decoded / total;
        }

        var first = _loading[0];
        // Ready once every preload is decoded, as the progress shows, without waiting for the worker task to
        // wind down; a task that ended early (a failed preload) does not hold the scene back for ever.
        var decodedAll = Volatile.Read(ref first.Decoded) >= first.Entry.Preload.Count;
        var ready = (decodedAll || (first.Preloading?.IsCompleted ?? true)) && _world.Time.FrameCount > first.StartFrame;
        if (!ready || !first.AllowActivation)
        {
            return;
        }

        _loading.RemoveAt(0);
        Activate(first.Entry, first.Arguments);
        first.Progress = 1;
        first.IsDone = true;
    }

    private void Activate(SceneEntry entry, IReadOnlyDictionary<string, string> arguments)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray())
        {
            root.DestroyNow(_world);
        }

        var scene = new Scene(_world, entry.Index, entry.Name, arguments);
        Active = scene;
        try
        {
            entry.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"SCENE: building scene {entry.Index} ({entry.Name}) failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }
}
