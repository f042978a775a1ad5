namespace Storyloom.Desktop.Window;

/// <summary>
/// Turns what the platform knows about a button at each frame (whether it is down now, and how many
/// presses and releases its event stream saw since the last frame) into the one state the frame shows,
/// so that a press released before the next frame still shows as a press, then a release.
/// </summary>
/// <remarks>
/// A frame carries one state per button, so changes the frame could not show wait for the next ones,
/// one change a frame. The button's current state has the last word: whenever nothing is waiting, the
/// latch follows it, so a missed or extra event never leaves the button stuck. Events may reach us a
/// little before the state shows them (they are read after the window's own poll); an event that
/// disagrees with the state waits one frame for it, then is dropped.
/// </remarks>
internal sealed class PressLatch
{
    /// <summary>Changes kept waiting at most: four clicks faster than the frames, a few more are one long press.</summary>
    public const int MaximumWaiting = 8;

    private int _waiting;
    private bool _doubtful;

    /// <summary>The state the last frame showed.</summary>
    public bool Down { get; private set; }

    /// <summary>Whether the last frame's state differs from the one before.</summary>
    public bool Changed { get; private set; }

    /// <summary>The state to show this frame.</summary>
    /// <param name="down">The button's state now, as the platform reports it.</param>
    /// <param name="events">Presses and releases of the button seen since the last frame (0 without an event stream).</param>
    public bool Next(bool down, int events)
    {
        _waiting += Math.Max(0, events);
        while (_waiting > MaximumWaiting)
        {
            // Whole clicks go, so what is left still ends where the button is.
            _waiting -= 2;
        }

        // Waiting changes that end where the button is now are an even number when the shown state
        // already matches it, and odd when it does not.
        var agrees = (_waiting % 2 == 1) == (Down != down);
        if (!agrees)
        {
            if (_waiting == 0)
            {
                _waiting = 1;
            }
            else if (!_doubtful)
            {
                _doubtful = true;
                Changed = false;
                return Down;
            }
            else
            {
                _waiting--;
            }
        }

        _doubtful = false;
        Changed = _waiting > 0;
        if (Changed)
        {
            Down = !Down;
            _waiting--;
        }

        return Down;
    }
}
