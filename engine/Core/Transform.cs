using System.Numerics;

namespace Bounce.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values are asked for far more often than they change (physics reads every collider each
    // step), so each is kept once computed, by the same formula, until this transform or a parent moves.
    private const byte HasPosition = 1, HasRotation = 2, HasScale = 4;
    private byte _cached;
    /// <summary>False when nothing below this transform holds a cached world value, so a move need not visit them.</summary>
    private bool _cachedBelow;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    /// <summary>
    /// Counts the changes of this transform's world values, but only reliably for a root or after a
    /// world value of it was read (reading is what makes its parents pass their moves down to it).
    /// </summary>
    internal int changeCount;

    /// <summary>Bumped whenever any transform changes parent, so lookups up the parent chain can be cached.</summary>
    internal static int structureVersion;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent { get => _parent; set => SetParent(value, true); }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Moved(); } }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set { _localRotation = Mathf.Euler(value); Moved(); } }

    public Vector3 position
    {
        get
        {
            if (_parent == null) return _localPosition;
            if ((_cached & HasPosition) == 0) { _worldPosition = _parent.TransformPoint(_localPosition); Cache(HasPosition); }
            return _worldPosition;
        }
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); Moved(); }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            if ((_cached & HasRotation) == 0) { _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation); Cache(HasRotation); }
            return _worldRotation;
        }
        set { _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value); Moved(); }
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }

    /// <summary>World scale, ignoring any shear that rotated parents could cause.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            if ((_cached & HasScale) == 0) { _worldScale = _parent.lossyScale * _localScale; Cache(HasScale); }
            return _worldScale;
        }
    }

    private void Cache(byte what)
    {
        _cached |= what;
        for (var p = _parent; p != null && !p._cachedBelow; p = p._parent) p._cachedBelow = true;
    }

    /// <summary>This transform's world values changed: forget them here and below.</summary>
    private void Moved()
    {
        changeCount++;
        _cached = 0;
        if (!_cachedBelow) return;
        _cachedBelow = false;
        for (int i = 0; i < _children.Count; i++) _children[i].Moved();
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    /// <summary>Column-major world matrix (scale, rotate, translate), for renderers.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Mathf.Euler(eulerDegrees);
    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child '{newParent!.name}'.");
        var worldPos = position; var worldRot = rotation; var worldScale = lossyScale;
        bool wasRoot = _parent == null;
        // A root that gets a parent leaves its scene's root list; otherwise unloading that scene destroys it under a surviving parent.
        if (wasRoot && newParent != null) gameObject.scene?.RemoveRoot(gameObject);
        if (_parent != null) ReferenceLists.RemoveLast(_parent._children, this);
        _parent = newParent;
        newParent?._children.Add(this);
        Interlocked.Increment(ref structureVersion);
        Moved();
        if (newParent != null && gameObject.scene != newParent.gameObject.scene)
            gameObject.MoveToScene(newParent.gameObject.scene);
        if (!wasRoot && newParent == null) gameObject.scene?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            position = worldPos; rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Moved();
        }
        gameObject.OnParentChanged();
    }

    public void SetAsLastSibling() { if (_parent == null) return; _parent._children.Remove(this); _parent._children.Add(this); }
    public void SetAsFirstSibling() { if (_parent == null) return; _parent._children.Remove(this); _parent._children.Insert(0, this); }
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t._parent) if (t == other) return true; return false; }

    /// <summary>Links a freshly cloned child without recomputing anything.</summary>
    internal void SetParentRaw(Transform newParent) { _parent = newParent; newParent._children.Add(this); Interlocked.Increment(ref structureVersion); Moved(); }

    // A parent destroys its children last first.
    internal void DetachChildForDestroy(Transform child) => ReferenceLists.RemoveLast(_children, child);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
