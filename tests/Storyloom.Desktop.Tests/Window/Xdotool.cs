using System.Diagnostics;

namespace Storyloom.Desktop.Tests.Window;

/// <summary>Sends real pointer events to the display through the xdotool program.</summary>
internal static class Xdotool
{
    public static string? Path { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => System.IO.Path.Combine(folder, "xdotool"))
        .FirstOrDefault(File.Exists);

    /// <summary>Runs xdotool and gives its output; throws when it fails.</summary>
    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Path ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish");
        }

        // xdotool search exits 1 when it finds nothing: no output then.
        if (process.ExitCode != 0 && !(arguments[0] == "search" && process.ExitCode == 1))
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} exited {process.ExitCode}: {error.Result}");
        }

        return output.Result;
    }
}
