using System.Numerics;

namespace Bounce.Engine.UI;

/// <summary>One graphic to draw: its local rect, where that lands in canvas space, the colour after canvas groups, and the clip.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    /// <summary>The graphic's rect relative to its pivot.</summary>
    public Rect rect;
    public Matrix3x2 localToCanvas;
    /// <summary>Colour with the canvas groups' alpha applied.</summary>
    public Color color;
    public bool clipped;
    /// <summary>Clip rectangle in canvas space when <see cref="clipped"/>.</summary>
    public Rect clipRect;
}

/// <summary>
/// Collects a canvas's visible graphics in drawing order (parents before children, earlier siblings
/// first) into a reused buffer; the backend calls <see cref="Build"/> once per canvas per frame.
/// </summary>
public sealed class CanvasDrawList
{
    private UIDrawItem[] _items = new UIDrawItem[64];
    private int _count;

    public int count => _count;
    public ReadOnlySpan<UIDrawItem> items => new(_items, 0, _count);

    public void Build(Canvas canvas)
    {
        _count = 0;
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        var rt = RectTransform.Of(canvas.gameObject);
        rt.ComputeLayout(out var rect, out var m);
        Walk(canvas.transform, rect, m, 1f, false, default);
    }

    private void Walk(Transform t, in Rect rect, in Matrix3x2 m, float alpha, bool clipped, Rect clip)
    {
        var go = t.gameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0f) return; // fully faded: nothing below shows

        var mask = go.GetComponent<Mask>();
        bool isMask = mask != null && mask.enabled;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && (!isMask || mask!.showMaskGraphic)) Add(g, rect, m, alpha, clipped, clip);
        if (isMask)
        {
            var own = RectTransform.Bounds(rect, m);
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }

        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.gameObject.activeSelf) continue;
            var crt = child.gameObject.GetComponent<RectTransform>();
            if (crt != null) { crt.LayoutIn(rect, m, out var cr, out var cm); Walk(child, cr, cm, alpha, clipped, clip); }
            else Walk(child, rect, m, alpha, clipped, clip);
        }
    }

    private void Add(Graphic g, in Rect rect, in Matrix3x2 m, float alpha, bool clipped, in Rect clip)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var c = g.color;
        c.a *= alpha;
        _items[_count++] = new UIDrawItem { graphic = g, rect = rect, localToCanvas = m, color = c, clipped = clipped, clipRect = clip };
    }
}
