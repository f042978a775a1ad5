using System.Collections;
using Storyloom.Engine.Logging;

namespace Storyloom.Saves;

/// <summary>
/// A routine's wait for the saves made before it to reach the disk (<see cref="Manager_Save.WhenWritten"/>):
/// yield it from a routine, which then goes on at the first frame after the last of them is committed,
/// the frame itself never waiting. <see cref="Written"/> then tells whether all of them were put in place.
/// </summary>
public sealed class DiskWait : IEnumerator
{
    private readonly Manager_Save _store;
    private readonly SaveFileCommitter.CommitWatch _watch;

    internal DiskWait(Manager_Save store, SaveFileCommitter.CommitWatch watch)
    {
        _store = store;
        _watch = watch;
    }

    /// <summary>Whether the wait is over.</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// Once done: whether every save made before the wait is on the disk. When one could not be put in
    /// place, it is logged and <see cref="Manager_Save.lastSaveFailure"/> says why.
    /// </summary>
    public bool Written { get; private set; } = true;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext()
    {
        if (IsDone)
        {
            return false;
        }

        if (!_watch.IsDone)
        {
            return true;
        }

        IsDone = true;
        while (_watch.Failures.TryDequeue(out var failure))
        {
            Log.Warning(failure.Message);
            Written = _store.TakeFailure(failure.Message);
        }

        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
