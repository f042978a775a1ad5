using System.Runtime.InteropServices;

namespace Storyloom.Desktop.Window;

/// <summary>
/// A connection of our own to the X display, held while the native window layer opens its own. That layer
/// does not fail its call when its connection is refused: it goes on to draw through a context it never
/// made and the process dies of a segmentation fault, silently. An X server with no client left resets
/// itself (a virtual display's default) and closes the connections that arrive meanwhile, so a window
/// started just as the last one closed met a refusing display now and then. While a connection of ours
/// is open the server cannot reset, and ours, unlike the window layer's, can be tried again.
/// </summary>
internal sealed partial class X11Connection : IDisposable
{
    private const string X11 = "libX11.so.6";

    /// <summary>How long a refusing display is asked again: a reset is over in well under a second, even on a loaded machine.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(50);

    private IntPtr _display;

    private X11Connection(IntPtr display) => _display = display;

    /// <summary>How many times the display refused before it accepted.</summary>
    public int Refusals { get; private init; }

    /// <summary>
    /// Opens a connection to the display DISPLAY names, asking again with growing pauses while it refuses;
    /// null, with why, when the X library is not installed or the display still refuses after
    /// <see cref="Patience"/> (it wants an authorization this process lacks, or has no room for another client).
    /// </summary>
    public static X11Connection? Open(out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad(X11, out _))
        {
            problem = $"the X library ({X11}) is not installed";
            return null;
        }

        // The window layer asks for a thread-safe X library; this connection comes first, so it asks first.
        _ = XInitThreads();
        var deadline = DateTime.UtcNow + Patience;
        var pause = FirstPause;
        for (var refusals = 0; ; refusals++)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                return new X11Connection(display) { Refusals = refusals };
            }

            if (DateTime.UtcNow + pause > deadline)
            {
                problem = $"the X display at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} refused the connection {refusals + 1} times in {Patience.TotalSeconds:0} s";
                return null;
            }

            Thread.Sleep(pause);
            pause *= 2;
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport(X11)]
    private static partial int XInitThreads();

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
