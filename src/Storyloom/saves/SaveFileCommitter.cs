using System.Collections.Concurrent;

namespace Storyloom.Saves;

/// <summary>
/// Takes begun writes to the disk on a thread of its own, so that the wait for the disk (the flush,
/// the rename, the folder sync) leaves the caller, and runs the store's other disk work in order with
/// them. At most one write of each file waits: a newer write of the same file replaces the waiting
/// one (it holds all of it), so what a kill can lose is bounded by what the disk takes, not by how
/// fast saves come. Files are taken in the order they first waited.
/// The thread lives only while there is work and is a foreground thread, so a process that ends
/// normally ends after the last commit. Failures of deferred writes wait to be taken by the store's
/// own thread; a write that someone waits for tells its failure to the waiter alone.
/// </summary>
internal sealed class SaveFileCommitter
{
    private readonly object _gate = new();

    // What waits, in order: a file's newest write (replaced in its slot) or a piece of other work.
    private readonly Queue<Slot> _order = new();
    private readonly Dictionary<string, Slot> _waitingByPath = new(StringComparer.Ordinal);

    // Writes replaced before their turn: their temporary files are closed and deleted on the thread.
    private readonly List<AtomicFile.PendingReplace> _replaced = [];
    private readonly ConcurrentQueue<(string FullPath, SaveFileWriteException Error)> _failures = new();
    private readonly List<CommitWatch> _watchers = [];
    private Job? _current;
    private long _made;
    private bool _running;

    // The commits' one buffer for the files they write: they run one at a time, on the commit thread.
    private readonly byte[] _writeBuffer = new byte[AtomicFile.BufferBytes];

    /// <summary>Called on the commit thread before each commit; tests use it to make a commit fail.</summary>
    internal Action<AtomicFile.PendingReplace>? BeforeCommit { get; set; }

    /// <summary>Called on the commit thread after each commit that put its file in place, with the moment the thread took it (<see cref="System.Diagnostics.Stopwatch"/> ticks); the kill test reads it.</summary>
    internal Action<AtomicFile.PendingReplace, long>? AfterCommit { get; set; }

    /// <summary>Hands a begun write to the thread; a waiting write of the same file is dropped for it.</summary>
    /// <param name="deferred">Whether its failure waits in <see cref="TryTakeFailure"/>; otherwise only <see cref="Wait"/> tells it.</param>
    public Job Enqueue(AtomicFile.PendingReplace pending, bool deferred)
    {
        lock (_gate)
        {
            var job = new Job(pending, null, ++_made, deferred);
            if (_waitingByPath.TryGetValue(pending.FullPath, out var slot))
            {
                var older = slot.Job;
                job.First = older.First;
                older.ReplacedBy = job;
                _replaced.Add(older.Pending!);
                slot.Job = job;
            }
            else
            {
                slot = new Slot(job);
                _waitingByPath[pending.FullPath] = slot;
                _order.Enqueue(slot);
            }

            StartIfIdle();
            return job;
        }
    }

    /// <summary>Runs <paramref name="work"/> on the thread once every write handed in before it is committed or has failed.</summary>
    public Task<T> Post<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            var job = new Job(null, () =>
            {
                try
                {
                    done.SetResult(work());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }, ++_made, deferred: false);
            _order.Enqueue(new Slot(job));
            StartIfIdle();
        }

