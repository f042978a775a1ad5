using System.Globalization;
using System.Text;

namespace Storyloom.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a log file and rotates it when it grows past a size, keeping a
/// fixed number of older files (name.1.log is the newest of them), so the log never grows without bound.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private StreamWriter? _writer;

    public FileLogSink(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string Path => _path;

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Log.Tag(level)}] {message}");
        lock (_gate)
        {
            try
            {
                var writer = _writer ??= Open();
                writer.WriteLine(line);
                writer.Flush();
                if (writer.BaseStream.Length >= _maxBytes)
                {
                    Rotate();
                }
            }
            catch (IOException)
            {
                // A log that cannot be written must never take the app down with it.
                _writer?.Dispose();
                _writer = null;
            }
            catch (UnauthorizedAccessException)
            {
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private StreamWriter Open()
    {
        var folder = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    private string Numbered(int n) =>
        System.IO.Path.ChangeExtension(_path, null) + "." + n.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(_path);

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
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
