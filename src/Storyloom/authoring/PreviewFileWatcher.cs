namespace Storyloom.Authoring;

/// <summary>
/// Hears edits of the previewed file (and of its picture folder) on the watcher's threads and hands
/// them to the main thread as one change once the writing has settled: editors save in bursts (a
/// truncate, some writes, often a rename over the old file), and reading in the middle of one would
/// show a broken file that is not.
/// </summary>
internal sealed class PreviewFileWatcher : IDisposable
{
    /// <summary>Quiet time after the last event before a change counts.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(200);

    private readonly List<FileSystemWatcher> _watchers = [];
    private readonly string _fileName;
    private long _lastEventTicks;
    private int _pending;

    public PreviewFileWatcher(string episodeFile, string? pictureFolder)
    {
        var full = Path.GetFullPath(episodeFile);
        _fileName = Path.GetFileName(full);

        // The folder, not the file: a save that renames a new file over the old one leaves a
        // watcher of the old file watching nothing.
        var file = new FileSystemWatcher(Path.GetDirectoryName(full)!, _fileName)
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        file.Changed += OnEvent;
        file.Created += OnEvent;
        file.Renamed += OnRenamed;
        _watchers.Add(file);

        if (pictureFolder is not null && Directory.Exists(pictureFolder))
        {
            var pictures = new FileSystemWatcher(pictureFolder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
            };
            pictures.Filters.Add("*.png");
            pictures.Filters.Add("*.jpg");
            pictures.Filters.Add("*.jpeg");
            pictures.Changed += OnEvent;
            pictures.Created += OnEvent;
            pictures.Renamed += OnEvent;
            _watchers.Add(pictures);
        }

        foreach (var watcher in _watchers)
        {
            watcher.EnableRaisingEvents = true;
        }
    }

    /// <summary>True once per settled burst of edits; cheap enough for every frame (two reads, no file work).</summary>
    public bool TakeChange()
    {
        if (Volatile.Read(ref _pending) == 0)
        {
            return false;
        }

        var quiet = DateTime.UtcNow.Ticks - Interlocked.Read(ref _lastEventTicks);
        if (quiet < Settle.Ticks)
        {
            return false;
        }

        return Interlocked.Exchange(ref _pending, 0) == 1;
    }

    public void Dispose()
    {
        foreach (var watcher in _watchers)
        {
            watcher.EnableRaisingEvents = false;
            watcher.Dispose();
        }

        _watchers.Clear();
    }

    private void OnRenamed(object sender, RenamedEventArgs e)
    {
        if (string.Equals(Path.GetFileName(e.FullPath), _fileName, StringComparison.Ordinal))
        {
            OnEvent(sender, e);
        }
    }

    private void OnEvent(object sender, FileSystemEventArgs e)
    {
        Interlocked.Exchange(ref _lastEventTicks, DateTime.UtcNow.Ticks);
        Volatile.Write(ref _pending, 1);
    }
}
