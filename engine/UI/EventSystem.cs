using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>
/// Routes the pointer to the UI. On a press, a release, a scroll or a move it hit-tests every canvas from the topmost down (higher
/// sorting order first, then later siblings before earlier ones, children before their parent);
/// the topmost raycast-target graphic under the pointer gets the press, and the press, release,
/// click, drag and wheel go to the nearest handler on it or its parents. Canvas groups that do not
/// block raycasts are passed through; masks clip. Gameplay asks <see cref="IsPointerOverUI"/> to
/// ignore taps the UI consumed.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly PointerEventData _pointer = new();
    private int _hitFrame = -1;
    private Vector2 _hitPos;
    private Graphic? _hit;
    private Canvas? _hitCanvas;
    private Vector2 _lastPosition;
    private bool _pressed;
    private GameObject? _pressHandler, _clickHandler, _dragHandler;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float dragThreshold = 10f;

    /// <summary>The pointer's last event data (positions in screen pixels from the bottom left).</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>Whether the topmost thing under the pointer is a UI raycast target.</summary>
    public bool IsPointerOverUI() => HitTestCached(Runtime.Current.Input.mousePosition) != null;
    public bool IsPointerOverGameObject() => IsPointerOverUI();

    /// <summary>The graphic a press at this screen point would reach, or null.</summary>
    public Graphic? Raycast(Vector2 screen) => HitTest(screen, out _);

    private Graphic? HitTestCached(Vector2 pos)
    {
        int frame = Runtime.Current.Clock.frameCount;
        if (frame != _hitFrame || pos != _hitPos)
        {
            _hit = HitTest(pos, out _hitCanvas);
            _hitFrame = frame;
            _hitPos = pos;
        }
        return _hit;
    }

    public Graphic? HitTest(Vector2 screen, out Canvas? canvas)
    {
        var list = Runtime.Current.Rendering.canvases;
        var keys = Runtime.Current.Keys;
        bool filtered = keys.PointerBlocked;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            if (filtered && !keys.PointerReaches(c.gameObject)) continue;
            if (!Canvas.ScreenToCanvas(c, screen, out var cp)) continue;
            var rt = RectTransform.Of(c.gameObject);
            rt.ComputeLayout(out var rect, out var m);
            var hit = Walk(c.transform, rt, rect, m, cp, true, false, default);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>Reverse draw order: children from last to first, then the object itself.</summary>
    private static Graphic? Walk(Transform t, RectTransform? rt, in Rect rect, in Matrix3x2 m, Vector2 cp, bool blocks, bool clipped, Rect clip)
    {
        var go = t.gameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        if (!blocks) return null; // nothing below a non-blocking group takes the pointer

        var mask = go.GetComponent<Mask>();
        if (mask != null && mask.enabled && rt != null)
        {
            var own = RectTransform.Bounds(rect, m);
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }

        var kids = t.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var child = kids[i];
            if (!child.gameObject.activeSelf) continue;
            var crt = child.gameObject.GetComponent<RectTransform>();
            Rect cr; Matrix3x2 cm;
            if (crt != null && !(child.gameObject.GetComponent<Canvas>()?.isRootCanvas ?? false)) crt.LayoutIn(rect, m, out cr, out cm);
            else { cr = rect; cm = m; }
            var hit = Walk(child, crt ?? rt, cr, cm, cp, blocks, clipped, clip);
            if (hit != null) return hit;
        }

        if (clipped && !clip.Contains(cp)) return null;
        var g = go.GetComponent<Graphic>();
        if (g == null || !g.enabled || !g.raycastTarget) return null;
        if (!Matrix3x2.Invert(m, out var inv)) return null;
        var local = Vector2.Transform(cp, inv);
        return g.IsRaycastLocationValid(local, rect) ? g : null;
    }

    public void OnUpdate(float deltaTime, float unscaledDeltaTime) => Process();

    /// <summary>One frame of pointer routing (the frame loop calls it after Update).</summary>
    public void Process()
    {
        var input = Runtime.Current.Input;
        var pos = input.mousePosition;
        var e = _pointer;
        e.position = pos;
        e.delta = pos - _lastPosition;
        e.button = 0;
        // Only a press, a release, the wheel or a move (for hover looks) needs to know what is under
        // the pointer; then it is fresh, as Update may have opened or closed panels since an earlier
        // query. A still pointer (every headless frame) costs nothing.
        Graphic? hit = null;
        bool releasing = _pressed && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0));
        if (input.GetMouseButtonDown(0) || releasing || input.mouseScrollDelta != Vector2.Zero || pos != _lastPosition)
        {
            hit = HitTest(pos, out _hitCanvas);
            _hit = hit; _hitPos = pos; _hitFrame = Runtime.Current.Clock.frameCount;
            e.hitGraphic = hit;
        }

        if (input.GetMouseButtonDown(0))
        {
            _pressed = true;
            e.pressPosition = pos;
            e.dragging = false;
            e.eligibleForClick = true;
            e.canvas = _hitCanvas;
            var from = hit?.gameObject;
            _pressHandler = Find<IPointerDownHandler>(from);
            _clickHandler = Find<IPointerClickHandler>(from);
            _dragHandler = Find<IDragHandler>(from);
            e.pointerPress = _pressHandler ?? _clickHandler;
            e.pointerDrag = _dragHandler;
            Send<IPointerDownHandler>(_pressHandler, e);
        }

        if (_pressed && input.GetMouseButton(0) && !input.GetMouseButtonDown(0))
        {
            if (!e.dragging && _dragHandler != null && Vector2.Distance(pos, e.pressPosition) >= dragThreshold)
            {
                e.dragging = true;
                Send<IBeginDragHandler>(Find<IBeginDragHandler>(_dragHandler), e);
                // Dragging a list away from the button pressed in it cancels that button.
                if (_dragHandler != _pressHandler && _dragHandler != _clickHandler)
                {
                    e.eligibleForClick = false;
                    Send<IPointerUpHandler>(Find<IPointerUpHandler>(_pressHandler), e);
                    _pressHandler = null;
                }
            }
            if (e.dragging && e.delta != Vector2.Zero) Send<IDragHandler>(_dragHandler, e);
        }

        if (_pressed && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0)))
        {
            _pressed = false;
            Send<IPointerUpHandler>(Find<IPointerUpHandler>(_pressHandler ?? _clickHandler), e);
            if (e.eligibleForClick && _clickHandler != null && Find<IPointerClickHandler>(hit?.gameObject) == _clickHandler)
                Send<IPointerClickHandler>(_clickHandler, e);
            if (e.dragging) Send<IEndDragHandler>(Find<IEndDragHandler>(_dragHandler), e);
            e.dragging = false;
            _pressHandler = _clickHandler = _dragHandler = null;
            e.pointerPress = e.pointerDrag = null;
        }

        var wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero && hit != null)
        {
            e.scrollDelta = wheel;
            Send<IScrollHandler>(Find<IScrollHandler>(hit.gameObject), e);
            e.scrollDelta = Vector2.Zero;
        }

        _lastPosition = pos;
    }

    /// <summary>The nearest object from <paramref name="go"/> up whose enabled component handles T.</summary>
    private static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
            if (t.gameObject.GetComponent<Canvas>()?.isRootCanvas == true) break;
        }
        return null;
    }

    private static void Send<T>(GameObject? go, PointerEventData e) where T : class
    {
        if (go == null || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].isActiveAndEnabled) continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(e); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(e); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(e); break;
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(e); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(e); break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(e); break;
                    case IScrollHandler h when typeof(T) == typeof(IScrollHandler): h.OnScroll(e); break;
                }
            }
            catch (Exception x)
            {
                Log.Exception(x, comps[i]);
                if (Runtime.Current.RethrowExceptions) throw;
            }
        }
    }

    public void OnSceneUnloading(Scene scene)
    {
        _pressed = false;
        _pressHandler = _clickHandler = _dragHandler = null;
        _hit = null; _hitCanvas = null; _hitFrame = -1;
        _pointer.pointerPress = _pointer.pointerDrag = null;
        _pointer.hitGraphic = null;
    }
}
