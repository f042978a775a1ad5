using Storyloom.Engine;

namespace Storyloom.Saves;

public sealed partial class Manager_Save
{
    /// <summary>
    /// Steps the live store's per-frame check from a scene and puts the store on the engine's clock.
    /// Put one on a node that survives scene changes, or one in each scene: only the live store is checked.
    /// </summary>
    public sealed class FrameDriver : Behaviour
    {
        private Func<float>? _clock;

        protected override void Update()
        {
            if (instance is not { } store)
            {
                return;
            }

            var frames = World.Time;
            _clock ??= ClockOf(frames);

            // The interval restarts on both paths (here and in ResetDirtyTimer), so both must read
            // the same clock; the engine's lags the wall clock after long frames.
            if (!ReferenceEquals(store.Clock, _clock))
            {
                store.Clock = _clock;
            }

            if (!ReferenceEquals(store.CloudRoutines, World.Routines))
            {
                store.CloudRoutines = World.Routines;
            }

            store.Tick(frames.Time);
        }

        // A lambda written in Update would make the compiler allocate its captured variables at
        // every call, even the calls that find the clock made already.
        private static Func<float> ClockOf(FrameClock frames) => () => frames.Time;
    }
}
