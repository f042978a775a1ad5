using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Storyloom.Desktop.Tests.Window;

/// <summary>
/// An X display that closes the connections it takes, as a display does while it resets, then (when it
/// has a display to pass them to) serves the later ones by passing their bytes to and from it. It listens
/// on the abstract socket the X library tries first, under a display number nothing else serves.
/// </summary>
internal sealed class ResettingXDisplay : IDisposable
{
    private const string CookieName = "MIT-MAGIC-COOKIE-1";
    private const ushort AnyFamily = 0xFFFF;

    private readonly Socket _listener;
    private readonly int _refusing;
    private readonly UnixDomainSocketEndPoint? _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;
    private int _connections;

    private ResettingXDisplay(Socket listener, int number, int refusing, UnixDomainSocketEndPoint? target)
    {
        _listener = listener;
        _refusing = refusing;
        _target = target;
        Name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _serving = Task.Run(Serve);
    }

    /// <summary>The DISPLAY that names it.</summary>
    public string Name { get; }

    /// <summary>A display that closes every connection.</summary>
    public static ResettingXDisplay Refusing() => Listen(int.MaxValue, null);

    /// <summary>A display that closes its first <paramref name="refusing"/> connections and passes the later ones to the local display of DISPLAY.</summary>
    public static ResettingXDisplay Before(string display, int refusing)
    {
        var number = int.Parse(display.TrimStart(':').Split('.')[0], System.Globalization.CultureInfo.InvariantCulture);
        return Listen(refusing, new UnixDomainSocketEndPoint("\0" + Storyloom.Desktop.Window.X11Display.LocalSocket(number)));
    }

    /// <summary>
    /// An authority file for clients of this display: the cookie of the real display's file (XAUTHORITY)
    /// as an entry for any display, so that they pass its check; null when the real display asks for none.
    /// </summary>
    public static byte[]? AuthorityFor(string? authorityFile)
    {
        if (string.IsNullOrEmpty(authorityFile) || !File.Exists(authorityFile))
        {
            return null;
        }

        var data = File.ReadAllBytes(authorityFile);
        for (var at = 0; at < data.Length;)
        {
            at += 2;
            var fields = new byte[4][];
            for (var i = 0; i < 4; i++)
            {
                var length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                fields[i] = data.AsSpan(at + 2, length).ToArray();
                at += 2 + length;
            }

            if (Encoding.ASCII.GetString(fields[2]) == CookieName)
            {
                // Family, address, display number, name, data: an empty address and number match any display.
                using var file = new MemoryStream();
                Write16(file, AnyFamily);
                foreach (var field in new[] { [], [], fields[2], fields[3] })
                {
                    Write16(file, (ushort)field.Length);
                    file.Write(field);
                }

                return file.ToArray();
            }
        }

        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener's end stops the accepting loop with an error: nothing is left to serve.
        }

        _stop.Dispose();
    }

    private static ResettingXDisplay Listen(int refusing, UnixDomainSocketEndPoint? target)
    {
        for (var number = 5800; number < 6000; number++)
        {
            // A display served through the file system only is taken as well.
            if (File.Exists(Storyloom.Desktop.Window.X11Display.LocalSocket(number)))
            {
                continue;
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint("\0" + Storyloom.Desktop.Window.X11Display.LocalSocket(number)));
                listener.Listen(16);
                return new ResettingXDisplay(listener, number, refusing, target);
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }

        throw new InvalidOperationException("no free display number between 5800 and 5999");
    }

    private async Task Serve()
    {
        var passing = new List<Task>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptAsync(_stop.Token);
                if (++_connections <= _refusing || _target is null)
                {
                    client.Dispose();
                    continue;
                }

                passing.Add(Pass(client, _target));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Disposed: the served connections close with the listener.
        }

        await Task.WhenAll(passing);
    }

    private async Task Pass(Socket client, UnixDomainSocketEndPoint target)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using (client)
        {
            try
            {
                await server.ConnectAsync(target, _stop.Token);
                using var toServer = new NetworkStream(client);
                using var toClient = new NetworkStream(server);
                // Either side's end ends both: the other is shut so that its reader sees the end too.
                await Task.WhenAny(toServer.CopyToAsync(toClient, _stop.Token), toClient.CopyToAsync(toServer, _stop.Token));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException)
            {
                // The test is over, or a side went away.
            }
        }
    }

    private static void Write16(Stream stream, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        stream.Write(bytes);
    }
}
