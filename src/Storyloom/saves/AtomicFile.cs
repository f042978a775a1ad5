using System.Runtime.ExceptionServices;

namespace Storyloom.Saves;

/// <summary>
/// Replaces a file so that a crash, a power loss or a full disk at any moment leaves either the old
/// file or the new one: the new bytes go to a unique temporary file beside the target, reach the
/// disk, and only then are renamed over it.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private const int ReplaceAttempts = 6;

    /// <exception cref="SaveFileWriteException">Nothing was replaced; the old file is as it was.</exception>
    public static void Write(string fullPath, string relativePath, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(fullPath)!;
        var temporary = Path.Combine(folder, Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            Replace(temporary, fullPath);
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            if (e is SaveFileWriteException)
            {
                ExceptionDispatchInfo.Throw(e);
            }

            throw new SaveFileWriteException(relativePath, e.Message, e);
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
}
