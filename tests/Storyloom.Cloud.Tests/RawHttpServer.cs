/*
 * Accepts connections in a background loop started by the constructor and serves each on its own
 * task, one request per connection. A connection's request is read up to its Content-Length,
 * counted, and handed to the handler, after which the sending side is closed. Dispose cancels the
 * loop and pending reads and closes the accepted clients.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Storyloom.Cloud.Tests;

/// <summary>
/// A bare HTTP server on 127.0.0.1 for answers the real server never gives: a list ending in ';', a
/// body cut off in the middle, no answer at all. The handler gets the request's body as text and
/// writes whatever it likes to the connection.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Touched by both the accept loop and Dispose, so it is used only under its own lock.
    /// </summary>
    private readonly List<TcpClient> _clients = [];
    private int _requests;

    public RawHttpServer(Func<string, NetworkStream, Task> handler)
    {
        // Start binds the port, so Url is valid as soon as the constructor returns.
        _listener.Start();
        _ = AcceptAsync(handler);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Counts a request once it has been read and before the handler runs, so one that is still
    /// waiting for its answer is included.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A complete answer with a body.</summary>
    public static Task Answer(NetworkStream stream, string body, int status = 200) => AnswerBytes(stream, Encoding.UTF8.GetBytes(body), status);

    public static async Task AnswerBytes(NetworkStream stream, byte[] body, int status = 200)
    {
        // The length is counted in bytes, not characters: "é" announces 2.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
            {
                client.Dispose();
            }
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync(Func<string, NetworkStream, Task> handler)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling or stopping the listener ends the wait with one of these exceptions,
                // which is the normal way out of the loop.
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            // Not awaited, so a handler that holds back its answer does not block further
            // connections.
            _ = ServeAsync(client, handler);
        }
    }

    private async Task ServeAsync(TcpClient client, Func<string, NetworkStream, Task> handler)
    {
        try
        {
            var stream = client.GetStream();
            var body = await ReadRequestBodyAsync(stream);
            Interlocked.Increment(ref _requests);
            await handler(body, stream);
            await stream.FlushAsync();
            // Tells the client that no more bytes will come, so a body shorter than announced
            // shows up as cut off instead of leaving the client waiting.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the test ended; either way this connection is over.
        }
    }

    private async Task<string> ReadRequestBodyAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // A read may end anywhere, even inside the blank line that closes the headers, so the
        // whole buffer is searched again after each one.
        while ((headerEnd = IndexOfHeaderEnd(buffer)) < 0)
        {
            var read = await stream.ReadAsync(chunk, _stop.Token);
            if (read == 0)
            {
                return "";
            }

            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
        }

        var headers = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
        var length = 0;
        foreach (var line in headers.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        // The 4 is the length of the blank-line marker. With headerEnd 120 and a length of 10,
        // reading goes on until the buffer holds 134 bytes.
        while (buffer.Count - headerEnd - 4 < length)
        {
            var read = await stream.ReadAsync(chunk, _stop.Token);
            if (read == 0)
            {
                // The client closed early; the part of the body that arrived is still returned.
                break;
            }

            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
        }

        return Encoding.UTF8.GetString(buffer.GetRange(headerEnd + 4, buffer.Count - headerEnd - 4).ToArray());
    }

    /// <summary>
    /// Returns the index of the marker's first byte, or -1 if it has not arrived yet. For
    /// "A\r\n\r\nB" it is 1, and the body starts at 1 + 4 = 5.
    /// </summary>
    private static int IndexOfHeaderEnd(List<byte> buffer)
    {
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}
