using System.Runtime.InteropServices;

namespace Bounce.Engine.Raylib;

/// <summary>
/// Counts pointer-button presses and touch starts on an X display between two frames. The window
/// library keeps only each button's latest state, so a click whose press and release arrive
/// together (a quick tap, a scripted click) would otherwise be lost; the raw input events of the
/// X input extension keep every press. Unavailable (and harmless) off X11.
/// It can also take a key away from the window library (<see cref="TakeKey"/>): the shipped
/// library saves a screenshot of its own on F12, into the working directory, and has no switch
/// to turn that off, so the game grabs F12 on its window and handles the press itself.
/// </summary>
internal sealed unsafe class X11PressWatcher : IDisposable
{
    private const int GenericEvent = 35;
    /// <summary>
    /// Each number serves twice: as the bit position in Open's mask and as the event type compared
    /// in Poll.
    /// </summary>
    private const int XI_RawButtonPress = 15, XI_RawTouchBegin = 22;
    private const int XIAllMasterDevices = 1;

    private const int KeyPress = 2;
    private const uint AnyModifier = 1 << 15;
    private const int GrabModeAsync = 1;

    private nint _display;
    private int _opcode;
    private uint _takenKeycode;
    private int _takenPresses;
    private static int s_grabFailed;
    private readonly int[] _presses = new int[3];
    /// <summary>
    /// XNextEvent writes a whole XEvent, which Xlib pads to 24 longs: 192 bytes on 64-bit.
    /// </summary>
    private readonly byte[] _event = new byte[192];

    public bool IsActive => _display != 0;

    /// <summary>
    /// Native libraries are bound at their first call, so a missing one surfaces as an exception
    /// inside Open. The window treats null as zero raw presses.
    /// </summary>
    public static X11PressWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var w = new X11PressWatcher();
            return w.Open() ? w : null;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>A connection to the X display named by DISPLAY, or 0 when it takes none (or there is no X library).</summary>
    public static nint Connect()
    {
        try { return XOpenDisplay(0); }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }

    /// <summary>Closes a connection <see cref="Connect"/> made (0: none).</summary>
    public static void Disconnect(nint display)
    {
        if (display != 0) _ = XCloseDisplay(display);
    }

    private bool Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) { Dispose(); return false; }
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0) { Dispose(); return false; }
        // Raw events come from the root window whatever window has the pointer.
        var mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        mask[XI_RawTouchBegin >> 3] |= (byte)(1 << (XI_RawTouchBegin & 7));
        var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), &em, 1) != 0) { Dispose(); return false; }
        _ = XFlush(_display);
        return true;
    }

    /// <summary>Reads what arrived since the last call; afterwards <see cref="Presses"/> tells per button (0 left, 1 right, 2 middle).</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        if (_display == 0) return;
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, ev);
                // A grabbed key comes to this connection, not the window's.
                if (*(int*)ev == KeyPress && ((XKeyEvent*)ev)->keycode == _takenKeycode && _takenKeycode != 0) { _takenPresses++; continue; }
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                if (cookie->evtype == XI_RawTouchBegin) _presses[0]++;
                else if (cookie->evtype == XI_RawButtonPress)
                {
                    int detail = ((XIRawEvent*)cookie->data)->detail;
                    // X numbers buttons 1 left, 2 middle, 3 right.
                    if (detail == 1) _presses[0]++;
                    else if (detail == 3) _presses[1]++;
                    else if (detail == 2) _presses[2]++;
                }
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>
    /// Takes 0 to 2; other values throw. The count holds until the next Poll.
    /// </summary>
    public int Presses(int button) => _presses[button];

    /// <summary>Presses of the taken key since the last <see cref="Poll"/>'s start; reading resets it.</summary>
    public int TakeKeyPresses()
    {
        int n = _takenPresses;
        _takenPresses = 0;
        return n;
    }

    /// <summary>
    /// Grabs the key <paramref name="keysym"/> (with any modifiers) on this process's window, so that
    /// its presses come here instead of to the window library. False when there is no such window
    /// or another program holds the key.
    /// </summary>
    public bool TakeKey(nint keysym)
    {
        if (_display == 0) return false;
        var window = FindOwnWindow();
        if (window == 0) return false;
        uint code = XKeysymToKeycode(_display, keysym);
        if (code == 0) return false;
        // A refused grab is an X error, whose default handler ends the process: catch it for this call.
        s_grabFailed = 0;
        var previous = XSetErrorHandler(&OnGrabError);
        // The answer is in the error handler: the call itself reports nothing useful.
        _ = XGrabKey(_display, (int)code, AnyModifier, window, 0, GrabModeAsync, GrabModeAsync);
        _ = XSync(_display, 0);
        XSetErrorHandler(previous);
        if (s_grabFailed != 0) return false;
        _takenKeycode = code;
        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnGrabError(nint display, nint error)
    {
        s_grabFailed = 1;
        return 0;
    }

    // The top-level window carrying this process's id, as the window library marks the windows it
    // makes; looked for under the root and, with a window manager's frames, two levels below.
    private nint FindOwnWindow()
    {
        nint pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        return Search(XDefaultRootWindow(_display), pidAtom, Environment.ProcessId, 3);
    }

    private nint Search(nint window, nint pidAtom, int pid, int depth)
    {
        if (XQueryTree(_display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
                if (PidOf(children[i], pidAtom) == pid) return children[i];
            if (depth > 1)
                for (int i = 0; i < count; i++)
                {
                    var found = Search(children[i], pidAtom, pid, depth - 1);
                    if (found != 0) return found;
                }
            return 0;
        }
        finally { if (children != null) _ = XFree(children); }
    }

    private long PidOf(nint window, nint pidAtom)
    {
        const nint XA_CARDINAL = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out var items, out _, out var data) != 0) return -1;
        try { return format == 32 && items == 1 && data != null ? (long)*(nuint*)data : -1; }
        finally { if (data != null) _ = XFree(data); }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    /// <summary>
    /// Field order and widths must match Xlib's struct, since native code fills it. C's unsigned
    /// long is pointer-sized on Linux, hence nuint for serial.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XKeyEvent
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public nint window, root, subwindow; public nuint time; public int x, y, x_root, y_root; public uint state, keycode;
    }

    /// <summary>
    /// Stops at detail although the native struct goes on; that works because it is only read
    /// through a pointer to Xlib's memory.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid; public int detail;
    }

    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XSync(nint display, int discard);
    [DllImport(LibX11)] private static extern byte XKeysymToKeycode(nint display, nint keysym);
    [DllImport(LibX11)] private static extern int XGrabKey(nint display, int keycode, uint modifiers, nint window, int ownerEvents, int pointerMode, int keyboardMode);
    [DllImport(LibX11)] private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(LibX11)]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(LibX11)] private static extern int XFree(void* data);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
