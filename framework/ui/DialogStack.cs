using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The dialogs on screen, newest on top. Only the topmost one answers Escape and Enter, and each
/// press once (shared with the other framework screens through <see cref="ScreenKeys"/>); the
/// game's back key asks <see cref="ownsBackKey"/> first so one press never both closes a dialog
/// and leaves a page.
/// </summary>
public static class DialogStack
{
    // The current runtime's dialogs.
    private sealed class Stack : List<Component> { }

    private static Stack Open => Runtime.Current.Values<Stack>();

    public static int count { get { Prune(); return Open.Count; } }

    /// <summary>A dialog or framework screen is open, or one took this frame's Escape.</summary>
    public static bool ownsBackKey => count > 0 || ScreenKeys.TakenThisFrame(KeyCode.Escape) || !ScreenKeys.NoScreenOpen();

    public static void Push(Component dialog)
    {
        Open.Remove(dialog);
        Open.Add(dialog);
    }

    public static void Remove(Component dialog) => Open.Remove(dialog);

    public static bool IsTop(Component dialog)
    {
        Prune();
        return Open.Count > 0 && ReferenceEquals(Open[^1], dialog);
    }

    /// <summary>Whether <paramref name="dialog"/>, on top, should act on a key pressed this frame.</summary>
    internal static bool KeyDown(Component dialog, KeyCode key)
    {
        if (!IsTop(dialog) || !Input.GetKeyDown(key)) return false;
        // Dialogs on the manager's canvas are screens among the others there; the rest (the message box) stand above them.
        bool onScreensCanvas = TarnixManager.instance?.UICanvas is { } canvas && ReferenceEquals(dialog.transform.parent, canvas.transform);
        return onScreensCanvas ? ScreenKeys.Pressed(dialog, key) : ScreenKeys.Take(key);
    }

    private static void Prune() => Open.RemoveAll(static d => d.IsDestroyed || d.gameObject == null || d.gameObject.IsDestroyed);
}
