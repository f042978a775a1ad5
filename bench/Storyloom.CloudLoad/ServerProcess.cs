/*
 * Starts the server as a child process and hands out an instance only once it is listening.
 * StartAsync passes the settings through the environment, collects both output streams, and learns
 * the address from the server's own log line. If the process exits or stays silent too long, it is
 * cleaned up and its output goes into the exception. After a successful start the caller owns the
 * process and must call Dispose, which kills it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Storyloom.CloudLoad;

/// <summary>The built cloud server (`dotnet Storyloom.Cloud.dll`) on a free loopback port, on one store, with the rate limit set aside.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output;

    private ServerProcess(Process process, Uri address, ConcurrentQueue<string> output)
    {
        _process = process;
        Address = address;
        _output = output;
    }

    public Uri Address { get; }

    /// <summary>Every line the server printed (warnings and errors only: the run keeps its log quiet).</summary>
    public IReadOnlyCollection<string> Output => _output;

    public static async Task<ServerProcess> StartAsync(string store, string apiKey, string dataDir, string? postgres)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.dll"));
        // Port 0 lets the system pick a free port, so the real one is known only from the log.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");

        // Secrets go through the environment, where other users' process listings cannot see them.
        start.Environment["Cloud__ApiKey"] = apiKey;
        start.Environment["Cloud__Store"] = store;
        start.Environment["Cloud__DataDir"] = dataDir;
        start.Environment["Cloud__RateLimit__PermitLimit"] = "0";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        // The listening line is logged at Information by this category; under the Warning default
        // it would be dropped and the start would time out.
        start.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        if (postgres is not null)
        {
            start.Environment["ConnectionStrings__Postgres"] = postgres;
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = new ConcurrentQueue<string>();
        // Continuations run asynchronously so that the code awaiting the address does not run
        // inside the output handler and hold up reading.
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
                // The marker is found anywhere in the line: after six spaces of indent, at is 6
                // and the address begins at 24. TrySetResult lets a second listening line pass
                // without an exception.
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
        // Reading begins after the handlers are attached, so no line is missed, and goes on for
        // the process's life; a full pipe would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Whichever comes first decides: the address, an early exit, or 60 seconds.
        var first = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
            throw new InvalidOperationException($"the server on {store} did not start listening:\n" + string.Join('\n', output));
        }

        return new ServerProcess(process, await listening.Task, output);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill only requests the end; waiting lets the server's file handles close before
            // LoadProgram deletes the data folder.
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
