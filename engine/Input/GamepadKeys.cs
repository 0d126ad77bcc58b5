namespace Bounce.Engine;

/// <summary>The gamepad buttons the game answers to, by position (A is the south face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    Start = 1 << 2,
    DpadUp = 1 << 3,
    DpadDown = 1 << 4,
    DpadLeft = 1 << 5,
    DpadRight = 1 << 6,
}

/// <summary>
/// A gamepad is a second keyboard: each button holds the keys it stands for, so every screen that
/// reads keys answers to the pad without knowing of it. A dives and takes the main action (Space
/// and Enter: no screen reads both for different things), B is the back key, Start pauses, the
/// d-pad is the arrows.
/// </summary>
public static class GamepadKeys
{
    public static readonly (GamepadButtons Button, KeyCode Key)[] Map =
    {
        (GamepadButtons.A, KeyCode.Space), (GamepadButtons.A, KeyCode.Enter),
        (GamepadButtons.B, KeyCode.Escape), (GamepadButtons.Start, KeyCode.P),
        (GamepadButtons.DpadUp, KeyCode.Up), (GamepadButtons.DpadDown, KeyCode.Down),
        (GamepadButtons.DpadLeft, KeyCode.Left), (GamepadButtons.DpadRight, KeyCode.Right),
    };

    /// <summary>True when a button in <paramref name="held"/> stands for <paramref name="key"/>.</summary>
    public static bool Holds(GamepadButtons held, KeyCode key)
    {
        foreach (var (button, k) in Map)
            if (k == key && (held & button) != 0) return true;
        return false;
    }

    /// <summary>
    /// Holds the keys of <paramref name="held"/> and lets go of those of the buttons released since
    /// <paramref name="before"/>: a pad with no keyboard beside it (tests, the window without keys down).
    /// </summary>
    public static void Feed(InputState input, GamepadButtons held, GamepadButtons before)
    {
        foreach (var (button, key) in Map)
        {
            if ((held & button) != 0) input.PressKey(key);
            else if ((before & button) != 0 && !Holds(held, key)) input.ReleaseKey(key);
        }
    }
}
