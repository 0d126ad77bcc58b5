using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>
/// The root of a UI tree: an overlay over the whole window (scaled by a <see cref="CanvasScaler"/>
/// on the same object), or a panel standing in the world. Canvases draw and take input in
/// <see cref="sortingOrder"/>; within a canvas later siblings are on top.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private float _scaleFactor = 1f;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera a world canvas is seen (and clicked) through; Camera.main when null.</summary>
    public Camera? worldCamera;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (enabledForRegistry) Runtime.Current.Rendering.SortCanvases();
        }
    }

    private bool enabledForRegistry;

    /// <summary>Screen pixels per canvas unit (overlay); from the scaler when there is one.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace) return 1f;
            var scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled ? scaler.ComputeScaleFactor(Screen.width, Screen.height) : _scaleFactor;
        }
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var p = t.gameObject.GetComponent<Canvas>();
                if (p != null) c = p;
            }
            return c;
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Canvas-space size of the root rectangle.</summary>
    public Vector2 size
    {
        get
        {
            RootLayout(rectTransform, out var r, out _);
            return r.size;
        }
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        if (!isRootCanvas) return;
        enabledForRegistry = true;
        Runtime.Current.Rendering.Add(this);
    }

    protected internal override void OnDisable()
    {
        enabledForRegistry = false;
        Runtime.Current.Rendering.Remove(this);
    }

    internal void RootLayout(RectTransform rt, out Rect rect, out Matrix3x2 toCanvas)
    {
        toCanvas = Matrix3x2.Identity;
        if (renderMode == RenderMode.WorldSpace)
        {
            var s = rt.sizeDelta;
            rect = new Rect(-rt.pivot * s, s);
            return;
        }
        float sf = scaleFactor;
        rect = new Rect(0f, 0f, Screen.width / sf, Screen.height / sf);
    }

    private Camera? ViewCamera => worldCamera ?? Camera.main;

    /// <summary>Canvas space to world space: screen pixels (z 0) for an overlay, world units for a world canvas.</summary>
    public static Vector3 CanvasToWorld(Canvas? canvas, Vector2 p)
    {
        if (canvas == null) return new Vector3(p, 0f);
        if (canvas.renderMode == RenderMode.WorldSpace) return canvas.transform.TransformPoint(new Vector3(p, 0f));
        return new Vector3(p * canvas.scaleFactor, 0f);
    }

    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 w)
    {
        if (canvas == null || canvas.renderMode != RenderMode.WorldSpace) return new Vector2(w.X, w.Y);
        var cam = canvas.ViewCamera;
        if (cam == null) return new Vector2(w.X, w.Y);
        var s = cam.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point (pixels from the bottom left) in canvas space; false when a world canvas is not in view.</summary>
    public static bool ScreenToCanvas(Canvas? canvas, Vector2 screen, out Vector2 p)
    {
        if (canvas == null) { p = screen; return true; }
        if (canvas.renderMode != RenderMode.WorldSpace) { p = screen / canvas.scaleFactor; return true; }
        p = default;
        var cam = canvas.ViewCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var t = canvas.transform;
        var normal = t.forward;
        if (!ray.IntersectPlane(t.position, normal, out var d)) return false;
        var local = t.InverseTransformPoint(ray.GetPoint(d));
        p = new Vector2(local.X, local.Y);
        return true;
    }
}
