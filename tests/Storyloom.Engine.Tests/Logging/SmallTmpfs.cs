using System.Diagnostics;

namespace Storyloom.Engine.Tests.Logging;

/// <summary>A tmpfs of a few kilobytes, mounted for one test (Linux, as root), to run a real disk out of room.</summary>
internal sealed class SmallTmpfs : IDisposable
{
    private SmallTmpfs(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <param name="inodes">How many files and folders it can hold, the root among them; unbounded when null.</param>
    public static SmallTmpfs Mount(string parent, string size, int? inodes = null)
    {
        var path = System.IO.Path.Combine(parent, "tmpfs");
        Directory.CreateDirectory(path);
        var options = "size=" + size + (inodes is { } count ? ",nr_inodes=" + count : "");
        if (Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path) != 0)
        {
            throw new InvalidOperationException($"could not mount a tmpfs on {path}");
        }

        return new SmallTmpfs(path);
    }

    /// <summary>Whether this process may mount one (root on Linux, with the right to mount).</summary>
    public static bool CanMount()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }

        var probe = Directory.CreateTempSubdirectory("storyloom-tmpfs-probe-");
        try
        {
            // Disposal at the end of the try block unmounts the disk before the finally block
            // deletes its parent folder.
            using var disk = Mount(probe.FullName, "4k");
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            probe.Delete(recursive: true);
        }
    }

    public void Dispose() => Run("umount", Path);

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            // ArgumentList quotes each entry itself, so a path with spaces stays one argument.
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
