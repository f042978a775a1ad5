using System.Collections.Concurrent;
using System.Diagnostics;

namespace Storyloom.Cloud.Testing;

/// <summary>
/// The built cloud server (`dotnet Storyloom.Cloud.dll`, or another host of it) as a child process on a
/// free loopback port, with the rate limits set aside unless the settings ask for them, so it can be
/// measured, stopped or killed like a deployed one. The server tests and the load bench both compile
/// this one file.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address, ConcurrentQueue<string> output)
    {
        _process = process;
        Address = address;
        Output = output;
    }

    public Uri Address { get; }

    /// <summary>Every line the process wrote to its standard output and error.</summary>
    public ConcurrentQueue<string> Output { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>The processor time (user and system) the process has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <param name="apiKey">The key the server accepts.</param>
    /// <param name="settings">Configuration keys (`Cloud:Store`, ...) that put the server on its store.</param>
    /// <param name="program">The dll to run; the server's own by default.</param>
    /// <param name="arguments">Arguments before the settings (a bench host's mode).</param>
    public static async Task<ServerProcess> StartAsync(string apiKey, IReadOnlyDictionary<string, string?> settings, string? program = null, IEnumerable<string>? arguments = null)
    {
        var (process, output, listening) = Launch(apiKey, settings, program, arguments);
        var first = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit();
            process.Dispose();
            var store = settings.TryGetValue("Cloud:Store", out var name) ? name : "its default store";
            throw new InvalidOperationException($"the server on {store} did not start listening:\n" + string.Join('\n', output));
        }

        return new ServerProcess(process, await listening.Task, output);
    }

    /// <summary>Runs a server that is expected to stop by itself (a start that fails); its exit code and every line it wrote.</summary>
    public static async Task<(int ExitCode, IReadOnlyList<string> Output)> RunToExitAsync(string apiKey, IReadOnlyDictionary<string, string?> settings, TimeSpan timeout)
    {
        var (process, output, _) = Launch(apiKey, settings, null, null);
        using (process)
        {
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                await process.WaitForExitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill();
                await process.WaitForExitAsync();
                throw new TimeoutException("the server did not stop by itself:\n" + string.Join('\n', output));
            }

            // The exit can come before the last lines are read.
            process.WaitForExit();
            return (process.ExitCode, output.ToArray());
        }
    }

    /// <summary>SIGTERM: the stop a service manager or a container runtime asks for.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -TERM {_process.Id} exited with {kill.ExitCode}");
        }
    }

    /// <summary>The exit code, once the process has ended within <paramref name="timeout"/>.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token);
        _process.WaitForExit();
        return _process.ExitCode;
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

    private static (Process Process, ConcurrentQueue<string> Output, TaskCompletionSource<Uri> Listening) Launch(
        string apiKey, IReadOnlyDictionary<string, string?> settings, string? program, IEnumerable<string>? arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program ?? Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.dll"));
        foreach (var argument in arguments ?? [])
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add("--urls=http://127.0.0.1:0");

        // Secrets go through the environment, where other users' process listings cannot see them.
        start.Environment["Cloud__ApiKey"] = apiKey;
        start.Environment["Cloud__RateLimit__PermitLimit"] = "0";
        start.Environment["Cloud__RateLimit__AddressPermitLimit"] = "0";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        start.Environment["Logging__LogLevel__Storyloom.Cloud.Health.ShutdownDrain"] = "Information";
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

            // The log is JSON lines; the address ends at the message's closing quote. With a metrics
            // port the first address named is the save port (the settings' URLs come first).
            const string marker = "Now listening on: ";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var address = line[(at + marker.Length)..];
                var end = address.IndexOfAny(['"', ' ']);
                listening.TrySetResult(new Uri(end < 0 ? address.Trim() : address[..end]));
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
        return (process, output, listening);
    }
}
