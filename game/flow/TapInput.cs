using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.Game;

/// <summary>
/// The game's one input: a tap (left click or touch) or, on the desktop, the Space key. A click the
/// UI takes (a button under the pointer) is not a tap.
/// </summary>
public static class TapInput
{
    public static bool WasTapped()
    {
        // A replay's taps, not the watcher's.
        if (ReplayPlayer.Current is { IsPlaying: true } replay) return replay.TappedNow();
        if (Input.GetKeyDown(KeyCode.Space)) return true;
        if (!Input.GetMouseButtonDown(0)) return false;
        var events = Runtime.Current.GetService<EventSystem>();
        return events == null || !events.IsPointerOverUI();
    }
}
