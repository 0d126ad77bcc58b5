using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: records its world position each frame into a fixed ring of
/// points that fade out after <see cref="time"/> seconds of game time. The ribbon runs from the
/// oldest point through the newest to the object's current position.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[64];
    private float[] _stamps = new float[64];
    private int _head, _count;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public float widthMultiplier = 1f;
    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    /// <summary>Colour along the trail, from the object (0) to the oldest point (1).</summary>
    public Gradient colorGradient = new();

    /// <summary>Most points kept; older ones are dropped when the ring is full.</summary>
    public int capacity
    {
        get => _points.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == _points.Length) return;
            _points = new Vector3[n]; _stamps = new float[n];
            _head = _count = 0;
        }
    }

    public int positionCount => _count;

    /// <summary>Point <paramref name="index"/> counted from the oldest (0) to the newest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[Slot(index)];
    }

    /// <summary>Seconds since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return Now - _stamps[Slot(index)];
    }

    /// <summary>Width at a point, blending start to end width by its age.</summary>
    public float GetWidth(int index) => Mathf.Lerp(startWidth, endWidth, time <= 0f ? 1f : GetAge(index) / time) * widthMultiplier;
    public Color GetColor(int index) => colorGradient.Evaluate(time <= 0f ? 1f : GetAge(index) / time);

    public int GetPositions(Span<Vector3> dest)
    {
        int n = Math.Min(dest.Length, _count);
        for (int i = 0; i < n; i++) dest[i] = _points[Slot(i)];
        return n;
    }

    public void Clear() { _head = 0; _count = 0; }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var lo = _points[Slot(0)]; var hi = lo;
            for (int i = 1; i < _count; i++) { var p = _points[Slot(i)]; lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            return new Bounds((lo + hi) * 0.5f, hi - lo);
        }
    }

    private static float Now => Time.time;
    private int Slot(int index) => (_head - _count + index + _points.Length * 2) % _points.Length;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        // A trail is only ever drawn; unseen, it records nothing.
        if (RenderRegistry.Viewed) Record(transform.position, Now);
    }

    /// <summary>One frame's step: drops expired points and adds the emitter's position.</summary>
    internal void Record(Vector3 position, float now)
    {
        while (_count > 0 && now - _stamps[Slot(0)] > time) _count--;
        if (!emitting) return;
        if (_count > 0)
        {
            int last = Slot(_count - 1);
            // Too close to the last point: the backend closes the ribbon to the emitter itself.
            if (Vector3.DistanceSquared(_points[last], position) < minVertexDistance * minVertexDistance) return;
        }
        _points[_head] = position;
        _stamps[_head] = now;
        _head = (_head + 1) % _points.Length;
        if (_count < _points.Length) _count++;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        colorGradient = ((TrailRenderer)original).colorGradient.Clone();
        Clear();
    }
}
