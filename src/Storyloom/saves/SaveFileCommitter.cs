using System.Collections.Concurrent;

namespace Storyloom.Saves;

/// <summary>
/// Takes begun writes to the disk one after the other, in the order they were begun, on a thread
/// of its own: the wait for the disk (the flush, the rename, the folder sync) leaves the caller.
/// The thread lives only while there is work and is a foreground thread, so a process that ends
/// normally ends after the last commit. Failures wait to be taken by the store's own thread.
/// </summary>
internal sealed class SaveFileCommitter
{
    // Each waiting write holds a temporary file open; a caller saving faster than the disk takes
    // them waits rather than piling them up.
    private const int MaxWaiting = 8;

    private readonly object _gate = new();
    private readonly Queue<AtomicFile.PendingReplace> _queue = new();
    private readonly Dictionary<string, int> _pendingByPath = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string FullPath, SaveFileWriteException Error)> _failures = new();
    private bool _running;

    /// <summary>Called on the commit thread before each commit; tests use it to make a commit fail.</summary>
    internal Action<AtomicFile.PendingReplace>? BeforeCommit { get; set; }

    public void Enqueue(AtomicFile.PendingReplace pending)
    {
        lock (_gate)
        {
            while (_queue.Count >= MaxWaiting)
            {
                Monitor.Wait(_gate);
            }

            _queue.Enqueue(pending);
            _pendingByPath[pending.FullPath] = _pendingByPath.GetValueOrDefault(pending.FullPath) + 1;
            if (!_running)
            {
                _running = true;
                new Thread(Run) { Name = "save commits", IsBackground = false }.Start();
            }
        }
    }

    /// <summary>Whether a write of <paramref name="fullPath"/> has begun and is not on the disk yet.</summary>
    public bool IsPending(string fullPath)
    {
        lock (_gate)
        {
            return _pendingByPath.ContainsKey(fullPath);
        }
    }

    /// <summary>Waits until every write begun so far is committed or has failed.</summary>
    public void WaitAll()
    {
        lock (_gate)
        {
            while (_running)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    public bool TryTakeFailure(out (string FullPath, SaveFileWriteException Error) failure) => _failures.TryDequeue(out failure);

    private void Run()
    {
        while (true)
        {
            AtomicFile.PendingReplace pending;
            bool superseded;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                pending = _queue.Dequeue();
                superseded = _queue.Any(later => later.FullPath == pending.FullPath);
                Monitor.PulseAll(_gate);
            }

            try
            {
                if (superseded)
                {
                    // A later write of the same file holds everything this one does.
                    AtomicFile.Abandon(pending);
                    continue;
                }

                BeforeCommit?.Invoke(pending);
                AtomicFile.Commit(pending);
            }
            catch (SaveFileWriteException e)
            {
                _failures.Enqueue((pending.FullPath, e));
            }
            finally
            {
                lock (_gate)
                {
                    var left = _pendingByPath[pending.FullPath] - 1;
                    if (left == 0)
                    {
                        _pendingByPath.Remove(pending.FullPath);
                    }
                    else
                    {
                        _pendingByPath[pending.FullPath] = left;
                    }
                }
            }
        }
    }
}
