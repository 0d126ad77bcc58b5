using System.Numerics;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// The desktop window: opening, closing, fullscreen, and turning Raylib's keyboard, mouse, wheel,
/// touch, gamepads and focus into the engine's <see cref="InputState"/> once per frame. A press
/// released again before the frame reads it still counts once.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys =
    {
        (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.G, KeyboardKey.G), (KeyCode.P, KeyboardKey.P), (KeyCode.M, KeyboardKey.M), (KeyCode.R, KeyboardKey.R),
        (KeyCode.S, KeyboardKey.S), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
        (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
    };

    private static readonly (GamepadButton pad, GamepadButtons button)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, GamepadButtons.A), (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.LeftFaceUp, GamepadButtons.DpadUp), (GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft), (GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
    };
    // The window library knows four pads; each is asked every frame, so one plugged in mid-game counts at once.
    private const int MaxGamepads = 4;
    private const nint KeysymF12 = 0xFFC9;

    private bool _open, _focused;
    private X11PressWatcher? _presses;
    // Per button: presses the raw watcher saw minus those the window library saw. Either may see a
    // press a frame before the other; only a surplus lasting into a second frame is a lost press.
    private readonly int[] _pressBalance = new int[3];
    private readonly bool[] _pressOwed = new bool[3];
    private readonly bool[] _keysPressed = new bool[Keys.Length];
    private readonly bool[] _keysDown = new bool[Keys.Length];
    private bool _f12Taken;
    private GamepadButtons _padHeld;

    public bool IsOpen => _open;

    /// <summary>True when F12 reaches the game and not the window library's own screenshot.</summary>
    public bool OwnsF12 => _f12Taken;

    /// <summary>The buttons held on every connected gamepad together, as of the last <see cref="Feed"/>.</summary>
    public GamepadButtons GamepadHeld => _padHeld;

    private Task<(string? why, nint held)>? _displayCheck;

    /// <summary>
    /// Starts finding out on a worker whether the display takes a connection, which costs about as
    /// long as the connection itself: called early, the next <see cref="Open"/> only takes the answer.
    /// </summary>
    public void CheckDisplayAhead()
    {
        if (OperatingSystem.IsLinux()) _displayCheck ??= Task.Run(NoDisplay);
    }

    /// <summary>
    /// Opens a resizable window (vsynced unless measuring); false when no window could be made.
    /// <paramref name="highDpi"/> follows the desktop's scale, so text stays sharp on a scaled screen.
    /// </summary>
    public bool Open(int width, int height, string title, bool vsync = true, bool hidden = false, bool antialias = true, bool highDpi = false)
    {
        RaylibLog.Install();
        var check = _displayCheck;
        _displayCheck = null;
        // Without a display the library goes on past its failed window and crashes the process.
        var (why, held) = !OperatingSystem.IsLinux() ? (null, 0) : check != null ? check.GetAwaiter().GetResult() : NoDisplay();
        if (why != null)
        {
            Log.Warning(why);
            return false;
        }
        try { return OpenWindow(width, height, title, vsync, hidden, antialias, highDpi); }
        finally { X11PressWatcher.Disconnect(held); }
    }

    private bool OpenWindow(int width, int height, string title, bool vsync, bool hidden, bool antialias, bool highDpi)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (highDpi) flags |= ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) return false;
        // The library adds each window's flags to those of earlier windows of the process: a window
        // after a hidden one (a benchmark, a test) would stay hidden and hear no input.
        if (!hidden && RL.IsWindowState(ConfigFlags.HiddenWindow)) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (!vsync && RL.IsWindowState(ConfigFlags.VSyncHint)) RL.ClearWindowState(ConfigFlags.VSyncHint);
        // Escape is the game's back key, not a close request.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 160);
        _open = true;
        // Start from what the window reports, so a display without a window manager (never
        // focused) does not pause the game on the first frame.
        _focused = RL.IsWindowFocused();
        _presses = X11PressWatcher.TryOpen();
        _f12Taken = _presses?.TakeKey(KeysymF12) ?? false;
        if (!_f12Taken) Log.Info("F12 could not be taken from the window library: its own screenshot may also be written to the working directory.");
        return true;
    }

    /// <summary>Shows <paramref name="pngPath"/> as the window's icon; false when it cannot be read.</summary>
    public bool SetIcon(string pngPath)
    {
        if (!_open || !File.Exists(pngPath)) return false;
        var image = RL.LoadImage(pngPath);
        try
        {
            if (image.Width == 0) return false;
            // The window system wants 8-bit RGBA.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
            return true;
        }
        finally { RL.UnloadImage(image); }
    }

    public bool IsFullscreen => _open && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's monitor, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (_open) RL.ToggleBorderlessWindowed();
    }

    /// <summary>The window's top-left corner on the desktop.</summary>
    public (int X, int Y) Position
    {
        get { var p = RL.GetWindowPosition(); return ((int)p.X, (int)p.Y); }
    }

    public void Place(int x, int y, int width, int height)
    {
        if (!_open) return;
        RL.SetWindowSize(width, height);
        RL.SetWindowPosition(x, y);
    }

    /// <summary>Every monitor's rectangle on the desktop, the window's own first.</summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        if (!_open) return list;
        int current = RL.GetCurrentMonitor(), count = RL.GetMonitorCount();
        for (int i = -1; i < count; i++)
        {
            int m = i < 0 ? current : i;
            if (i == current || m < 0 || m >= count) continue;
            var at = RL.GetMonitorPosition(m);
            int w = RL.GetMonitorWidth(m), h = RL.GetMonitorHeight(m);
            if (w > 0 && h > 0) list.Add(((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>The window's monitor's refresh rate, or 0 when the system does not say.</summary>
    public int RefreshRate => _open ? RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()) : 0;

    // Why no window can be opened, or null. A display named but refusing (no server there, no
    // permission) fails the library's start just as no display does, so an X display is tried first.
    // The trial connection is held until the window has its own: an X server whose only client
    // leaves resets itself, and the window would wait for that.
    private static (string? why, nint held) NoDisplay()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x))
            return (wayland ? null : "No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).", 0);
        if (wayland) return (null, 0);
        nint held = X11PressWatcher.Connect();
        if (held != 0) return (null, held);
        return ($"No display to open a window on (the X display \"{x}\" refuses the connection or cannot be reached).", 0);
    }

    public bool CloseRequested => _open && RL.WindowShouldClose();
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public float FrameTime => RL.GetFrameTime();

    /// <summary>Copies this frame's keys, pointer and window size into <paramref name="input"/>; reports focus changes.</summary>
    public void Feed(Runtime rt)
    {
        var input = rt.Input;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        input.screenWidth = w;
        input.screenHeight = h;

        _presses?.Poll();
        // The key queue keeps presses that were released again before this frame.
        Array.Clear(_keysPressed);
        // An Alt held, let go this frame, or pressed before Enter in this frame's queue counts: a
        // quick Alt+Enter may reach the window over two frames.
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)
            || RL.IsKeyReleased(KeyboardKey.LeftAlt) || RL.IsKeyReleased(KeyboardKey.RightAlt), altThenEnter = false;
        for (int queued = RL.GetKeyPressed(); queued != 0; queued = RL.GetKeyPressed())
        {
            if (queued is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            if (queued == (int)KeyboardKey.Enter && alt) altThenEnter = true;
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].key == queued) _keysPressed[i] = true;
        }
        _padHeld = ReadGamepads();
        for (int i = 0; i < Keys.Length; i++) _keysDown[i] = RL.IsKeyDown(Keys[i].key) || GamepadKeys.Holds(_padHeld, Keys[i].code);
        // Alt+Enter is the fullscreen key, F11's twin, and not the main action.
        if (alt || altThenEnter)
        {
            int enter = KeyIndex(KeyCode.Enter), f11 = KeyIndex(KeyCode.F11);
            _keysDown[f11] |= RL.IsKeyDown(KeyboardKey.Enter) && alt;
            _keysPressed[f11] |= altThenEnter || (alt && _keysPressed[enter]);
            if (_keysDown[f11] || _keysPressed[f11]) _keysDown[enter] = _keysPressed[enter] = false;
        }
        // A taken F12 reaches only the grab; each press there is one press here.
        if (_f12Taken) _keysPressed[KeyIndex(KeyCode.F12)] = _presses!.TakeKeyPresses() > 0;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_keysDown[i]) input.PressKey(Keys[i].code);
            else
            {
                if (_keysPressed[i] && !input.GetKey(Keys[i].code)) input.PressKey(Keys[i].code);
                input.ReleaseKey(Keys[i].code);
            }
        }
        var wheel = RL.GetMouseWheelMoveV();
        input.mouseScrollDelta = new Vector2(wheel.X, wheel.Y);

        // A touch counts as the left button, like a tap on a phone.
        bool touching = RL.GetTouchPointCount() > 0;
        Vector2 p = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        input.mousePosition = new Vector2(p.X, h - p.Y);
        bool overWindow = RL.IsCursorOnScreen();
        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown((MouseButton)b) || (b == 0 && touching);
            bool lost = CountPresses(b, RL.IsMouseButtonPressed((MouseButton)b), overWindow ? _presses?.Presses(b) ?? 0 : 0);
            if (down) input.PressMouse(b);
            else
            {
                // Pressed and released between two frames: still one press, for one frame.
                if (lost && !input.GetMouseButton(b)) input.PressMouse(b);
                input.ReleaseMouse(b);
            }
        }

        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            rt.SetPaused(!focused);
        }
    }

    private static int KeyIndex(KeyCode code)
    {
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].code == code) return i;
        throw new ArgumentOutOfRangeException(nameof(code));
    }

    private static GamepadButtons ReadGamepads()
    {
        var held = GamepadButtons.None;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            foreach (var (button, flag) in PadButtons)
                if (RL.IsGamepadButtonDown(pad, button)) held |= flag;
        }
        return held;
    }

    /// <summary>True when a press of <paramref name="button"/> was seen only by the raw watcher, for two frames running.</summary>
    private bool CountPresses(int button, bool libraryPressed, int rawPresses)
    {
        int balance = Math.Clamp(_pressBalance[button] + rawPresses - (libraryPressed ? 1 : 0), -2, 2);
        bool lost = _pressOwed[button] && balance > 0;
        if (lost) balance--;
        _pressBalance[button] = balance;
        _pressOwed[button] = balance > 0;
        return lost;
    }

    public void Dispose()
    {
        // A check made ahead for a window never opened still holds its connection.
        if (_displayCheck is { } check) X11PressWatcher.Disconnect(check.GetAwaiter().GetResult().held);
        _displayCheck = null;
        _presses?.Dispose();
        _presses = null;
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
