using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.Ui;

/// <summary>
/// The panel shown while the game is paused, with resume and home. On a desktop the window loses
/// focus often, so the panel's advert step runs at most once per <see cref="advertMinGap"/> seconds
/// of real time, counted from the last pause advert (the first pause shows one), not on every pause.
/// </summary>
public sealed class PausePanel : Component
{
    public GameObject? pausePanel;
    public float advertMinGap = 180f;

    /// <summary>Real time of the last pause advert in the current runtime (none yet: far in the past); survives scene reloads.</summary>
    internal static float lastAdvertTime { get => Runtime.Current.Values<Session>().lastAdvertTime; set => Runtime.Current.Values<Session>().lastAdvertTime = value; }

    private sealed class Session { public float lastAdvertTime = float.MinValue; }
    private Action<bool>? _onPause;

    protected override void OnEnable()
    {
        _onPause ??= OnPause;
        var list = PauseManager.OnPauseStateChanged;
        if (list != null && !list.Contains(_onPause)) list.Add(_onPause);
    }

    protected override void OnDisable()
    {
        if (_onPause != null) PauseManager.OnPauseStateChanged?.Remove(_onPause);
    }

    public void OnPause(bool state)
    {
        pausePanel?.SetActive(state);
        if (!state)
        {
            // The panel's native advert goes with it.
            Tarnix.Manager.TarnixManager.adsManager?.HideNativeAd(0);
            return;
        }
        float now = Time.realtimeSinceStartup;
        if (now - lastAdvertTime < advertMinGap) return;
        lastAdvertTime = now;
        ScreenAdverts.ShowNativeOrInterstitial();
    }

    public void ResumeButton() => PauseManager.SetPause(false, true);

    /// <summary>Leaves the paused run for the main page; the scene reload ends the pause.</summary>
    public void HomeButton() => GameController.RestartGame(true);
}
