using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Bounce.Game.Ui;

namespace Bounce.App.Bot;

/// <summary>
/// Presses through the game's screens the way a person does: it looks where the screen's button
/// is and clicks there through the pointer. It accepts the privacy agreement, presses play,
/// resumes a pause (or goes home from it when the run is being left), closes a test advert once it
/// can be closed, takes or declines the revive offer, and replays. Each screen is left to settle before its button is pressed.
/// </summary>
public sealed class MenuDriver
{
    /// <summary>Frames a screen is shown before its button is pressed.</summary>
    public int SettleFrames { get; set; } = 20;
    /// <summary>Frames before a press that changed nothing is tried again.</summary>
    public int RetryFrames { get; set; } = 60;
    /// <summary>Frames the results are looked at before replay is pressed.</summary>
    public int ResultsFrames { get; set; } = 45;
    /// <summary>The revive offer is taken on every this many offers (1: always; 0: never).</summary>
    public int TakeReviveEvery { get; set; } = 2;

    /// <summary>Set while the run is being left: the pause panel's home is pressed instead of resume.</summary>
    public bool LeaveRun { get; set; }

    public int Starts { get; private set; }
    public int Replays { get; private set; }
    public int RevivesTaken { get; private set; }
    public int RevivesDeclined { get; private set; }
    public int AdvertsClosed { get; private set; }

    private string? _screen;
    private int _screenSince, _lastPressAt = -1000, _offers;
    private bool _offerDecided;

    /// <summary>The point to click this frame, or null.</summary>
    public Vector2? Next(int frame)
    {
        var (screen, button) = Look();
        if (screen != _screen)
        {
            _screen = screen;
            _screenSince = frame;
            if (screen != "revive") _offerDecided = false;
        }
        if (button == null || frame - _screenSince < (screen == "results" ? ResultsFrames : SettleFrames)) return null;
        if (frame - _lastPressAt < RetryFrames) return null;
        _lastPressAt = frame;
        Count(screen);
        return Centre(button);
    }

    private void Count(string? screen)
    {
        switch (screen)
        {
            case "main": Starts++; break;
            case "results": Replays++; break;
            case "advert": AdvertsClosed++; break;
        }
    }

    /// <summary>What is on screen and the button a person would press there (null: nothing to press now).</summary>
    private (string? screen, Button? button) Look()
    {
        // The desktop host's test advert covers everything while it is up.
        if (Runtime.CurrentOrNull?.GetService<DesktopHost>()?.shownAd != null)
        {
            _overlay ??= GameObject.Find(DesktopAdOverlay.ObjectName)?.GetComponent<DesktopAdOverlay>();
            if (_overlay is { IsDestroyed: false, fullScreen.activeInHierarchy: true })
                return ("advert", MenuScreen.IsPressable(_overlay.closeButton) ? _overlay.closeButton : null);
        }

        var m = MenuScreen.instance;
        if (m == null || m.IsDestroyed) return (null, null);
        if (m.privacyRoot is { activeInHierarchy: true }) return ("privacy", m.agreeButton);
        if (m.pauseRoot is { activeInHierarchy: true }) return ("pause", LeaveRun ? m.pauseHomeButton : m.resumeButton);
        if (m.pageController is { isActiveAndEnabled: true } pc)
            return pc.IsOpen(PageType.Main) ? ("main", m.playButton) : ("menu", null);
        if (m.gameOverRoot is { activeInHierarchy: true })
        {
            if (m.reviveGroup is { activeInHierarchy: true })
            {
                if (m.ui is not { IsReviveOfferOpen: true }) return ("revive", null);
                if (!_offerDecided)
                {
                    _offerDecided = true;
                    _offers++;
                    bool take = TakeReviveEvery > 0 && _offers % TakeReviveEvery == 0 && MenuScreen.IsPressable(m.reviveButton);
                    if (take) RevivesTaken++; else RevivesDeclined++;
                    _takeRevive = take;
                }
                return ("revive", _takeRevive ? m.reviveButton : m.skipReviveButton);
            }
            if (m.resultsGroup is { activeInHierarchy: true }) return ("results", m.replayButton);
        }
        return (null, null);
    }

    private bool _takeRevive;
    private DesktopAdOverlay? _overlay;

    /// <summary>The middle of a button on screen, in window pixels from the bottom left.</summary>
    public static Vector2 Centre(Button b)
    {
        var r = b.rectTransform.GetScreenRect();
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }
}
