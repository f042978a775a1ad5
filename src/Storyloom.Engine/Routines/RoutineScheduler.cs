using System.Collections;

namespace Storyloom.Engine.Routines;

/// <summary>Steps the live routines in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    public int Count => _routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        if (routine.Step(_world))
        {
            _routines.Add(routine);
        }

        return routine;
    }

    public void StopAll()
    {
        foreach (var routine in _routines)
        {
            routine.Stop();
        }

        _routines.Clear();
    }

    /// <summary>The per-frame pass, after the behaviours' updates.</summary>
    internal void ResumeFrame()
    {
        // Routines started during this pass are appended and wait at least until the next frame.
        var count = _routines.Count;

        // A routine may empty the list as it runs (StopAll from inside one): the pass ends there.
        for (var i = 0; i < count && i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.Ready(_world))
            {
                routine.Step(_world);
            }
        }

        Compact();
    }

    /// <summary>The pass after the frame is drawn.</summary>
    internal void ResumeEndOfFrame()
    {
        var frame = _world.Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count && i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.WaitsForEndOfFrame(frame))
            {
                routine.Step(_world);
            }
        }

        Compact();
    }

    private void Compact() => _routines.RemoveAll(static r => r.IsDone);
}
