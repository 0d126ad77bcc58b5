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
        _pressTween = factor == 1f
            ? Tweens.Scale(transform, to, pressDuration).SetUpdate(true).SetEase(Ease.OutQuad).OnComplete(_onGrown ??= () => _shrunk = false)
            : Tweens.Scale(transform, to, pressDuration).SetUpdate(true).SetEase(Ease.OutQuad);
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
        _pressTween = null;
        _onGrown = null;
        _pressed = _shrunk = false;
    }
}
