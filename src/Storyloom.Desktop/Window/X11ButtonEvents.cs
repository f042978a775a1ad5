using System.Runtime.InteropServices;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Every press and release of the pointer's buttons, as the X server's input extension reports them on
/// a connection of our own. raylib keeps only each button's state at the end of its event poll, so a
/// click whose press and release come in one poll leaves no trace there; these events keep it.
/// </summary>
/// <remarks>
/// Raw events are what any client may listen to without taking the window's own button events away
/// from it; they come for every window of the display, so the caller counts them only while the pointer
/// is over ours. Version 2.1 of the extension is needed: before it, the window's own grab during a press
/// held the releases back.
/// </remarks>
internal sealed partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    // Offsets in Xlib's 64-bit event cookie and raw event; XEvent is 24 longs.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    /// <summary>Events read in one frame at most, so a flood cannot hold the frame.</summary>
    private const int MaximumEventsPerFrame = 256;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);
    private readonly byte[] _buttonMap = new byte[32];
    private readonly int _mappedButtons;
    private bool _disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;

        // Raw events carry the physical button; a left-handed mapping makes physical 3 the logical left.
        _mappedButtons = XGetPointerMapping(display, _buttonMap, _buttonMap.Length);
    }

    /// <summary>Listens on the display of DISPLAY; null off X11 or where the extension is too old.</summary>
    public static X11ButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad(X11, out _) || !NativeLibrary.TryLoad(XInput, out _))
        {
            return null;
        }

        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }

        int major = 2, minor = 2;
        if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _)
            || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            _ = XCloseDisplay(display);
            return null;
        }

        var mask = new byte[4];
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var pinned = GCHandle.Alloc(mask, GCHandleType.Pinned);
        try
        {
            var selection = new EventMask { DeviceId = AllMasterDevices, Length = mask.Length, Mask = pinned.AddrOfPinnedObject() };
            _ = XISelectEvents(display, XDefaultRootWindow(display), ref selection, 1);
        }
        finally
        {
            pinned.Free();
        }

        _ = XFlush(display);
        return new X11ButtonEvents(display, opcode);
    }

    /// <summary>Reads the events that came since the last call and counts the presses and releases of a logical button (1 the left).</summary>
    public int Drain(int button)
    {
        var count = 0;
        for (var i = 0; i < MaximumEventsPerFrame && XPending(_display) > 0; i++)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode)
            {
                continue;
            }

            var type = Marshal.ReadInt32(_event, CookieEventType);
            if (type is not (RawButtonPress or RawButtonRelease) || !XGetEventData(_display, _event))
            {
                continue;
            }

            var physical = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail);
            XFreeEventData(_display, _event);
            var logical = physical >= 1 && physical <= _mappedButtons ? _buttonMap[physical - 1] : physical;
            if (logical == button)
            {
                count++;
            }
        }

        return count;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ = XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(IntPtr display, [Out] byte[] map, int count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask mask, int count);
}
