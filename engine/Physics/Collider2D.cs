using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Bounce.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest enabled <see cref="Rigidbody2D"/> on its
/// object or a parent; without one it is static and follows its transform. Size, offset, trigger flag,
/// scale and layer may change at any time; the shape is rebuilt before the next step.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _serials;

    private bool _isTrigger;
    private Vector2 _offset;

    /// <summary>Creation order; contacts are delivered sorted by it.</summary>
    internal int serial = Interlocked.Increment(ref _serials);

    /// <summary>The physics world's bookkeeping of this collider; see <see cref="ColliderBinding"/>.</summary>
    internal ColliderBinding binding = ColliderBinding.Unbound;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; binding.shapeDirty = true; }
    }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; binding.shapeDirty = true; }
    }

    /// <summary>Friction and bounciness; null means friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => FindRigidbody();

    /// <summary>World bounding box of the shape as it is placed now (z from the transform, no depth).</summary>
    public Bounds bounds
    {
        get
        {
            WorldBox(out var lo, out var hi);
            float z = transform.position.Z;
            var b = new Bounds();
            b.SetMinMax(new Vector3(lo.X, lo.Y, z), new Vector3(hi.X, hi.Y, z));
            return b;
        }
    }

    /// <summary>Whether the world point lies inside the shape as it is placed now.</summary>
    public bool OverlapPoint(Vector2 point) => ContainsWorldPoint(point);

    /// <summary>Whether this collider touches <paramref name="other"/> after the last step.</summary>
    public bool IsTouching(Collider2D other) => binding.world is { } world && world.AreTouching(this, other);

    internal int Layer { get { int l = gameObject.layer; return (uint)l < 32u ? l : 0; } }

    /// <summary>False when turning the transform leaves the shape as it is (circles), so a spinning model costs no rebuilds.</summary>
    internal virtual bool TurnsWithTransform => true;

    /// <summary>The shape in <paramref name="host"/>'s local frame, or null when it has no area.</summary>
    internal abstract Shape? CreateShape(Body host);
    internal abstract void WorldBox(out Vector2 min, out Vector2 max);
    internal abstract bool ContainsWorldPoint(Vector2 point);

    internal Rigidbody2D? FindRigidbody()
    {
        // The answer only changes when a parent changes or a body comes or goes, both of which bump the version.
        int version = Transform.structureVersion;
        var known = _rigidbody;
        if (version == _rigidbodyVersion && (known == null || (known.body != null && !known.IsDestroyed))) return known;
        _rigidbody = null;
        _rigidbodyVersion = version;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.body != null && !rb.IsDestroyed) return _rigidbody = rb;
        }
        return null;
    }

    private Rigidbody2D? _rigidbody;
    private int _rigidbodyVersion = -1;

    protected internal sealed override void OnEnable() => Runtime.Current.Physics.Register(this);
    protected internal sealed override void OnDisable() => binding.world?.Unregister(this);
    protected internal sealed override void OnDestroy() => binding.world?.Release(this);

    protected internal override bool ResetsForNewBuild => true;

    protected internal override void ResetForNewBuild(Component template)
    {
        var t = (Collider2D)template;
        isTrigger = t.isTrigger;
        offset = t.offset;
        sharedMaterial = t.sharedMaterial;
        ResetShapeFrom(t);
    }

    /// <summary>The kind's own size from its template (see <see cref="ResetForNewBuild"/>).</summary>
    private protected virtual void ResetShapeFrom(Collider2D template) { }

    /// <summary>A kept pool's copy taken up by a new build gets the serial a new copy would have.</summary>
    internal void TakeNewSerial() => serial = Interlocked.Increment(ref _serials);

    protected internal sealed override void OnCloned(Component original)
    {
        serial = Interlocked.Increment(ref _serials);
        binding = ColliderBinding.Unbound;
        _rigidbody = null; _rigidbodyVersion = -1;
    }
}
