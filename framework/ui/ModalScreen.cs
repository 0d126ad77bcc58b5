using Bounce.Engine;
using Bounce.Engine.Tweening;
using Tarnix.Bridge;

namespace Tarnix.UI;

/// <summary>
/// The open and close of a framework screen, shared by its screens: opening pushes a modal focus
/// scope (so the keys are the screen's, and the press that opened it is not its answer); a
/// rewarded video watched from it holds its keys back until the host answers; closing happens once,
/// plays the panel's closing animation, tells the manager ("ScreenDismissed"), removes the screen
/// and then runs what comes next.
/// </summary>
public sealed class ModalScreen
{
    private readonly Component _owner;
    private FocusScope? _scope;

    public ModalScreen(Component owner) => _owner = owner;

    public bool isOpen => _scope is { IsOpen: true };
    public bool closing { get; private set; }
    /// <summary>A rewarded video started from the screen has not answered yet.</summary>
    public bool watchingVideo { get; private set; }

    /// <summary>Opens the screen's scope on top of the others (once).</summary>
    public void Open()
    {
        if (_scope != null || closing) return;
        _scope = Runtime.Current.Keys.Push(_owner.gameObject.name);
    }

    /// <summary>This frame's press of <paramref name="key"/> for the screen: not while it closes or waits for a video.</summary>
    public bool Take(KeyCode key) => !closing && !watchingVideo && _scope != null && _scope.Take(key);

    /// <summary>
    /// A rewarded video for the screen; <paramref name="done"/> hears whether it was earned. False
    /// (after the toast) when none is ready.
    /// </summary>
    public bool WatchVideo(Action<bool> done, int index = 0)
    {
        if (closing || watchingVideo) return false;
        watchingVideo = RewardedVideo.Show(earned =>
        {
            watchingVideo = false;
            done(earned);
        }, index);
        return watchingVideo;
    }

    /// <summary>
    /// Closes the screen once: the keys go back at once, then <paramref name="animation"/>'s closing
    /// animation, "ScreenDismissed", the screen's removal and <paramref name="then"/>. Without an
    /// animation it goes at once: a screen that can never close would keep its guard set for the run.
    /// </summary>
    public void Close(TweeningCanvas? animation, Action? then)
    {
        if (closing) return;
        closing = true;
        Tweens.Kill(_owner);
        Release();
        void Finish()
        {
            _owner.gameObject.SendMessageUpwards("ScreenDismissed", _owner);
            _owner.gameObject.Destroy();
            then?.Invoke();
        }
        if (animation != null) animation.Close(Finish);
        else Finish();
    }

    /// <summary>Gives the keys back (a screen destroyed without closing).</summary>
    public void Release()
    {
        _scope?.Close();
    }
}