        return done.Task;
    }

    /// <summary>
    /// A watch that completes once every write handed in so far is committed or has failed; the
    /// failures of those deferred writes go to it rather than to <see cref="TryTakeFailure"/>.
    /// </summary>
    public CommitWatch Watch()
    {
        lock (_gate)
        {
            var watch = new CommitWatch(_made);
            if (DoneThrough(_made))
            {
                watch.Complete();
            }
            else
            {
                _watchers.Add(watch);
            }

            return watch;
        }
    }

    /// <summary>Waits for one write (or the one that replaced it) on the caller's thread; its failure, or null.</summary>
    public SaveFileWriteException? Wait(Job job)
    {
        lock (_gate)
        {
            while (job.ReplacedBy is { } newer)
            {
                job = newer;
            }

            while (!job.Done)
            {
                Monitor.Wait(_gate);
                while (job.ReplacedBy is { } newer)
                {
                    job = newer;
                }
            }

            return job.Error;
        }
    }

    /// <summary>Whether a write of <paramref name="fullPath"/> has begun and is not on the disk yet.</summary>
    public bool IsPending(string fullPath)
    {
        lock (_gate)
        {
            return _waitingByPath.ContainsKey(fullPath) || _current?.Pending?.FullPath == fullPath;
        }
    }

    /// <summary>Whether a write or other work is waiting or under way.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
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

    private void StartIfIdle()
    {
        if (!_running)
        {
            _running = true;
            new Thread(Run) { Name = "save commits", IsBackground = false }.Start();
        }
    }

    // Every write numbered up to mark is done: none still waits or is being committed.
    private bool DoneThrough(long mark)
    {
        if (_current is { } current && current.First <= mark)
        {
            return false;
        }

        foreach (var slot in _order)
        {
            if (slot.Job.First <= mark)
            {
                return false;
            }
        }

        return true;
    }

    private void Run()
    {
        var replaced = new List<AtomicFile.PendingReplace>();
        while (true)
        {
            Job? job = null;
            lock (_gate)
            {
                replaced.AddRange(_replaced);
                _replaced.Clear();
                if (_order.Count == 0 && replaced.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                if (_order.TryDequeue(out var slot))
                {
                    job = slot.Job;
                    job.TakenAt = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (job.Pending is { } pending)
                    {
                        _waitingByPath.Remove(pending.FullPath);
                    }

                    _current = job;
                }
            }

            foreach (var dropped in replaced)
            {
                AtomicFile.Abandon(dropped);
            }

            replaced.Clear();
            if (job is not null)
            {
                Execute(job);
            }
        }
    }

    private void Execute(Job job)
    {
        try
        {
            if (job.Pending is { } pending)
            {
                BeforeCommit?.Invoke(pending);
                AtomicFile.Commit(pending, _writeBuffer);
                AfterCommit?.Invoke(pending, job.TakenAt);
            }
            else
            {
                job.Work!();
            }
        }
        catch (SaveFileWriteException e)
        {
            job.Error = e;
            if (job.Deferred)
            {
                Fail(job, e);
            }
        }
        finally
        {
            lock (_gate)
            {
                job.Done = true;
                _current = null;
                for (var i = _watchers.Count - 1; i >= 0; i--)
                {
                    if (DoneThrough(_watchers[i].Mark))
                    {
                        _watchers[i].Complete();
                        _watchers.RemoveAt(i);
                    }
                }

                Monitor.PulseAll(_gate);
            }
        }
    }

    // A failed deferred write is told to those watching it, or else waits for the store's thread.
    private void Fail(Job job, SaveFileWriteException error)
    {
        lock (_gate)
        {
            var watched = false;
            foreach (var watch in _watchers)
            {
                if (watch.Mark >= job.First)
                {
                    watch.Failures.Enqueue(error);
                    watched = true;
                }
            }

            if (watched)
            {
                return;
            }
        }

        _failures.Enqueue((job.Pending!.FullPath, error));
    }

    /// <summary>Someone waiting, off the commit thread, for the writes handed in up to <see cref="Mark"/>.</summary>
    internal sealed class CommitWatch(long mark)
    {
        private volatile bool _done;

        public long Mark { get; } = mark;

        /// <summary>Whether every write it watches is committed or has failed; <see cref="Failures"/> is then complete.</summary>
        public bool IsDone => _done;

        /// <summary>The watched deferred writes that could not be put in place.</summary>
        public ConcurrentQueue<SaveFileWriteException> Failures { get; } = new();

        public void Complete() => _done = true;
    }

    /// <summary>A place in the order; a file's slot holds its newest waiting write.</summary>
    private sealed class Slot(Job job)
    {
        public Job Job { get; set; } = job;
    }

    /// <summary>A write to commit or other work to run, numbered in the order it was handed in.</summary>
    internal sealed class Job(AtomicFile.PendingReplace? pending, Action? work, long number, bool deferred)
    {
        public AtomicFile.PendingReplace? Pending { get; } = pending;

        public Action? Work { get; } = work;

        public bool Deferred { get; } = deferred;

        /// <summary>The number of the oldest write this one stands for (those it replaced included).</summary>
        public long First { get; set; } = number;

        public Job? ReplacedBy { get; set; }

        public bool Done { get; set; }

        /// <summary>When the thread took it: a write made later is not in it.</summary>
        public long TakenAt { get; set; }

        public SaveFileWriteException? Error { get; set; }
    }
}
