using System.Numerics;

namespace Bounce.Engine.UI;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle. Anchors are fractions of the parent
/// rectangle; with both anchors equal the object has a fixed <see cref="sizeDelta"/>, with anchors
/// apart it stretches and <see cref="sizeDelta"/> is added to the anchored span. The pivot is the
/// point (fraction of its own size) placed at <see cref="anchoredPosition"/> from the anchor
/// reference point, and the point it scales and rotates about (the transform's local scale and z
/// rotation apply). Canvas space: an overlay canvas spans (0, 0)–(screen ÷ scale factor) from the
/// bottom left; a world canvas is measured from its own pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>Fills the parent: anchors 0..1, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the width or height keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        if (axis == Axis.Horizontal) _sizeDelta.X = size - parent.width * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.height * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>The layout parent: the nearest ancestor with a rect transform, null at a root canvas.</summary>
    public RectTransform? parentRect
    {
        get
        {
            if (IsCanvasRoot()) return null;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var r = t.gameObject.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>Own rectangle relative to the pivot, in canvas units before scaling.</summary>
    public Rect rect
    {
        get
        {
            ComputeLayout(out var r, out _);
            return r;
        }
    }

    /// <summary>Local rect to canvas space (scale and rotation of every level included).</summary>
    public Matrix3x2 localToCanvas
    {
        get
        {
            ComputeLayout(out _, out var m);
            return m;
        }
    }

    /// <summary>The rectangle in canvas units (axis-aligned bounds if rotated).</summary>
    public Rect canvasRect
    {
        get
        {
            ComputeLayout(out var r, out var m);
            return Bounds(r, m);
        }
    }

    /// <summary>Corners in world space: screen pixels (z 0) for an overlay canvas, world units for a world canvas. Order: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        ComputeLayout(out var r, out var m);
        var canvas = FindRootCanvas();
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(r, m, c);
        for (int i = 0; i < 4; i++) corners[i] = Canvas.CanvasToWorld(canvas, c[i]);
    }

    /// <summary>Screen rectangle in pixels from the bottom left (overlay canvases; world canvases are projected with their camera).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        var canvas = FindRootCanvas();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Canvas.WorldToScreen(canvas, w[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a screen point lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = FindRootCanvas();
        if (!Canvas.ScreenToCanvas(canvas, screen, out var cp)) return false;
        ComputeLayout(out var r, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return r.Contains(Vector2.Transform(cp, inv));
    }

    /// <summary>A screen point in this rectangle's local space (relative to the pivot).</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = FindRootCanvas();
        if (!Canvas.ScreenToCanvas(canvas, screen, out var cp)) return false;
        if (!Matrix3x2.Invert(localToCanvas, out var inv)) return false;
        local = Vector2.Transform(cp, inv);
        return true;
    }

    public Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    private bool IsCanvasRoot()
    {
        var c = gameObject.GetComponent<Canvas>();
        return c != null && c.isRootCanvas;
    }

    private Rect ParentRect()
    {
        var p = parentRect;
        return p?.rect ?? new Rect(0, 0, 0, 0);
    }

    /// <summary>Own rect and transform to canvas space, computed from the root down.</summary>
    internal void ComputeLayout(out Rect rect, out Matrix3x2 toCanvas)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas)
        {
            canvas.RootLayout(this, out rect, out toCanvas);
            return;
        }
        var parent = parentRect;
        if (parent == null)
        {
            // Not under a canvas: lay out against an empty parent at the origin.
            LayoutIn(new Rect(0, 0, 0, 0), Matrix3x2.Identity, out rect, out toCanvas);
            return;
        }
        parent.ComputeLayout(out var pr, out var pm);
        LayoutIn(pr, pm, out rect, out toCanvas);
    }

    /// <summary>Places this rect inside a parent rect (relative to the parent's pivot) with the parent's canvas transform.</summary>
    internal void LayoutIn(in Rect parent, in Matrix3x2 parentToCanvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        var psize = parent.size;
        var size = psize * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchorRef = parent.min + psize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var local = anchorRef + _anchoredPosition;
        rect = new Rect(-_pivot * size, size);
        var t = transform;
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.localRotation;
        if (q != Quaternion.Identity) m *= Matrix3x2.CreateRotation(t.localEulerAngles.Z * Mathf.Deg2Rad);
        m *= Matrix3x2.CreateTranslation(local);
        toCanvas = m * parentToCanvas;
    }

    internal static void Corners(in Rect r, in Matrix3x2 m, Span<Vector2> c)
    {
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    internal static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(r, m, c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The rect transform of an object, added when missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
