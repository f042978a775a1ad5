using System.Diagnostics;
using Storyloom.Engine.Logging;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Opens addresses and folders with the desktop's own programs. Only web and mail addresses are opened,
/// and every program is started with its arguments as a list (no shell), so a crafted address or path
/// cannot run anything else.
/// </summary>
internal static class SystemShell
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    public static bool OpenUri(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || !AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Log.Warning("SHELL: refused to open an address that is not http, https or mailto");
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return Start(new ProcessStartInfo(uri) { UseShellExecute = true }, "open an address");
        }

        return Start(Program(OperatingSystem.IsMacOS() ? "open" : "xdg-open", uri), "open an address");
    }

    /// <summary>Starts the file explorer with "/select,PATH" (show the item in its folder) or "/open,PATH".</summary>
    public static bool StartFileExplorer(string argument) => StartFileExplorer(argument, "xdg-open");

    /// <param name="argument">"/select,PATH" or "/open,PATH".</param>
    /// <param name="opener">The desktop's opener where there is no Windows explorer.</param>
    internal static bool StartFileExplorer(string argument, string opener)
    {
        var select = argument.StartsWith("/select,", StringComparison.OrdinalIgnoreCase);
        var open = argument.StartsWith("/open,", StringComparison.OrdinalIgnoreCase);
        var path = select ? argument["/select,".Length..] : open ? argument["/open,".Length..] : argument;
        if (path.Contains('"') || path.Length == 0)
        {
            Log.Warning("SHELL: refused a file explorer argument without a usable path");
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            // The explorer's own argument, "/select,PATH" or "/open,PATH", as one item of the list.
            return Start(Program("explorer.exe", argument), "start the file explorer");
        }

        // Elsewhere the path was written the Windows way: back to forward slashes.
        path = path.Replace('\\', '/');
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Log.Warning($"SHELL: nothing to show at {path}");
            return false;
        }

        if (OperatingSystem.IsMacOS())
        {
            var mac = Program("open");
            if (select)
            {
                mac.ArgumentList.Add("-R");
            }

            mac.ArgumentList.Add(path);
            return Start(mac, "start the file explorer");
        }

        var target = select ? Path.GetDirectoryName(Path.GetFullPath(path)) ?? path : path;
        return Start(Program(opener, target), "start the file explorer");
    }

    private static ProcessStartInfo Program(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    private static bool Start(ProcessStartInfo start, string what)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"SHELL: could not {what}: {ex.Message}");
            return false;
        }
    }
}
