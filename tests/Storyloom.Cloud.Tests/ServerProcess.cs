/*
 * Starts the server's dll with its settings in environment variables and learns the address from
 * its console output. StartAsync returns only once the server has reported that it is listening,
 * so a caller can connect at once; otherwise it throws with the output collected so far. The
 * instance then owns the process, and either Kill or Dispose ends it.
 */
using System.Diagnostics;

namespace Storyloom.Cloud.Tests;

/// <summary>The built server run as a child process (`dotnet Storyloom.Cloud.dll`), so it can be killed like a real one.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string backend, string dataDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the output.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");

        // Secrets go through the environment, where other users' process listings cannot see them.
        start.Environment["Cloud__ApiKey"] = CloudServer.ApiKey;
        start.Environment["Cloud__RateLimit__PermitLimit"] = "0";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        // The line with the address is an Information message of this category; the Warning
        // default above would suppress it and the start would time out.
        start.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        foreach (var (key, value) in CloudBackend.Settings(backend, dataDir))
        {
            // Environment variable names use a double underscore for the colon: Cloud:DataDir
            // becomes Cloud__DataDir.
            start.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Asynchronous continuations keep the awaiting code off the thread that delivers output
        // lines.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line)
            {
                return;
            }

            output.Enqueue(line);
            const string marker = "Now listening on: ";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // If several addresses are announced, the first wins and TrySetResult ignores the
                // rest.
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
        // Both streams are drained throughout, as a child blocks once a redirected pipe is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var exited = process.WaitForExitAsync();
        // Ends on the first of three events: the address, an early exit or 60 seconds.
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
            throw new InvalidOperationException("the server process did not start listening:\n" + string.Join('\n', output));
        }

        return new ServerProcess(process, await listening.Task);
    }

    /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
    public void Kill()
    {
        _process.Kill();
        // Kill only requests the end; waiting for it lets a caller start a new server on the same
        // data.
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
