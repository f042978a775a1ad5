using Storyloom.Engine.Logging;

namespace Storyloom.Saves;

public sealed partial class Manager_Save
{
    /// <summary>
    /// Whether a save returns once its file is written to the system's cache, the wait for the disk
    /// and the rename following on a thread of their own. A save that fails at once still returns
    /// false; one whose commit fails later is told by <see cref="TryTakeLateFailure"/> and by
    /// <see cref="WaitUntilWritten"/>. Every save is on the disk before the process ends normally.
    /// Off by default: tools and tests see each file replaced when the save returns.
    /// </summary>
    public bool deferWrites
    {
        get => _settings.Facility.DeferCommits;
        set
        {
            if (value == _settings.Facility.DeferCommits)
            {
                return;
            }

            if (value)
            {
                AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            }
            else
            {
                WaitUntilWritten();
                AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
            }

            _settings.Facility.DeferCommits = value;
        }
    }

    /// <summary>
    /// Waits until every save made so far is on the disk. False when one of them could not be put in
    /// place since the failures were last taken; <see cref="lastSaveFailure"/> then says why (each is logged).
    /// </summary>
    public bool WaitUntilWritten()
    {
        WaitForDisk();
        var all = true;
        while (TryTakeLateFailure(out var reason))
        {
            all = Failed(reason);
        }

        return all;
    }

    /// <summary>
    /// The wait of a routine for every save made so far to reach the disk: the routine yields it and goes
    /// on once they are committed, while the frames go on; <see cref="DiskWait.Written"/> is then false
    /// when one of them could not be put in place (logged, and told by <see cref="lastSaveFailure"/>).
    /// Those failures are the wait's alone: <see cref="TryTakeLateFailure"/> does not see them.
    /// </summary>
    public DiskWait WhenWritten() => new(this, _settings.Facility.WatchCommits());

    /// <summary>Whether saves (or the store's other disk work) are on their way to the disk right now.</summary>
    public bool IsWriting => _settings.Facility.Committer.IsBusy;

    /// <summary>Waits until every save made so far is on the disk or has failed, leaving the failures to <see cref="TryTakeLateFailure"/>.</summary>
    public void WaitForDisk() => _settings.Facility.WaitForCommits();

    /// <summary>One deferred save that could not be put in place (logged now), oldest first; its file stays as it was.</summary>
    public bool TryTakeLateFailure(out string reason)
    {
        if (!_settings.Facility.TryTakeCommitFailure(out var failure))
        {
            reason = "";
            return false;
        }

        Log.Warning(failure.Message);
        reason = failure.Message;
        return true;
    }

    // A failure a wait for the disk took: told by lastSaveFailure like the failures of Save.
    internal bool TakeFailure(string reason) => Failed(reason);

    /// <summary>The keyed save-file facility under this store.</summary>
    internal SaveFileStore Facility => _settings.Facility;

    private void OnProcessExit(object? sender, EventArgs e) => _settings.Facility.WaitForCommits();
}
