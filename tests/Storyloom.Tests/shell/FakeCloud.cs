using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Storyloom.Saves.Cloud;

namespace Storyloom.Tests.Shell;

/// <summary>
/// A cloud save endpoint on 127.0.0.1 that keeps files in memory and answers the list, download,
/// delete and upload forms as the real one does, for the data reset tests. It ignores the user token.
/// </summary>
internal sealed class FakeCloud : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serving;

    public FakeCloud()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Address);
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    /// <summary>An address on the loopback where nothing listens: every request fails to connect.</summary>
    public const string Unreachable = "http://127.0.0.1:9/";

    public string Address { get; }

    /// <summary>The user's files, by save path ("sgv/user.sgv").</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public ConcurrentQueue<string> Deleted { get; } = new();

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending request: that is how it stops.
        }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var answer = Answer(body);
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
    }

    private byte[] Answer(string body)
    {
        if (body.Contains("name=putFile", StringComparison.Ordinal) || body.Contains("name=\"putFile\"", StringComparison.Ordinal))
        {
            return [];
        }

        var form = body.Split('&').Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p[1]), StringComparer.Ordinal);
        if (form.ContainsKey(CloudForm.GetFilenames))
        {
            return Encoding.UTF8.GetBytes(string.Join(';', Files.Keys.Order(StringComparer.Ordinal)));
        }

        if (form.TryGetValue(CloudForm.GetFile, out var name))
        {
            return Files.TryGetValue(name, out var data) ? data : [];
        }

        if (form.TryGetValue(CloudForm.DeleteFile, out var deleted))
        {
            Files.TryRemove(deleted, out _);
            Deleted.Enqueue(deleted);
        }

        return [];
    }
}
