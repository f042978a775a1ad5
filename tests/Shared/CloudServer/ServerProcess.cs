using System.Collections.Concurrent;
using System.Diagnostics;

namespace Storyloom.Cloud.Testing;

/// <summary>
/// The built cloud server (`dotnet Storyloom.Cloud.dll`) as a child process on a free loopback port, with the
/// rate limit set aside, so it can be measured or killed like a deployed one. The server tests and the load
/// bench both compile this one file.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <param name="apiKey">The key the server accepts.</param>
    /// <param name="settings">Configuration keys (`Cloud:Store`, ...) that put the server on its store.</param>
    public static async Task<ServerProcess> StartAsync(string apiKey, IReadOnlyDictionary<string, string?> settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.dll"));
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");

        // Secrets go through the environment, where other users' process listings cannot see them.
        start.Environment["Cloud__ApiKey"] = apiKey;
        start.Environment["Cloud__RateLimit__PermitLimit"] = "0";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        foreach (var (key, value) in settings)
        {
            start.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = new ConcurrentQueue<string>();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            output.Enqueue(line);
            const string marker = "Now listening on: ";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                listening.TrySetResult(new Uri(line[(at + marker.Length)..].Trim()));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                output.Enqueue(line);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var first = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
            var store = settings.TryGetValue("Cloud:Store", out var name) ? name : "its default store";
            throw new InvalidOperationException($"the server on {store} did not start listening:\n" + string.Join('\n', output));
        }

        return new ServerProcess(process, await listening.Task);
    }

    /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }
}
