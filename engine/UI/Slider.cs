using System.Numerics;

namespace Bounce.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the slider's rectangle. The fill and handle rectangles follow the value. Whether the
/// minimum means "off" is up to the listener (compare with <see cref="minValue"/>).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler, IPointerClickHandler
{
    private float _min, _max = 1f, _value;

    /// <summary>
    /// Plain fields, so a change to direction or wholeNumbers takes effect only at the next Set.
    /// </summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;
    /// <summary>Stretched from the left (or bottom) to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Re-clamps the current value, so changing a bound can itself notify. With 0 in 0..1, setting
    /// the minimum to 5 gives 1, then setting the maximum to 10 gives 5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds leave no span to divide by, so the position reads 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        // Ordering the bounds keeps Math.Clamp from throwing while the minimum exceeds the
        // maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a new bound still moves its normalised
        // position.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var amin = fillRect.anchorMin; var amax = fillRect.anchorMax;
            // Only the anchors on the slider's axis change. At 0.3, a reversed fill spans 0.7 to
            // 1.
            if (reverse) { Set(ref amin, axis, 1f - n); Set(ref amax, axis, 1f); }
            else { Set(ref amin, axis, 0f); Set(ref amax, axis, n); }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            float p = reverse ? 1f - n : n;
            Set(ref amin, axis, p); Set(ref amax, axis, p);
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }
    public void OnBeginDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }
    // A click on the slider is the slider's: it does not reach a button the slider sits on.
    public void OnPointerClick(PointerEventData e) { }

    /// <summary>Sets the value from a screen point along the slider's rectangle.</summary>
    public void SetFromPointer(Vector2 screen)
    {
        var rt = rectTransform;
        if (!rt.ScreenPointToLocal(screen, out var local)) return;
        var r = rt.rect;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Local coordinates are relative to the pivot, hence the subtraction: width 200, centred
        // pivot and x 50 give (50 + 100) / 200 = 0.75.
        float t = horizontal ? (r.width <= 0f ? 0f : (local.X - r.xMin) / r.width) : (r.height <= 0f ? 0f : (local.Y - r.yMin) / r.height);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        normalizedValue = Mathf.Clamp01(t);
    }

    /// <summary>
    /// A fresh event keeps the clone from sharing the original's listeners.
    /// </summary>
    protected internal override void OnCloned(Component original) => onValueChanged = new UIEvent<float>();
}
