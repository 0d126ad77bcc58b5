using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Audio;

namespace Tarnix.UI;

/// <summary>
/// One animated panel: opening fades its content in while an inner group plays the open animation;
/// closing plays the inner close animation first, then fades the content out. Everything runs in
/// real time, so pausing the game does not stop it, and input is held off while it animates.
/// </summary>
public sealed class TweeningCanvas : Component
{
    /// <summary>The content's own fade, in and out.</summary>
    public const float ContentFadeDuration = 0.25f;

    public enum AnimationType { NONE = 0, FADE = 1, SCALE = 2, PosX = 3, PosY = 4, AnchorPosX = 5, AnchorPosY = 6 }

    public bool defaultCanvas;
    public string key = "";
    public CanvasGroup? contentGroup;
    public CanvasGroup? animatingGroup;

    public AnimationType openAnimationType = AnimationType.NONE;
    public float openStartValue, openEndValue = 1f;
    public float openDuration = 0.5f, openDelay;
    public Ease openEase = Ease.Linear;
    public bool openSFX;
    public UIEvent openBeganEvent = new(), openEndedEvent = new();

    public AnimationType closeAnimationType = AnimationType.NONE;
    public float closeStartValue = 1f, closeEndValue;
    public float closeDuration = 0.5f, closeDelay;
    public Ease closeEase = Ease.Linear;
    public bool closeSFX;
    public UIEvent closeBeganEvent = new(), closeEndedEvent = new();

    private Tween? _contentFade, _inner;

    /// <summary>True from an open or close call until its content fade has ended.</summary>
    public bool isAnimating { get; private set; }
    /// <summary>Shown and taking input.</summary>
    public bool isOpen { get; private set; }

    // On creation rather than at the start step: a dialog that opens its panel from its own start
    // step (in the same frame) must not see the panel switched off again afterwards.
    protected override void Awake()
    {
        if (contentGroup == null) return;
        contentGroup.gameObject.SetActive(defaultCanvas);
        isOpen = defaultCanvas;
    }

    public void Open(Action? callback = null)
    {
        Stop();
        isAnimating = true;
        isOpen = false;
        var content = contentGroup;
        if (content != null)
        {
            content.alpha = 0f;
            content.gameObject.SetActive(true);
            SetInput(content, false);
        }
        _contentFade = Fade(content, 0f, 1f, 0f).OnComplete(() =>
        {
            isAnimating = false;
            isOpen = true;
            if (content != null) SetInput(content, true);
            openEndedEvent.Invoke();
            callback?.Invoke();
        });
        openBeganEvent.Invoke();
        if (openSFX) AudioPlayer.instance?.PlaySFX(1f);
        _inner = Animate(openAnimationType, openStartValue, openEndValue, openDuration, openDelay, openEase);
    }

    public void Close(Action? callback = null)
    {
        Stop();
        isAnimating = true;
        isOpen = false;
        var content = contentGroup;
        // Input stops at once, not when the content starts to fade: a second click on a closing
        // panel must find nothing to press.
        if (content != null) SetInput(content, false);
        _contentFade = Fade(content, content?.alpha ?? 1f, 0f, closeDuration + closeDelay).OnComplete(() =>
        {
            isAnimating = false;
            content?.gameObject.SetActive(false);
            closeEndedEvent.Invoke();
            callback?.Invoke();
        });
        closeBeganEvent.Invoke();
        if (closeSFX) AudioPlayer.instance?.PlaySFX(0.6f, 0.8f);
        _inner = Animate(closeAnimationType, closeStartValue, closeEndValue, closeDuration, closeDelay, closeEase);
    }

    /// <summary>
    /// Input is held off, not let through, while the panel animates: a click during a fade must not
    /// reach whatever lies under the panel.
    /// </summary>
    private static void SetInput(CanvasGroup content, bool on)
    {
        content.interactable = on;
        content.blocksRaycasts = true;
    }

    private void Stop()
    {
        _contentFade?.Kill();
        _inner?.Kill();
        _contentFade = _inner = null;
    }

    private Tween Fade(CanvasGroup? group, float from, float to, float delay)
    {
        Action<float> set = group == null ? static _ => { } : a => group.alpha = a;
        return Tweens.Alpha(from, to, ContentFadeDuration, set).SetDelay(delay).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
    }

    private Tween? Animate(AnimationType type, float start, float end, float duration, float delay, Ease ease)
    {
        var group = animatingGroup;
        if (group == null) return null;
        Tween? tween;
        switch (type)
        {
            case AnimationType.FADE:
                group.alpha = start;
                tween = Tweens.Alpha(start, end, duration, a => group.alpha = a);
                break;
            case AnimationType.SCALE:
                group.transform.localScale = new System.Numerics.Vector3(start);
                tween = Tweens.Scale(group.transform, end, duration);
                break;
            case AnimationType.AnchorPosX:
            case AnimationType.AnchorPosY:
            {
                var rect = group.gameObject.GetComponent<RectTransform>();
                if (rect == null) return null;
                bool x = type == AnimationType.AnchorPosX;
                var p = rect.anchoredPosition;
                rect.anchoredPosition = x ? new(start, p.Y) : new(p.X, start);
                tween = Tweens.Float(start, end, duration, v =>
                {
                    var q = rect.anchoredPosition;
                    rect.anchoredPosition = x ? new(v, q.Y) : new(q.X, v);
                });
                break;
            }
            default:
                return null; // NONE, and the two position kinds that have no animation
        }
        return tween.SetDelay(delay).SetEase(ease).SetUpdate(true).SetTarget(this);
    }

    protected override void OnCloned(Component original)
    {
        // Designer-bound listeners belong to the template; each copy starts with its own events.
        openBeganEvent = new(); openEndedEvent = new();
        closeBeganEvent = new(); closeEndedEvent = new();
        _contentFade = _inner = null;
    }
}
