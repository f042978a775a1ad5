using System.Runtime.InteropServices;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Whether the X display that DISPLAY names answers. The native window layer does not fail its call
/// when the display is not there: it ends the process, so the window asks first.
/// </summary>
internal static partial class X11Display
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when the display answers (or this is not an X11 desktop); else why no window can open there.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad(X11, out var library))
        {
            return $"the X library ({X11}) is not installed";
        }

        NativeLibrary.Free(library);
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return $"no X display answers at DISPLAY={name}";
        }

        _ = XCloseDisplay(display);
        return null;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
