using Storyloom.Engine.Logging;
using Storyloom.Saves;

namespace Storyloom.Player;

/// <summary>
/// Writes one of the reader's own files whole and atomically (the save store's <see cref="AtomicFile"/>,
/// open to its user alone) on a worker, one write at a time and in order, so the frame never waits
/// for the disk. A write that fails is a warning: these files only help the reader.
/// </summary>
public sealed class ReaderFileWriter
{
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;

    /// <param name="relativePath">The path from the data folder, for the messages.</param>
    public ReaderFileWriter(string dataFolder, string relativePath)
    {
        RelativePath = relativePath;
        FullPath = Path.Combine(dataFolder, relativePath);
    }

    public string FullPath { get; }

    public string RelativePath { get; }

    /// <summary>Writes <paramref name="content"/> in place of the file, or deletes it for null, after the writes before.</summary>
    public void Queue(byte[]? content)
    {
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ => Write(content), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Returns once every write asked for so far is done.</summary>
    public void WaitForWrites()
    {
        Task writes;
        lock (_gate)
        {
            writes = _writes;
        }

        writes.Wait();
    }

    private void Write(byte[]? content)
    {
        try
        {
            if (content is null)
            {
                if (File.Exists(FullPath))
                {
                    File.Delete(FullPath);
                }

                return;
            }

            AtomicFile.Write(FullPath, RelativePath, stream => stream.Write(content));
        }
        catch (Exception e) when (e is SaveFileWriteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"READER: {RelativePath} was not written ({e.Message})");
        }
    }
}
