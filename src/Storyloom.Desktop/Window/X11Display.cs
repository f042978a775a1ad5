using System.Globalization;
using System.Net.Sockets;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Whether the X display that DISPLAY names is running. The native window layer does not fail its call
/// when it is not: it ends the process, so the window asks first. The question is put to the display's
/// socket alone: a connection that never says hello is no client to the server, so closing it cannot
/// leave the display without clients and make it reset (an X connection closed here did, as the window
/// layer's own arrived; see <see cref="X11Connection"/>).
/// </summary>
internal static class X11Display
{
    // Where every X server listens for the local display N, on every system that has one: the X
    // transport's own fixed name (the library builds it the same way), not a place of this machine.
    private const string LocalSocketPrefix = "/tmp/.X11-unix/X";

    private const int TcpBasePort = 6000;

    /// <summary>The file-system socket of the local display <paramref name="number"/>; the abstract one is the same name after a NUL.</summary>
    internal static string LocalSocket(int number) => LocalSocketPrefix + number.ToString(CultureInfo.InvariantCulture);
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Null when the display answers, or when DISPLAY is not one this can check; else why no window can open there.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name) || Parse(name) is not { } display)
        {
            return null;
        }

        return Answers(display.Host, display.Number) ? null : $"no X display answers at DISPLAY={name}";
    }

    /// <summary>"[host]:number[.screen]"; null for any other form (the window layer is left to make sense of it).</summary>
    internal static (string Host, int Number)? Parse(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        var number = dot < 0 ? rest : rest[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > ushort.MaxValue - TcpBasePort)
        {
            return null;
        }

        return (display[..colon], n);
    }

    private static bool Answers(string host, int number)
    {
        if (host.Length == 0 || host == "unix")
        {
            // The X library tries the abstract socket first, then the one in the file system.
            var path = LocalSocket(number);
            return Connects(new UnixDomainSocketEndPoint("\0" + path)) || Connects(new UnixDomainSocketEndPoint(path));
        }

        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var timeout = new CancellationTokenSource(TcpTimeout);
            socket.ConnectAsync(host, TcpBasePort + number, timeout.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
