using System.Numerics;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// The desktop window: opening, closing, and turning Raylib's keyboard, mouse, touch and focus into
/// the engine's <see cref="InputState"/> once per frame. A press released again before the frame
/// reads it still counts once.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys =
    {
        (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.G, KeyboardKey.G), (KeyCode.P, KeyboardKey.P), (KeyCode.M, KeyboardKey.M), (KeyCode.R, KeyboardKey.R),
        (KeyCode.S, KeyboardKey.S), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
        (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Tab, KeyboardKey.Tab),
    };

    private bool _open, _focused;
    private X11PressWatcher? _presses;
    // Per button: presses the raw watcher saw minus those the window library saw. Either may see a
    // press a frame before the other; only a surplus lasting into a second frame is a lost press.
    private readonly int[] _pressBalance = new int[3];
    private readonly bool[] _pressOwed = new bool[3];
    private readonly bool[] _keysPressed = new bool[Keys.Length];

    public bool IsOpen => _open;

    /// <summary>Opens a resizable window (vsynced unless measuring); false when no window could be made.</summary>
    public bool Open(int width, int height, string title, bool vsync = true, bool hidden = false)
    {
        RaylibLog.Install();
        // Without a display the library goes on past its failed window and crashes the process.
        if (OperatingSystem.IsLinux() && !HasDisplay())
        {
            Log.Warning("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");
            return false;
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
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
        return true;
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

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

        // The key queue keeps presses that were released again before this frame.
        Array.Clear(_keysPressed);
        for (int queued = RL.GetKeyPressed(); queued != 0; queued = RL.GetKeyPressed())
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].key == queued) _keysPressed[i] = true;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (RL.IsKeyDown(Keys[i].key)) input.PressKey(Keys[i].code);
            else
            {
                if (_keysPressed[i] && !input.GetKey(Keys[i].code)) input.PressKey(Keys[i].code);
                input.ReleaseKey(Keys[i].code);
            }
        }

        // A touch counts as the left button, like a tap on a phone.
        bool touching = RL.GetTouchPointCount() > 0;
        Vector2 p = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        input.mousePosition = new Vector2(p.X, h - p.Y);
        _presses?.Poll();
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
        _presses?.Dispose();
        _presses = null;
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
