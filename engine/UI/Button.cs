using System.Numerics;
using Bounce.Engine.Tweening;

namespace Bounce.Engine.UI;

/// <summary>
/// A clickable control. While pressed it shrinks to <see cref="pressedScale"/> and grows back when
/// released (tweened in real time, so it works while the game is paused). A click is a press and
/// release over the button.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private ButtonClickedEvent _onClick = new();
    private Vector3 _baseScale = Vector3.One;
    private bool _pressed, _shrunk;
    private Tween? _pressTween;
    // The shrink and the grow are kept and replayed while the scale they aim at stays the same.
    private Tween? _shrinkTween, _growTween;
    private Vector3 _shrinkTo, _growTo;
    private Action? _onGrown;

    public float pressedScale = 0.92f;
    /// <summary>Seconds to reach the pressed or released scale.</summary>
    public float pressDuration = 0.08f;
    public bool pressAnimation = true;

    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    public bool isPressed => _pressed;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (!_shrunk) _baseScale = transform.localScale;
        _pressed = true;
        _shrunk = true;
        AnimateTo(pressedScale);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        if (_shrunk) AnimateTo(1f);
    }

    private void AnimateTo(float factor)
    {
        if (!pressAnimation) return;
        _pressTween?.Kill();
        var to = _baseScale * factor;
        if (factor == 1f)
        {
            if (_growTween != null && _growTo == to && _growTween.duration == pressDuration) _growTween.Restart();
            else _growTween = Tweens.Scale(transform, _growTo = to, pressDuration).SetUpdate(true).SetEase(Ease.OutQuad).OnComplete(_onGrown ??= () => _shrunk = false);
            _pressTween = _growTween;
        }
        else
        {
            if (_shrinkTween != null && _shrinkTo == to && _shrinkTween.duration == pressDuration) _shrinkTween.Restart();
            else _shrinkTween = Tweens.Scale(transform, _shrinkTo = to, pressDuration).SetUpdate(true).SetEase(Ease.OutQuad);
            _pressTween = _shrinkTween;
        }
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>What a click does: calls the listeners. Subclasses extend it (settings button).</summary>
    protected virtual void Press() => _onClick.Invoke();

    protected internal override void OnDisable()
    {
        // Never leave a button shrunk when it is hidden mid-press.
        _pressTween?.Kill();
        _pressTween = null;
        if (_shrunk) transform.localScale = _baseScale;
        _shrunk = _pressed = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // Listeners belong to the original; a copy starts with none.
        _onClick = new ButtonClickedEvent();
        _pressTween = _shrinkTween = _growTween = null;
        _onGrown = null;
        _pressed = _shrunk = false;
    }
}
