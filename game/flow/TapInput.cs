using Bounce.Game.Replays;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.Game.Flow;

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
        var rt = Runtime.Current;
        if (rt.Keys.Root.Pressed(KeyCode.Space)) return true;
        // Under an advert (or one on its way) a click belongs to the advert, wherever it lands.
        if (!Input.GetMouseButtonDown(0) || rt.Keys.PointerBlocked) return false;
        var events = rt.GetService<EventSystem>();
        return events == null || !events.IsPointerOverUI();
    }
}
