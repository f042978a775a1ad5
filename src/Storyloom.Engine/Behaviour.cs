using System.Collections;
using Storyloom.Engine.Routines;

namespace Storyloom.Engine;

/// <summary>
/// A component with a life cycle. <see cref="Awake"/> runs once when its node first becomes active in a live
/// scene; <see cref="Start"/> before its first frame; <see cref="Update"/> once per frame and
/// <see cref="FixedUpdate"/> once per fixed step (50 a second) while it is enabled and its node active;
/// <see cref="OnDestroy"/> when its node is destroyed at the end of a frame. Its routines stop then too.
/// </summary>
public abstract class Behaviour : Component
{
    private List<Routine>? _routines;

    internal bool Started { get; set; }

    internal bool Registered { get; set; }

    internal bool IsDead { get; set; }

    /// <summary>Starts a routine owned by this behaviour: it runs at once up to its first wait and stops when the node is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var started = World.Routines.Start(routine, this);
        if (!started.IsDone)
        {
            (_routines ??= []).Add(started);
        }

        return started;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is not { } routines)
        {
            return;
        }

        // A stopped routine takes itself off the list: walk a list nobody edits any more.
        _routines = null;
        foreach (var routine in routines)
        {
            routine.Stop();
        }
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    private protected override void ResetEngineState()
    {
        _routines = null;
        Started = false;
        Registered = false;
        IsDead = false;
    }

    private protected override void HandleAwake()
    {
        Node.World!.Register(this);
        Awake();
    }

    private protected override void HandleEnable() => OnEnable();

    private protected override void HandleDisable() => OnDisable();

    private protected override void HandleDestroy()
    {
        try
        {
            OnDestroy();
        }
        finally
        {
            StopAllRoutines();
            IsDead = true;
        }
    }
}
