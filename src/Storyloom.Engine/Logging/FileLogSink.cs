using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Storyloom.Engine.Platform;

namespace Storyloom.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a log file and rotates it when it grows past a size, keeping a fixed number
/// of older files (name.1.log is the newest of them), so the log never grows without bound.
/// <para>
/// Several processes may share one data folder and so one log file: every record (a line, or a line with the
/// stack of its exception under it) is written whole at the file's current end in one write, under a lock on
/// the file, so records of different processes never mix. A file that cannot be written (a full disk, a
/// read-only folder) never fails the caller: its lines are dropped, standard error is told once, and the
/// file is tried again a little later.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How long a failed file is left alone before the next line tries it again.</summary>
    internal static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    // Sinks of one process writing the same file must take turns: file locks exclude other processes only,
    // and closing any handle of a file releases this process's locks on it.
    private static readonly ConcurrentDictionary<string, object> PathGates = new(StringComparer.Ordinal);

    // A byte far past any real end of the file: locking it excludes the other writers without blocking readers.
    private const long LockOffset = long.MaxValue / 2;
    // Another writer holds the lock for microseconds, but a busy machine may pause it for a while.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly object _gate;
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly Func<Stream> _open;
    private readonly Func<long> _clock;
    private Stream? _stream;
    private byte[] _buffer = new byte[512];
    private long _dropped;
    private long _retryAt;
    private int _lockTimeouts;

    public FileLogSink(string path, long maxBytes = 1 << 20, int keep = 3)
        : this(path, null, null, maxBytes, keep)
    {
    }

    /// <param name="open">Opens the file for appending (tests put a failing stream there).</param>
    /// <param name="clock">Milliseconds of a monotonic clock (tests move it to reach the retry).</param>
    internal FileLogSink(string path, Func<Stream>? open, Func<long>? clock, long maxBytes = 1 << 20, int keep = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        _path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keep = keep;
        _open = open ?? OpenFile;
        _clock = clock ?? (static () => Environment.TickCount64);
        _gate = PathGates.GetOrAdd(_path, static _ => new object());
    }

    public string Path => _path;

    /// <summary>Lines lost since the file last failed, not yet reported in it.</summary>
    internal long Dropped => _dropped;

    public void Write(LogLevel level, string message) => Append(level, message, null);

    public void Write(LogLevel level, string message, Exception exception) => Append(level, message, exception);

    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    private void Append(LogLevel level, string message, Exception? exception)
    {
        var record = Format(DateTime.Now, level, message, exception);
        lock (_gate)
        {
            if (_dropped > 0 && _clock() < _retryAt)
            {
                _dropped++;
                return;
            }

            try
            {
                if (_dropped > 0)
                {
                    var notice = Format(DateTime.Now, LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                        $"LOG: {_dropped} lines were dropped while this file could not be written"), null);
                    WriteRecord(notice + record);
                    _dropped = 0;
                    StandardError.TryWriteLine($"[info] the log file {_path} is written again");
                }
                else
                {
                    WriteRecord(record);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Drop(ex);
            }
        }
    }

    private static string Format(DateTime time, LogLevel level, string message, Exception? exception)
    {
        var sb = new StringBuilder(message.Length + 32);
        sb.Append(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} [{Log.Tag(level)}] ").Append(message).Append('\n');
        if (exception is not null)
        {
            // The stack goes under the line, indented, so a reader (or grep) still sees one line per event.
            foreach (var line in exception.ToString().Split('\n'))
            {
                sb.Append("    ").Append(line.TrimEnd('\r')).Append('\n');
            }
        }

        return sb.ToString();
    }

    private void WriteRecord(string record)
    {
        var count = Utf8.GetMaxByteCount(record.Length);
        if (_buffer.Length < count)
        {
            _buffer = new byte[Math.Max(count, _buffer.Length * 2)];
        }

        count = Utf8.GetBytes(record, _buffer);
        var stream = Current();
        var locked = Lock(stream);
        if (IsStale(stream))
        {
            // Another process rotated the file away under us: write to the new one.
            Release(stream, locked);
            Close();
            stream = Current();
            locked = Lock(stream);
        }

        long start = -1;
        var rotated = false;
        try
        {
            start = stream.Seek(0, SeekOrigin.End);
            stream.Write(_buffer, 0, count);
            stream.Flush();
            start = -1;
            if (stream.Length >= _maxBytes)
            {
                // Still under the file lock: no other process appends while the files move.
                rotated = true;
                TryRotate();
            }
        }
        catch when (start >= 0)
        {
            // A full disk may take part of the record: cut it off, so the file never holds half a line.
            TryTruncate(stream, start);
            throw;
        }
        finally
        {
            Release(stream, locked);
            if (rotated)
            {
                Close();
            }
        }
    }

    private Stream Current() => _stream ??= _open();

    private void Drop(Exception ex)
    {
        Close();
        if (_dropped == 0)
        {
            StandardError.TryWriteLine($"[warn] cannot write the log file {_path} ({ex.Message}): log lines are dropped until it can be written again");
        }

        _dropped++;
        _retryAt = _clock() + (long)RetryAfter.TotalMilliseconds;
    }

    private void Close()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The stream is unbuffered, so nothing is lost; the handle is gone either way.
        }
    }

    private bool Lock(Stream stream)
    {
        // Region locks are unsupported on macOS; there records of processes sharing a file may interleave.
        if (stream is not FileStream file || _lockTimeouts >= 3 || OperatingSystem.IsMacOS())
        {
            return false;
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < LockPatience)
        {
            try
            {
                file.Lock(LockOffset, 1);
                _lockTimeouts = 0;
                return true;
            }
            catch (IOException)
            {
                // Another process is writing its record: they take microseconds.
                Thread.Sleep(1);
            }
            catch (PlatformNotSupportedException)
            {
                _lockTimeouts = int.MaxValue / 2;
                return false;
            }
        }

        // A file system without locks, or a writer that hangs: write unlocked rather than stall every line.
        _lockTimeouts++;
        return false;
    }

    private static void Release(Stream stream, bool locked)
    {
        if (!locked || OperatingSystem.IsMacOS())
        {
            return;
        }

        try
        {
            ((FileStream)stream).Unlock(LockOffset, 1);
        }
        catch (IOException)
        {
            // Closing the handle releases the lock anyway.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private bool IsStale(Stream stream)
    {
        if (stream is not FileStream)
        {
            return false;
        }

        // A full file is one that its last writer rotated away: the writer that fills the current file rotates
        // it before letting go of the lock. Lines have no fixed length, but a test's lines may, and then an old
        // file and the current one are of equal length for an instant; the size tells them apart where the
        // length comparison cannot.
        var info = new FileInfo(_path);
        return !info.Exists || info.Length != stream.Length || stream.Length >= _maxBytes;
    }

    private static void TryTruncate(Stream stream, long length)
    {
        try
        {
            stream.SetLength(length);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ObjectDisposedException)
        {
            // The half line stays; the next record still starts on a line of its own after a retry.
        }
    }

    // The log names what the reader read: a folder it makes and the file are the user's alone from
    // the start, and a file an older version left open to others is closed to them.
    private FileStream OpenFile()
    {
        var folder = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            PrivateFiles.CreateFolder(folder);
        }

        // Unbuffered: a record goes to the file in one write, and a failed write leaves nothing behind to flush.
        var stream = new FileStream(_path, PrivateFiles.CreateOptions(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
        PrivateFiles.Restrict(_path);
        return stream;
    }

    private string Numbered(int n) =>
        System.IO.Path.ChangeExtension(_path, null) + "." + n.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(_path);

    private void TryRotate()
    {
        try
        {
            Rotate();
        }
        catch (IOException)
        {
            // The record is written; a writer of another process that rotated the same files first wins, and
            // the next record goes to whatever file is current.
        }
    }

    private void Rotate()
    {
        if (_keep == 0)
        {
            File.Delete(_path);
            return;
        }

        File.Delete(Numbered(_keep));
        for (var n = _keep - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n)))
            {
                File.Move(Numbered(n), Numbered(n + 1));
            }
        }

        File.Move(_path, Numbered(1));
    }
}
