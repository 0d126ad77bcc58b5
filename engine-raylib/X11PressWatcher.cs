/*
 * Opens a second connection to the X server and tallies raw press events on it, which RaylibWindow
 * weighs against the presses the window library reports. TryOpen gives a connected watcher or
 * null; after that, each frame calls Poll once and then Presses per button. Poll starts by
 * clearing the counts, so a second Poll in the same frame would discard the first one's presses. A
 * zero display handle means closed, the state Dispose returns to.
 */
using System.Runtime.InteropServices;

namespace Bounce.Engine.Raylib;

/// <summary>
/// Counts pointer-button presses and touch starts on an X display between two frames. The window
/// library keeps only each button's latest state, so a click whose press and release arrive
/// together (a quick tap, a scripted click) would otherwise be lost; the raw input events of the
/// X input extension keep every press. Unavailable (and harmless) off X11.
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

    private nint _display;
    /// <summary>
    /// The server assigns this number at run time; Poll uses it to recognise the input extension's
    /// events.
    /// </summary>
    private int _opcode;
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

    private bool Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) { Dispose(); return false; }
        int major = 2, minor = 2;
        // Success is 0 here, while XQueryExtension above returns 0 for absent. The version must be
        // announced before selecting events, and touch events need 2.2.
        if (XIQueryVersion(_display, ref major, ref minor) != 0) { Dispose(); return false; }
        // Raw events come from the root window whatever window has the pointer.
        var mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        // One bit per event type: 15 sets bit 7 of byte 1, and 22 below sets bit 6 of byte 2. Four
        // bytes cover types 0 to 31.
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        mask[XI_RawTouchBegin >> 3] |= (byte)(1 << (XI_RawTouchBegin & 7));
        var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), &em, 1) != 0) { Dispose(); return false; }
        // Xlib buffers requests; unflushed, the selection could wait until the first Poll and miss
        // earlier presses.
        XFlush(_display);
        return true;
    }

    /// <summary>Reads what arrived since the last call; afterwards <see cref="Presses"/> tells per button (0 left, 1 right, 2 middle).</summary>
    public void Poll()
    {
        // Cleared before the display check, so a closed watcher reports zero instead of old
        // counts.
        Array.Clear(_presses);
        if (_display == 0) return;
        fixed (byte* ev = _event)
        {
            // XNextEvent blocks on an empty queue, so XPending has to be asked first.
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
                // The event's data must be fetched separately. On failure there is nothing to
                // free, so skipping XFreeEventData is right; after a success it must run.
                if (XGetEventData(_display, cookie) == 0) continue;
                // Touches count as left presses, matching how the window's Feed treats them.
                if (cookie->evtype == XI_RawTouchBegin) _presses[0]++;
                else if (cookie->evtype == XI_RawButtonPress)
                {
                    // Other button numbers, such as the wheel's 4 and 5, are not counted.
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

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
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
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
