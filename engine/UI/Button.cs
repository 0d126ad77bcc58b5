using System.Numerics;

namespace Bounce.Engine.UI;

/// <summary>
/// A clickable control. While pressed it shrinks to <see cref="pressedScale"/> and returns when
/// released (in real time, so it works while the game is paused). A click is a press and release
/// over the button.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private ButtonClickedEvent _onClick = new();
    private float _scaleNow = 1f, _scaleTarget = 1f;
    private Vector3 _baseScale = Vector3.One;
    private bool _pressed;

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
        if (!_pressed) _baseScale = _scaleNow == 1f ? transform.localScale : _baseScale;
        _pressed = true;
        _scaleTarget = pressedScale;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        _scaleTarget = 1f;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>What a click does: calls the listeners. Subclasses extend it (settings button).</summary>
    protected virtual void Press() => _onClick.Invoke();

    protected internal override void Update()
    {
        if (!pressAnimation || _scaleNow == _scaleTarget) return;
        float step = pressDuration <= 0f ? 1f : Time.unscaledDeltaTime / pressDuration * (1f - pressedScale);
        _scaleNow = Mathf.MoveTowards(_scaleNow, _scaleTarget, step);
        transform.localScale = _baseScale * _scaleNow;
    }

    protected internal override void OnDisable()
    {
        // Never leave a button shrunk when it is hidden mid-press.
        if (_scaleNow != 1f) transform.localScale = _baseScale;
        _scaleNow = _scaleTarget = 1f;
        _pressed = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // Listeners belong to the original; a copy starts with none.
        _onClick = new ButtonClickedEvent();
        _scaleNow = _scaleTarget = 1f;
        _pressed = false;
    }
}
