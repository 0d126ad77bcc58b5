using Bounce.Game.Replays;
using Bounce.Engine;
using Bounce.Engine.Tweening;

namespace Bounce.Game.Ui;

/// <summary>
/// Freezes game time (time scale 0, every running tween paused) and reacts to the window losing
/// and regaining focus. Who may be auto-unpaused is asked through <see cref="IsAutoUnpauseAllowed"/>
/// (the game flow controller allows it while no run is on). Going to the background never
/// unpauses a paused game: only the player resumes it.
/// </summary>
public sealed class PauseManager : Component
{
    public static PauseManager? instance { get => Runtime.CurrentOrNull?.GetService<PauseManager>(); private set => Runtime.Current.SetService(value); }

    public readonly List<Action<bool>> onPauseStateChanged = new();
    public readonly List<Func<bool>> isAutoUnpauseAllowed = new();
    public bool pauseState;

    public static List<Action<bool>>? OnPauseStateChanged => Alive?.onPauseStateChanged;
    public static List<Func<bool>>? IsAutoUnpauseAllowed => Alive?.isAutoUnpauseAllowed;

    public static bool PauseState
    {
        get => Alive?.pauseState ?? false;
        set { if (Alive is { } m) m.pauseState = value; }
    }

    private static PauseManager? Alive => instance != null && !instance.IsDestroyed ? instance : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A scene change always leaves the game running.
        if (pauseState) SetPauseOn(this, false, true);
        if (instance == this) instance = null;
    }

    public static void SetPause(bool state, bool useCustomCallbacks)
    {
        if (Alive is { } m) SetPauseOn(m, state, useCustomCallbacks);
    }

    public static void TogglePause() => SetPause(!PauseState, true);

    private static void SetPauseOn(PauseManager m, bool state, bool useCustomCallbacks)
    {
        if (state == m.pauseState) return;
        // While a replay plays only its own pauses count: a pause of the watcher's would change the run.
        if (ReplayPlayer.Current is { IsPlaying: true, IsApplying: false }) return;
        ReplayRecorder.Current?.Paused(state);
        if (state)
        {
            Time.timeScale = 0f;
            CustomPauseMethods();
        }
        else
        {
            Time.timeScale = 1f;
            CustomResumeMethods();
        }
        // Listeners run before the state changes, so PauseState still reads the old value.
        if (useCustomCallbacks) m.Notify(state);
        m.pauseState = state;
    }

    // Listeners may add or remove listeners while they run, so they are called from a copy; the copy
    // is kept for the next pause unless a listener pauses again from inside its call.
    private Action<bool>[] _notifying = new Action<bool>[8];
    private bool _inNotify;

    private void Notify(bool state)
    {
        int n = onPauseStateChanged.Count;
        var copy = _inNotify || _notifying.Length < n ? new Action<bool>[n] : _notifying;
        onPauseStateChanged.CopyTo(copy);
        bool outer = !_inNotify;
        if (outer) { _notifying = copy; _inNotify = true; }
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](state); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        finally
        {
            if (outer)
            {
                _inNotify = false;
                Array.Clear(copy, 0, n);
            }
        }
    }

    public static void CustomPauseMethods() => Tweens.PauseAll();
    public static void CustomResumeMethods() => Tweens.ResumeAll();

    protected override void OnApplicationPause(bool paused)
    {
        var checks = isAutoUnpauseAllowed;
        if (checks.Count > 0)
        {
            bool allowed = false;
            foreach (var check in checks.ToArray())
            {
                if (!check()) continue;
                allowed = true;
                break;
            }
            if (paused)
            {
                if (!allowed) SetPauseOn(this, true, true);
            }
            else if (allowed) SetPauseOn(this, false, true);
            return;
        }
        // Nothing to ask: leaving pauses, coming back resumes. Leaving while already paused keeps
        // the game paused (the player had paused it).
        if (paused) SetPauseOn(this, true, true);
        else SetPauseOn(this, false, true);
    }
}
