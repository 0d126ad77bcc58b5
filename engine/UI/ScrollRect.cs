using System.Numerics;

namespace Bounce.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging or the wheel, clamped so
/// the content never leaves a gap (content shorter than the viewport stays at the top). The content
/// is expected to be a child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? content;
    /// <summary>The visible window; this object's rectangle when null.</summary>
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public bool inertia = true;
    /// <summary>Fraction of the fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    public UIEvent<Vector2> onValueChanged = new();

    public RectTransform viewRect => viewport ?? RectTransform.Of(gameObject);
    public Vector2 velocity => _velocity;

    /// <summary>1 at the top, 0 at the bottom (1 when nothing to scroll).</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Range(out var minY, out var maxY) || maxY <= minY) return 1f;
            return 1f - Mathf.InverseLerp(minY, maxY, content!.anchoredPosition.Y);
        }
        set
        {
            if (!Range(out var minY, out var maxY)) return;
            var p = content!.anchoredPosition;
            p.Y = Mathf.Lerp(minY, maxY, 1f - Mathf.Clamp01(value));
            content.anchoredPosition = p;
        }
    }

    /// <summary>The anchored y range of the content that keeps it covering the viewport.</summary>
    private bool Range(out float minY, out float maxY)
    {
        minY = maxY = 0f;
        if (content == null) return false;
        var view = viewRect.rect;
        content.ComputeLayout(out var cr, out _);
        // Content's top and bottom in the viewport's space at anchored y = 0.
        var pos = content.anchoredPosition;
        content.anchoredPosition = new Vector2(pos.X, 0f);
        var local0 = ContentOrigin();
        content.anchoredPosition = pos;
        float top0 = local0.Y + cr.yMax, bottom0 = local0.Y + cr.yMin;
        // Content's top must not go below the view's top: y ≥ view.yMax − top0.
        minY = view.yMax - top0;
        // Content's bottom must not rise above the view's bottom: y ≤ view.yMin − bottom0; a short list stays at the top.
        maxY = MathF.Max(minY, view.yMin - bottom0);
        return true;
    }

    private Vector2 ContentOrigin()
    {
        var view = viewRect;
        view.ComputeLayout(out var vr, out _);
        content!.LayoutIn(vr, System.Numerics.Matrix3x2.Identity, out _, out var m);
        return new Vector2(m.M31, m.M32);
    }

    /// <summary>Moves the content by a canvas-unit delta and clamps it.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (vertical) p.Y += delta.Y;
        if (horizontal) p.X += delta.X;
        content.anchoredPosition = p;
        Clamp();
        onValueChanged.Invoke(content.anchoredPosition);
    }

    private void Clamp()
    {
        if (!vertical || !Range(out var minY, out var maxY)) return;
        var p = content!.anchoredPosition;
        float y = Math.Clamp(p.Y, minY, maxY);
        if (y != p.Y) { content.anchoredPosition = new Vector2(p.X, y); _velocity.Y = 0f; }
    }

    private float ScaleOf(PointerEventData e)
    {
        var c = RectTransform.Of(gameObject).FindRootCanvas();
        return c != null && c.renderMode == RenderMode.ScreenSpaceOverlay ? c.scaleFactor : 1f;
    }

    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        var d = e.delta / ScaleOf(e);
        ScrollBy(d);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        // Wheel up shows what is above: the content moves down.
        ScrollBy(new Vector2(0f, -e.scrollDelta.Y * scrollSensitivity));
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || !inertia || _velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        ScrollBy(_velocity * dt);
    }

    protected internal override void OnCloned(Component original) => onValueChanged = new UIEvent<Vector2>();
}
