using System.Collections;
using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine;

/// <summary>
/// The running application: scenes, behaviours, routines, tweens, input, layout and drawing, stepped one
/// frame at a time by a host. Each <see cref="Frame"/> runs, in order: input, pending starts, fixed steps,
/// pointer events, updates, routines, tweens, layout, drawing, end-of-frame routines, then
/// the destruction of nodes destroyed during the frame and any scene change.
/// </summary>
public sealed class World
{
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Node> _pendingDestroy = [];
    private readonly List<Texture> _releasable = [];
    private readonly InputFrame _raw = new();
    private readonly UiSystem _ui;
    private bool _walking;
    private bool _deadBehaviours;
    private bool _quitRequested;

    public World(IPlatform platform, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Platform = platform;
        Options = options;
        Routines = new RoutineScheduler(this);
        // A host that draws nothing needs the pictures' sizes, not their pixels.
        Resources = options.Resources ?? new ResourceStore(options.ContentFolder, decodesOnDemand: !platform.DrawsFrames);
        Preferences = new Preferences(options.PreferencesFile);
        Fonts = new FontLibrary(options.Font);
        Scenes = new SceneManager(this, options.Scenes);
        Tweens = new Tweener(Failures);
        ScreenSize = platform.ScreenSize;
        _ui = new UiSystem(this);
    }

    public IPlatform Platform { get; }

    public WorldOptions Options { get; }

    public FrameClock Time { get; } = new();

    public InputState Input { get; } = new();

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public ResourceStore Resources { get; }

    public Preferences Preferences { get; }

    public FontLibrary Fonts { get; }

    /// <summary>This world's pictures drawn in code.</summary>
    public ProceduralArt Art { get; } = new();

    /// <summary>The tween runner, stepped once a frame with the frame's duration after the routines.</summary>
    public Tweener Tweens { get; }

    /// <summary>Where the frame loop's caught failures are logged, each repeating one once with a count.</summary>
    internal FailureLog Failures { get; } = new();

    public DeviceInfo Device => Platform.Device;

    /// <summary>The drawing area in pixels, as of the start of this frame.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The last frame's drawing (built when the host draws, or when <see cref="BuildDrawList"/> is set).</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Build the draw list even when the host does not draw (tools and tests that inspect it).</summary>
    public bool BuildDrawList { get; set; }

    /// <summary>Inside <see cref="Frame"/>: scene loads wait for its end.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Quit was asked (by a screen or by the host).</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>The node that has the keyboard (a text input being edited), if any.</summary>
    public Component? Focused => _ui.Focused;

    /// <summary>The root nodes, in drawing order: the active scene's, then those kept across scenes.</summary>
    public IEnumerable<Node> Roots => Scenes.Active.Roots.Concat(Scenes.Persistent.Roots);

    /// <summary>Starts a routine owned by no node: it runs until it ends or is stopped.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine);

    /// <summary>Finds a node by path from the roots of the active scene, then of the kept nodes.</summary>
    public Node? Find(string path) => Scenes.Active.Find(path) ?? Scenes.Persistent.Find(path);

    /// <summary>Finds the first node of this name anywhere, depth first.</summary>
    public Node? FindDescendant(string name) => Scenes.Active.FindDescendant(name) ?? Scenes.Persistent.FindDescendant(name);

    public T? FindComponent<T>()
        where T : class => Scenes.Active.FindComponent<T>() ?? Scenes.Persistent.FindComponent<T>();

    /// <summary>Gives the keyboard to a text input (or another focusable component).</summary>
    public void Focus(Component component) => _ui.Focus(component);

    /// <summary>Takes the keyboard away from a component, if it has it.</summary>
    public void Unfocus(Component component)
    {
        if (ReferenceEquals(_ui.Focused, component))
        {
            _ui.Focus(null);
        }
    }

    public void Quit()
    {
        _quitRequested = true;
        Platform.Quit();
    }

    public bool OpenUri(string uri) => Platform.OpenUri(uri);

    public bool StartFileExplorer(string argument) => Platform.StartFileExplorer(argument);

