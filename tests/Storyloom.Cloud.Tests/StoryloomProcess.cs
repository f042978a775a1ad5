using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Storyloom.Cloud.Tests;

/// <summary>The built `storyloom` command line run as a child process, its settings given through the environment as an operator would.</summary>
public static class StoryloomProcess
{
    public sealed record Result(int Code, IReadOnlyList<JsonObject> Lines, string Output, string Error);

    public static async Task<Result> RunAsync(IReadOnlyDictionary<string, string> settings, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The command line runs on this project's runtime settings and dependency list: beside the
        // server's framework, which brings the configuration libraries, the build leaves out the
        // copies the command line's own settings would look for.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.Tests.runtimeconfig.json"));
        start.ArgumentList.Add("--depsfile");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.Tests.deps.json"));
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "storyloom.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Only the settings of the test reach the child: none of the machine's own cloud settings.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("STORYLOOM_", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }

        foreach (var (key, value) in settings)
        {
            start.Environment["STORYLOOM_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"storyloom {string.Join(' ', args)} did not end within 120 s");
        }

        var text = await output;
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => JsonNode.Parse(line)!.AsObject())
            .ToList();
        return new Result(process.ExitCode, lines, text, await error);
    }
}
