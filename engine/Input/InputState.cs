using System.Numerics;

namespace Bounce.Engine;

/// <summary>Names of the keys the game reads.</summary>
public enum KeyCode { None, Space, Escape, Enter, G, P, M, R, S, Left, Right, Up, Down, Backspace, Tab, F11, F12 }

/// <summary>
/// This frame's input, fed by the window backend (or a test, or the autopilot) before the frame
/// runs. "Down" and "Up" hold for exactly one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new(), _down = new(), _up = new();
    private readonly bool[] _mouseHeld = new bool[3], _mouseDown = new bool[3], _mouseUp = new bool[3];

    /// <summary>Pointer position in window pixels, origin at the bottom left.</summary>
    public Vector2 mousePosition { get; set; }
    /// <summary>Wheel movement this frame (notches, positive y is away from the user).</summary>
    public Vector2 mouseScrollDelta { get; set; }
    public int screenWidth { get; set; } = 540;
    public int screenHeight { get; set; } = 960;

    public void PressKey(KeyCode k) { if (_held.Add(k)) _down.Add(k); }
    public void ReleaseKey(KeyCode k) { if (_held.Remove(k)) _up.Add(k); }
    public void PressMouse(int button) { if (!_mouseHeld[button]) { _mouseHeld[button] = true; _mouseDown[button] = true; } }
    public void ReleaseMouse(int button) { if (_mouseHeld[button]) { _mouseHeld[button] = false; _mouseUp[button] = true; } }

    /// <summary>A click: down this frame, up the next (what a tap looks like).</summary>
    public void Tap(Vector2 at) { mousePosition = at; PressMouse(0); }

    /// <summary>Clears the one-frame edges; the backend calls it after each frame.</summary>
    public void EndFrame()
    {
        _down.Clear(); _up.Clear();
        Array.Clear(_mouseDown); Array.Clear(_mouseUp);
        mouseScrollDelta = Vector2.Zero;
    }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetMouseButton(int b) => _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => _mouseDown[b];
    public bool GetMouseButtonUp(int b) => _mouseUp[b];
}

/// <summary>Static view of the current frame's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
}

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.Input.screenWidth;
    public static int height => Runtime.Current.Input.screenHeight;
}