    /// <summary>Runs one frame that stands for <paramref name="deltaSeconds"/> seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("a frame is already running");
        }

        InFrame = true;
        try
        {
            Time.Advance(deltaSeconds);
            Failures.Tick(Time.TimeAsDouble);
            ScreenSize = Platform.ScreenSize;
            _raw.Clear();
            Platform.ReadInput(_raw);
            Input.BeginFrame(_raw);
            _ui.ApplyCanvases();
            RunStarts();
            while (Time.FixedAccumulator >= FrameClock.FixedDeltaTime - 1e-6)
            {
                Time.FixedAccumulator -= FrameClock.FixedDeltaTime;
                Time.AdvanceFixed();
                RunBehaviours(static b => b.RunFixedUpdate(), "FIXED UPDATE");
            }

            _ui.ProcessInput();
            if (Input.BackPressed && Scenes.Active.QuitOnEscape)
            {
                Quit();
            }

            RunBehaviours(static b => b.RunUpdate(), "UPDATE");
            Routines.ResumeFrame();
            Tweens.Update(Time.DeltaTime);

            _walking = true;
            try
            {
                _ui.Layout();
                if (Platform.DrawsFrames || BuildDrawList)
                {
                    _ui.Compose(DrawList);
                }
            }
            finally
            {
                _walking = false;
            }

            if (Platform.DrawsFrames)
            {
                Platform.Present(DrawList);
            }

            Routines.ResumeEndOfFrame();
            ProcessDestroys();
            Scenes.EndOfFrame();
            ProcessDestroys();
            ReleaseTextures();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Destroys every node at once (their OnDestroy runs), stops routines and kills tweens: the host is closing.</summary>
    public void Shutdown()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("shut down between frames, not inside one");
        }

        foreach (var root in Roots.ToList())
        {
            root.DestroyNow(this);
        }

        Routines.StopAll();
        Tweens.KillAll();
        ProcessDestroys();
        Failures.Flush();
    }

    /// <summary>Lays the tree out now, outside the frame loop (tools that measure before the first frame).</summary>
    public void LayoutNow()
    {
        ScreenSize = Platform.ScreenSize;
        _ui.ApplyCanvases();
        _walking = true;
        try
        {
            _ui.Layout();
        }
        finally
        {
            _walking = false;
        }
    }

    internal void GuardStructure()
    {
        if (_walking)
        {
            throw new InvalidOperationException("the tree cannot change while it is being laid out or drawn");
        }
    }

    internal void Register(Behaviour behaviour)
    {
        if (behaviour.Registered)
        {
            return;
        }

        behaviour.Registered = true;
        _behaviours.Add(behaviour);
        _pendingStart.Add(behaviour);
    }

    /// <summary>Wakes a component of an active node: Awake once, then OnEnable if it is enabled.</summary>
    internal void Wake(Component component)
    {
        if (!component.Awakened)
        {
            component.Awakened = true;
            Guard(component.RunAwake, "AWAKE", component);
            if (component.Node.IsDestroyed || !component.Node.ActiveInHierarchy)
            {
                return;
            }
        }

        if (component.Enabled && !component.EnabledInWorld)
        {
            component.EnabledInWorld = true;
            Guard(component.RunEnable, "ENABLE", component);
        }
    }

    internal void Sleep(Component component)
    {
        if (component.EnabledInWorld)
        {
            component.EnabledInWorld = false;
            Guard(component.RunDisable, "DISABLE", component);
        }
    }

    internal void RefreshEnabled(Component component)
    {
        if (component.Enabled)
        {
            Wake(component);
        }
        else
        {
            Sleep(component);
        }
    }

    internal void Retire(Component component)
    {
        Sleep(component);
        if (component.Awakened)
        {
            Guard(component.RunDestroyed, "DESTROY", component);
        }

        component.RunLeaveWorld(this);
        Tweens.Kill(component);
        if (component is RectTransform)
        {
            // The rectangle is every node's first component: the node itself goes with it.
            Tweens.Kill(component.Node);
        }

        _ui.Forget(component);
        Failures.Forget(component);
        if (component is Behaviour)
        {
            _deadBehaviours = true;
        }
    }

    internal void QueueDestroy(Node node) => _pendingDestroy.Add(node);

    internal void TextureUnused(Texture texture)
    {
        if (!texture.Permanent)
        {
            _releasable.Add(texture);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Behaviours woken by a Start wait for the next frame's pass.
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _pendingStart[i];
            if (behaviour.IsDead || behaviour.Started)
            {
                continue;
            }

            if (!behaviour.IsActiveAndEnabled)
            {
                // Started later, on the first frame it is enabled.
                _pendingStart.Add(behaviour);
                continue;
            }

            Guard(behaviour.RunStart, "START", behaviour);
        }

        _pendingStart.RemoveRange(0, count);
    }

    /// <summary>Runs a pass over the started, live and enabled behaviours; those added during the pass wait for the next.</summary>
    private void RunBehaviours(Action<Behaviour> pass, string what)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour.Started && !behaviour.IsDead && behaviour.IsActiveAndEnabled)
            {
                try
                {
                    pass(behaviour);
                }
                catch (Exception ex)
                {
                    Report(what, behaviour, ex);
                }
            }
        }
    }

    private void ProcessDestroys()
    {
        // OnDestroy may destroy more nodes: keep going until none is left.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            _pendingDestroy[i].DestroyNow(this);
        }

        _pendingDestroy.Clear();
        if (_deadBehaviours)
        {
            _deadBehaviours = false;
            _behaviours.RemoveAll(static b => b.IsDead || b.Node.IsDestroyed);
        }
    }

    private void ReleaseTextures()
    {
        if (_releasable.Count == 0)
        {
            return;
        }

        foreach (var texture in _releasable)
        {
            if (texture.Users == 0)
            {
                Platform.ReleaseTexture(texture);
            }
        }

        _releasable.Clear();
    }

    private void Guard(Action action, string what, Component component)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Report(what, component, ex);
        }
    }

    private void Report(string what, Component component, Exception ex) =>
        Failures.Report(component, what, ex, (what, component, ex),
            static s => $"{s.what}: {s.component.GetType().Name} of '{s.component.Node.Path}' failed: {s.ex.GetType().Name}: {s.ex.Message}");
}
