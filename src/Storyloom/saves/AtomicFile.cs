using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Storyloom.Engine.Platform;

namespace Storyloom.Saves;

/// <summary>
/// Replaces a file so that a crash, a power loss or a full disk at any moment leaves either the old
/// file or the new one: the new bytes go to a unique temporary file beside the target, reach the
/// disk, are renamed over it, and the rename itself reaches the disk.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private const int ReplaceAttempts = 6;

    // No write takes anywhere near this long, so an older temporary file is a leftover even when a
    // live process now has the id that was in its name.
    private static readonly TimeSpan StaleAge = TimeSpan.FromHours(1);

    // What the writers hand the file at a time is small (a compressed piece, a cipher block); the
    // buffer makes them few system calls.
    internal const int BufferBytes = 64 * 1024;

    /// <exception cref="SaveFileWriteException">Nothing was replaced; the old file is as it was.</exception>
    public static void Write(string fullPath, string relativePath, Action<Stream> write) => Commit(Begin(fullPath, relativePath, write));

    /// <summary>
    /// The first half of <see cref="Write"/>: the new bytes written to the temporary file, which
    /// takes them into the system's cache; <see cref="Commit"/> takes them to the disk and puts the
    /// file in place. Everything that can make a write fail at once (the folder, the rights, a full
    /// disk) fails here.
    /// </summary>
    /// <exception cref="SaveFileWriteException">Nothing was replaced; the old file is as it was and no temporary file is left.</exception>
    public static PendingReplace Begin(string fullPath, string relativePath, Action<Stream> write)
    {
        var pending = Open(fullPath, relativePath, write);
        try
        {
            pending.Writer!(pending.Stream);
            pending.Writer = null;
            pending.Stream.Flush();
            return pending;
        }
        catch (Exception e)
        {
            throw Failed(pending, e);
        }
    }

    /// <summary>
    /// Like <see cref="Begin"/>, but only the temporary file is made here (a folder in the way or closed
    /// to writing fails at once); <paramref name="write"/> runs in <see cref="Commit"/>, and
    /// <paramref name="written"/> after it, once the bytes are in the file and before they go to the disk.
    /// </summary>
    /// <exception cref="SaveFileWriteException">Nothing was replaced; the old file is as it was and no temporary file is left.</exception>
    public static PendingReplace Open(string fullPath, string relativePath, Action<Stream> write, Action<SafeFileHandle>? written = null)
    {
        var folder = Path.GetDirectoryName(fullPath)!;
        var temporary = TemporaryName(fullPath);
        FileStream file;
        try
        {
            PrivateFiles.CreateFolder(folder);

            // Unbuffered, so closing it never writes: a failed write must not write its bytes again
            // (on a full disk that throws a second time, out of the error path itself).
            file = new FileStream(temporary, PrivateFiles.CreateOptions(FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0));
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            throw new SaveFileWriteException(relativePath, e.Message, e);
        }

        return new PendingReplace(fullPath, relativePath, temporary, file) { Writer = write, Written = written };
    }

    /// <summary>Writes what is left of a begun write, takes it to the disk and renames it over its file, then syncs the folder.</summary>
    /// <param name="buffer">
    /// Where the bytes still to write gather (<see cref="BufferBytes"/> of them), for a caller that commits
    /// one file at a time and keeps it; null for a buffer of the write's own.
    /// </param>
    /// <exception cref="SaveFileWriteException">Nothing was replaced; the old file is as it was and no temporary file is left.</exception>
    public static void Commit(PendingReplace pending, byte[]? buffer = null)
    {
        try
        {
            var stream = pending.StreamOver(buffer);
            pending.Writer?.Invoke(stream);
            stream.Flush();
            pending.Written?.Invoke(pending.File.SafeFileHandle);
            pending.File.Flush(flushToDisk: true);
            pending.File.Dispose();
            Replace(pending.Temporary, pending.FullPath);
        }
        catch (Exception e)
        {
            throw Failed(pending, e);
        }

        SyncFolder(Path.GetDirectoryName(pending.FullPath)!);
    }

    /// <summary>Drops a begun write: its temporary file is closed and deleted, the file stays as it is.</summary>
    public static void Abandon(PendingReplace pending)
    {
        pending.File.Dispose();
        TryDelete(pending.Temporary);
    }

    // Closes and deletes the temporary file of a write that failed; what its buffer still held is dropped.
    private static SaveFileWriteException Failed(PendingReplace pending, Exception e)
    {
        Abandon(pending);
        return e as SaveFileWriteException ?? new SaveFileWriteException(pending.RelativePath, e.Message, e);
    }

    /// <summary>A temporary file, open, waiting for the rest of its bytes, the disk and the rename over <see cref="FullPath"/>.</summary>
    internal sealed class PendingReplace
    {
        internal PendingReplace(string fullPath, string relativePath, string temporary, FileStream file)
        {
            FullPath = fullPath;
            RelativePath = relativePath;
            Temporary = temporary;
            File = file;
        }

        public string FullPath { get; }

        public string RelativePath { get; }

        public string Temporary { get; }

        /// <summary>The temporary file itself, unbuffered.</summary>
        public FileStream File { get; }

        /// <summary>Where the bytes are written. It is never disposed: disposing would flush it, and closing <see cref="File"/> is enough.</summary>
        public Stream Stream => _stream ??= new BufferedWrites(File, new byte[BufferBytes]);

        private Stream? _stream;

        /// <summary>What is still to be written to <see cref="Stream"/> when the commit starts.</summary>
        public Action<Stream>? Writer { get; set; }

        /// <summary>Told the file's handle once every byte is written, before the flush to the disk.</summary>
        public Action<SafeFileHandle>? Written { get; set; }

        /// <summary><see cref="Stream"/>, over <paramref name="buffer"/> when it has not been written to yet.</summary>
        internal Stream StreamOver(byte[]? buffer) =>
            _stream ??= buffer is null ? Stream : new BufferedWrites(File, buffer);
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in <paramref name="folder"/>: those
    /// of processes that no longer run, and any older than a write can take.
    /// </summary>
    /// <returns>How many were deleted.</returns>
    public static int RemoveStale(string folder)
    {
        string[] candidates;
        try
        {
            candidates = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + TemporarySuffix) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        var removed = 0;
        var now = DateTime.UtcNow;
        foreach (var file in candidates)
        {
            try
            {
                if (now - File.GetLastWriteTimeUtc(file) > StaleAge || !WriterRuns(Path.GetFileName(file)))
                {
                    File.Delete(file);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another process may be removing the same leftover; the next start tries again.
            }
        }

        return removed;
    }

    // "<name>.<process id>-<random>.tmp": the process id tells a leftover from a write in progress.
    private static string TemporaryName(string fullPath) =>
        fullPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;

    // A name without a process id comes from an older version, which wrote no longer than a moment.
    private static bool WriterRuns(string name)
    {
        var stem = name[..^TemporarySuffix.Length];
        var dash = stem.LastIndexOf('-');
        var dot = stem.LastIndexOf('.', dash < 0 ? 0 : dash);
        if (dash < 0 || dot < 0 || !int.TryParse(stem.AsSpan(dot + 1, dash - dot - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
        {
            return false;
        }

        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    // On Windows a reader or a virus scanner holding the target open makes the rename fail for a
    // moment; on Unix a rename over a file never does, so a failure there is final.
    private static void Replace(string temporary, string target)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                File.Move(temporary, target, overwrite: true);
                return;
            }
            catch (Exception e) when (attempt < ReplaceAttempts && OperatingSystem.IsWindows() && e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(10 << attempt);
            }
        }
    }

    // On Unix a rename lives in the folder, which has to reach the disk too, or a power loss just
    // after can bring back the old file. Windows has no such call for folders (NTFS journals the
    // rename). The new file is complete either way, so a folder that cannot be synced is no failure.
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var descriptor = Posix.open(folder, Posix.ReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            _ = Posix.fsync(descriptor);
            _ = Posix.close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these calls: the rename stands as the file system keeps it.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has failed already; a stray temporary file is the lesser problem.
        }
    }

    private static class Posix
    {
        public const int ReadOnly = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
    }
}
