using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Bounce.Engine.Physics;

/// <summary>
/// The runtime's 2D physics world. Each fixed step: transforms moved by code go into their bodies, the
/// world steps once, bodies go back into their transforms, then this step's contacts are compared with
/// the last step's and delivered in the colliders' creation order (enter, stay, exit, trigger enter and
/// exit) to the enabled components of each collider's object and of its body's object.
/// </summary>
public sealed class PhysicsWorld2D : IEngineSystem
{

    private const int ReservedBodies = 256;
    private const int ReservedContacts = 64;
    private readonly World _world;
    private readonly TreeBroadPhase _broadPhase = new();
    private Body[]? _spare;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly uint[] _collidesWith = new uint[32];
    private int _matrixVersion;

    private PairRecord[] _prev = new PairRecord[64], _cur = new PairRecord[64];
    private int _prevCount, _curCount;
    private readonly Collision2D _collision = new();

    private readonly List<Fixture> _found = new(64);
    // Read at construction: the comparison is made then, not by the first step that sorts pairs.
    private readonly Comparison<PairRecord> _pairOrder = PairRecord.Order;
    private readonly QueryReportFixtureDelegate _collect;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly CircleShape _probe = new(0.5f, 1f);
    private int _rayMask;
    private Fixture? _rayHit;
    private AVector2 _rayPoint, _rayNormal;
    private float _rayFraction;

    public PhysicsWorld2D()
    {
        _world = new World(_broadPhase);
        // Gravity is applied per body (it has a scale), so the library's own stays zero.
        _world.Gravity = AVector2.Zero;
        var cm = _world.ContactManager;
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        cm.CollideMultithreadThreshold = int.MaxValue;
        // Discrete collision, as bodies default to elsewhere: the course is unit-sized and slow enough,
        // and the library's time-of-impact pass allocates on every step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        for (int i = 0; i < _collidesWith.Length; i++) _collidesWith[i] = uint.MaxValue;
        ReserveContacts();
        // Pooled pieces join the library's world only while in play, so its body list and its solver's
        // per-body arrays would grow as more come into play. Empty static bodies (no shape, nothing
        // meets them) hold a scene's worth of room through the first step, which sizes the solver.
        _spare = new Body[ReservedBodies];
        for (int i = 0; i < _spare.Length; i++) _world.Add(_spare[i] = new Body { BodyType = BodyType.Static });
        _collect = f => { _found.Add(f); return true; };
        _rayReport = RayReport;
    }

    public Vector2 gravity { get; set; } = new(0f, -9.81f);
    public bool queriesHitTriggers { get; set; } = true;
    internal bool IsStepping { get; private set; }
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- layer matrix -------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32u || (uint)layer2 >= 32u) { Log.Error($"Layer collision {layer1}/{layer2}: layers run from 0 to 31."); return; }
        uint b1 = 1u << layer1, b2 = 1u << layer2;
        if (ignore) { _collidesWith[layer1] &= ~b2; _collidesWith[layer2] &= ~b1; }
        else { _collidesWith[layer1] |= b2; _collidesWith[layer2] |= b1; }
        _matrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 >= 32u || (uint)layer2 >= 32u) return false;
        return (_collidesWith[layer1] & (1u << layer2)) == 0;
    }

    // ---- registration -------------------------------------------------------------------

    internal void Register(Rigidbody2D rb)
    {
        if (rb.body != null) return;
        rb.world = this;
        var t = rb.transform;
        var p = t.position;
        var body = new Body { BodyType = Rigidbody2D.ToAether(rb.bodyType), Tag = rb };
        _world.Add(body);
        body.SetTransform(new AVector2(p.X, p.Y), AetherMath.AngleZ(t.rotation));
        body.SleepingAllowed = false;
        body.FixedRotation = rb.freezeRotation;
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        body.Enabled = rb.simulated;
        rb.body = body;
        rb.RestoreState();
        rb.MarkSynced();
        rb.ApplyMass();
        rb.worldIndex = _bodies.Count;
        _bodies.Add(rb);
        Interlocked.Increment(ref Transform.structureVersion);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body == null) return;
        rb.CaptureState();
        // Its colliders lose their fixtures with the body; they find a new home before the next step.
        for (int i = 0; i < _colliders.Count; i++)
        {
            ref var b = ref _colliders[i].binding;
            if (b.host == body) b.LoseHost();
        }
        _world.Remove(body);
        rb.body = null;
        Interlocked.Increment(ref Transform.structureVersion);
        rb.moveRequested = rb.rotateRequested = false;
        RemoveAt(_bodies, rb.worldIndex, static (x, i) => x.worldIndex = i);
        rb.worldIndex = -1;
    }

    /// <summary>A body switched back to simulated: it starts from where its transform is now.</summary>
    internal void Resume(Rigidbody2D rb)
    {
        var body = rb.body!;
        var t = rb.transform;
        var p = t.position;
        body.Enabled = true;
        body.SetTransform(new AVector2(p.X, p.Y), AetherMath.AngleZ(t.rotation));
        rb.MarkSynced();
    }

    internal void Register(Collider2D c)
    {
        ref var b = ref c.binding;
        if (b.worldIndex >= 0) return;
        b.world = this;
        b.generation++;
        b.worldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        ref var b = ref c.binding;
        if (b.worldIndex < 0) return;
        b.generation++;
        RemoveAt(_colliders, b.worldIndex, static (x, i) => x.binding.worldIndex = i);
        b.worldIndex = -1;
        if (b.fixture != null && b.host != null && b.host != b.ownBody)
        {
            b.host.Remove(b.fixture);
            if (b.hostRigidbody != null) b.hostRigidbody.massDirty = true;
            b.LoseHost();
        }
        // A static collider keeps its body and shape, switched off and out of the library's world, for
        // when it comes back from a pool: the library's step walks every body it holds, and a game
        // scene's pools hold several times more pieces than are in play.
        if (b.ownBody != null) Park(b.ownBody);
    }

    internal void Release(Collider2D c)
    {
        Unregister(c);
        ref var b = ref c.binding;
        if (b.ownBody == null) return;
        if (b.host == b.ownBody) b.LoseHost();
        if (b.ownBody.World != null) _world.Remove(b.ownBody);
        b.ownBody = null;
    }

    /// <summary>
    /// The library makes a contact object whenever more pairs meet at once than ever before, and
    /// keeps the ones that end for reuse. A row of small static shapes under one dynamic box makes
    /// a scene's worth of contacts here, given back at once. The broad phase then starts a fresh
    /// tree, so later shapes get the proxy ids (and pairs their order) of a world that never held these.
    /// </summary>
    private void ReserveContacts()
    {
        var row = new Body { BodyType = BodyType.Static };
        for (int i = 0; i < ReservedContacts; i++)
            row.CreateFixture(new CircleShape(0.05f, 0f) { Position = new AVector2(i, 0f) });
        var box = new Body { BodyType = BodyType.Dynamic };
        var half = new AVector2(ReservedContacts / 2f, 0.5f);
        box.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y, new AVector2(half.X - 0.5f, 0f), 0f), 1f));
        _world.Add(row);
        _world.Add(box); // meets every shape of the row: one contact each
        _world.Remove(box);
        _world.Remove(row);
        _broadPhase.StartFreshTree();
    }

    private void ReleaseSpare()
    {
        var spare = _spare!;
        _spare = null;
        // Added first, they sit at the front of the library's list.
        for (int i = 0; i < spare.Length; i++) _world.Remove(spare[i]);
    }

    private void Park(Body body)
    {
        body.Enabled = false;
        if (body.World != null) _world.Remove(body);
    }

    /// <summary>Switches a parked body back on; the library makes its broad-phase entries as it takes the body back.</summary>
    private void Unpark(Body body)
    {
        if (body.World != null) { body.Enabled = true; return; }
        body.Enabled = true;
        _world.Add(body);
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last) { list[index] = list[last]; setIndex(list[index], index); }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Builds the shapes of the static colliders of <paramref name="go"/> now (a pool's warm-up),
    /// so their first use in play moves them instead of making them inside a step.
    /// </summary>
    internal static void Prebuild(GameObject go)
    {
        // Called for every copy a pool makes: the list is reused rather than an array made per copy.
        var found = _prebuildFound ?? new List<Collider2D>();
        _prebuildFound = null;
        go.GetComponentsInChildren(found);
        var world = found.Count == 0 ? null : Runtime.Current.Physics;
        if (world != null && !world.IsStepping) world.Prebuild(found);
        found.Clear();
        _prebuildFound = found;
    }

    [ThreadStatic] private static List<Collider2D>? _prebuildFound;

    private void Prebuild(List<Collider2D> found)
    {
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.FindRigidbody() != null || (c.binding.world != null && c.binding.world != this)) continue;
            // A collider switched off until its piece is placed is built too, and left off.
            bool off = c.binding.worldIndex < 0;
            if (off) Register(c);
            Prepare(c);
            if (off) Unregister(c);
        }
    }

    // ---- stepping -----------------------------------------------------------------------

    void IEngineSystem.OnFixedStep(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds followed by contact delivery.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++) SyncIn(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) Prepare(_colliders[i]);
        for (int i = 0; i < _bodies.Count; i++) PrepareMotion(_bodies[i], dt);

        IsStepping = true;
        try { _world.Step(dt); }
        finally { IsStepping = false; }
        if (_spare != null) ReleaseSpare();

        for (int i = 0; i < _bodies.Count; i++) SyncOut(_bodies[i]);
        Collect();
        Deliver();
    }

    private static void SyncIn(Rigidbody2D rb)
    {
        var body = rb.body!;
        if (!body.Enabled) return;
        var t = rb.transform;
        var p = t.position; var r = t.rotation;
        if (rb.synced && p == rb.syncedPosition && r == rb.syncedRotation) return;
        float angle = AetherMath.AngleZ(r);
        body.SetTransform(new AVector2(p.X, p.Y), angle);
        rb.syncedPosition = p; rb.syncedRotation = r; rb.syncedAngle = angle; rb.synced = true;
    }

    /// <summary>Brings the collider's library shape up to date with its transform, size, layer and material.</summary>
    private void Prepare(Collider2D c)
    {
        ref var b = ref c.binding;
        var rb = c.FindRigidbody();
        var t = c.transform;
        if (rb == null && StaticInPlace(c, ref b, t))
        {
            ApplyMaterial(c, b.fixture!);
            return;
        }
        var target = rb != null ? BodyOfRigidbody(ref b, rb) : PlaceOwnBody(c, ref b, t);
        var scale = t.lossyScale;
        bool rebuild = NeedsShape(c, ref b, rb, target, scale, out var localPos, out var localRot);
        if (rebuild && ResizedInPlace(c, ref b, target, scale)) rebuild = false;
        if (rebuild) BuildShape(c, ref b, rb, target, scale, localPos, localRot);
        var fx = b.fixture;
        if (fx == null) return;
        ApplyFilter(c, ref b, fx);
        ApplyMaterial(c, fx);
        if (rb == null) b.preparedChange = t.changeCount;
    }

    /// <summary>A static collider whose transform, shape and layer are as they were last step: only its material may have changed.</summary>
    private bool StaticInPlace(Collider2D c, ref ColliderBinding b, Transform t) =>
        b.preparedChange == t.changeCount && b.built && !b.shapeDirty && b.ownBody is { Enabled: true } own
        && b.host == own && b.fixture != null && c.Layer == b.builtLayer && _matrixVersion == b.builtMatrixVersion;

    /// <summary>A collider on a rigidbody moves with the body; its own static body, if it had one, goes quiet.</summary>
    private static Body BodyOfRigidbody(ref ColliderBinding b, Rigidbody2D rb)
    {
        if (b.ownBody != null && b.ownBody.Enabled) b.ownBody.Enabled = false;
        return rb.body!;
    }

    /// <summary>A static collider's own body, made on first use, switched back on and moved to the transform.</summary>
    private Body PlaceOwnBody(Collider2D c, ref ColliderBinding b, Transform t)
    {
        var p = t.position; var r = t.rotation;
        if (b.ownBody == null)
        {
            b.ownBody = new Body { BodyType = BodyType.Static, Tag = c };
            _world.Add(b.ownBody);
            b.ownBody.SetTransform(new AVector2(p.X, p.Y), AetherMath.AngleZ(r));
            b.ownPosition = p; b.ownRotation = r;
            return b.ownBody;
        }
        // Enable first: placing an enabled body also looks for its new contacts at once.
        bool woke = !b.ownBody.Enabled;
        if (woke) Unpark(b.ownBody);
        if (woke || p != b.ownPosition || r != b.ownRotation)
        {
            b.ownBody.SetTransform(new AVector2(p.X, p.Y), AetherMath.AngleZ(r));
            b.ownPosition = p; b.ownRotation = r;
        }
        return b.ownBody;
    }

    /// <summary>Whether the shape must be made again: never built, changed, moved to another body, rescaled, or moved on its rigidbody.</summary>
    private static bool NeedsShape(Collider2D c, ref ColliderBinding b, Rigidbody2D? rb, Body target, Vector3 scale,
        out Vector3 localPos, out Quaternion localRot)
    {
        bool rebuild = !b.built || b.shapeDirty || b.host != target || scale != b.builtScale;
        localPos = default; localRot = default;
        if (rb != null && rb.gameObject != c.gameObject)
        {
            var t = c.transform;
            var rt = rb.transform;
            localPos = rt.InverseTransformPoint(t.position);
            localRot = Quaternion.Inverse(rt.rotation) * t.rotation;
            if (localPos != b.builtLocalPosition || (c.TurnsWithTransform && localRot != b.builtLocalRotation)) rebuild = true;
        }
        return rebuild;
    }

    /// <summary>A static box that only changed size moves its corners instead of making a new fixture.</summary>
    private static bool ResizedInPlace(Collider2D c, ref ColliderBinding b, Body target, Vector3 scale)
    {
        if (!b.built || b.host != target || target != b.ownBody || c is not BoxCollider2D box
            || b.fixture is not { } current || current.IsSensor != c.isTrigger
            || current.Shape is not PolygonShape polygon || !box.TryResizeInPlace(polygon, target))
            return false;
        // Placing the body again refreshes the broad phase from the moved corners.
        target.SetTransform(target.Position, target.Rotation);
        b.shapeDirty = false;
        b.builtScale = scale;
        return true;
    }

    /// <summary>Replaces the collider's fixture with a new one on <paramref name="target"/> (none when the shape has no area).</summary>
    private static void BuildShape(Collider2D c, ref ColliderBinding b, Rigidbody2D? rb, Body target, Vector3 scale,
        Vector3 localPos, Quaternion localRot)
    {
        if (b.fixture != null && b.host != null)
        {
            b.host.Remove(b.fixture);
            if (b.hostRigidbody != null) b.hostRigidbody.massDirty = true;
        }
        b.fixture = null;
        var shape = c.CreateShape(target);
        if (shape != null)
        {
            var f = target.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            b.fixture = f;
            b.builtLayer = -1;
        }
        b.host = target;
        b.hostRigidbody = rb;
        if (rb != null) rb.massDirty = true;
        b.built = true;
        b.shapeDirty = false;
        b.builtScale = scale;
        b.builtLocalPosition = localPos; b.builtLocalRotation = localRot;
    }

    /// <summary>The fixture's collision categories from the collider's layer and the layer matrix.</summary>
    private void ApplyFilter(Collider2D c, ref ColliderBinding b, Fixture fx)
    {
        int layer = c.Layer;
        if (layer == b.builtLayer && _matrixVersion == b.builtMatrixVersion) return;
        // Triggers are found by overlap queries, never by the solver.
        fx.CollisionCategories = (Category)(int)(1u << layer);
        fx.CollidesWith = c.isTrigger ? Category.None : (Category)(int)_collidesWith[layer];
        b.builtLayer = layer; b.builtMatrixVersion = _matrixVersion;
    }

    private static void ApplyMaterial(Collider2D c, Fixture fx)
    {
        var m = c.sharedMaterial;
        float friction = m?.friction ?? 0.4f, bounce = m?.bounciness ?? 0f;
        if (fx.Friction != friction) fx.Friction = friction;
        if (fx.Restitution != bounce) fx.Restitution = bounce;
    }

    private void PrepareMotion(Rigidbody2D rb, float dt)
    {
        var body = rb.body!;
        if (rb.massDirty) rb.ApplyMass();
        rb.preStepVelocity = body.LinearVelocity.ToNumerics();
        if (!body.Enabled) { rb.moveRequested = rb.rotateRequested = false; return; }
        if (rb.bodyType == RigidbodyType2D.Dynamic && rb.gravityScale != 0f)
        {
            var g = gravity * (rb.gravityScale * body.Mass);
            body.ApplyForce(new AVector2(g.X, g.Y));
        }
        if (rb.bodyType == RigidbodyType2D.Static) { rb.moveRequested = rb.rotateRequested = false; return; }
        if (rb.moveRequested)
        {
            rb.velocityBeforeMove = body.LinearVelocity.ToNumerics();
            var d = rb.moveTarget - body.Position.ToNumerics();
            body.LinearVelocity = new AVector2(d.X / dt, d.Y / dt);
        }
        if (rb.rotateRequested)
        {
            rb.angularVelocityBeforeMove = body.AngularVelocity;
            body.AngularVelocity = (rb.rotateTarget - body.Rotation) / dt;
        }
    }

    private static void SyncOut(Rigidbody2D rb)
    {
        var body = rb.body!;
        if (!body.Enabled || rb.bodyType == RigidbodyType2D.Static) return;
        if (rb.moveRequested || rb.rotateRequested)
        {
            var pos = rb.moveRequested ? rb.moveTarget.ToAether() : body.Position;
            float ang = rb.rotateRequested ? rb.rotateTarget : body.Rotation;
            body.SetTransform(pos, ang);
            if (rb.moveRequested) body.LinearVelocity = rb.velocityBeforeMove.ToAether();
            if (rb.rotateRequested) body.AngularVelocity = rb.angularVelocityBeforeMove;
            rb.moveRequested = rb.rotateRequested = false;
        }
        var t = rb.transform;
        var bp = body.Position;
        var old = t.position;
        if (old.X != bp.X || old.Y != bp.Y) t.position = new Vector3(bp.X, bp.Y, old.Z);
        // Only a turn of the body itself is written back, so x and y tilts of the transform survive.
        float angle = body.Rotation;
        if (angle != rb.syncedAngle) t.rotation = AetherMath.WithAngleZ(t.rotation, angle);
        rb.MarkSynced();
    }

    // ---- contacts -----------------------------------------------------------------------

    private void Collect()
    {
        _curCount = 0;
        var head = _world.ContactList;
        for (var ct = head.Next; ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching || !ct.Enabled) continue;
            var fa = ct.FixtureA; var fb = ct.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            ref var rec = ref Add();
            ct.GetWorldManifold(out var n, out var pts);
            int count = ct.Manifold.PointCount;
            bool swap = ca.serial > cb.serial;
            rec.a = swap ? cb : ca; rec.b = swap ? ca : cb;
            rec.trigger = false;
            rec.normal = swap ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
            rec.pointCount = count;
            rec.p0 = count > 0 ? pts[0].ToNumerics() : default;
            rec.p1 = count > 1 ? pts[1].ToNumerics() : default;
            Stamp(ref rec);
        }
        // Trigger pairs always involve a moving body (two static shapes never meet), so they are
        // looked for from the few moving bodies rather than from every, mostly static, trigger.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].body!;
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++) CollectTriggers(fixtures[k]);
        }
        // Sorting a span with a cached comparison allocates nothing (an IComparer would be wrapped each call).
        if (_curCount > 1) _cur.AsSpan(0, _curCount).Sort(_pairOrder);
    }

    private void CollectTriggers(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.binding.worldIndex < 0) return;
        f.Body.GetTransform(out ATransform xf);
        f.Shape.ComputeAABB(out AABB box, ref xf, 0);
        _found.Clear();
        _world.QueryAABB(_collect, ref box);
        for (int i = 0; i < _found.Count; i++)
        {
            var of = _found[i];
            if (of.Tag is not Collider2D o || o == c || of.Body == f.Body || o.binding.worldIndex < 0) continue;
            if (!c.isTrigger && !o.isTrigger) continue;
            // Two moving bodies find each other twice: the pass of the lower serial reports the pair.
            if (of.Body.BodyType != BodyType.Static && o.serial < c.serial) continue;
            if ((_collidesWith[c.Layer] & (1u << o.Layer)) == 0) continue;
            of.Body.GetTransform(out ATransform oxf);
            // The trigger's shape goes first (of two triggers, the older one's), as the overlap test is not quite symmetric.
            bool triggerFirst = c.isTrigger && (!o.isTrigger || c.serial < o.serial);
            bool overlap = triggerFirst ? Overlaps(f.Shape, ref xf, of.Shape, ref oxf) : Overlaps(of.Shape, ref oxf, f.Shape, ref xf);
            if (!overlap) continue;
            ref var rec = ref Add();
            bool swap = c.serial > o.serial;
            rec.a = swap ? o : c; rec.b = swap ? c : o;
            rec.trigger = true;
            rec.pointCount = 0;
            Stamp(ref rec);
        }
        _found.Clear();
    }

    /// <summary>Exact overlap of two of our shapes (the library's general test allocates).</summary>
    private static bool Overlaps(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        var m = new Manifold();
        if (a is PolygonShape pa)
        {
            if (b is PolygonShape pb) Collision.CollidePolygons(ref m, pa, ref xa, pb, ref xb);
            else Collision.CollidePolygonAndCircle(ref m, pa, ref xa, (CircleShape)b, ref xb);
        }
        else if (b is PolygonShape pb) Collision.CollidePolygonAndCircle(ref m, pb, ref xb, (CircleShape)a, ref xa);
        else Collision.CollideCircles(ref m, (CircleShape)a, ref xa, (CircleShape)b, ref xb);
        return m.PointCount > 0;
    }

    private ref PairRecord Add()
    {
        if (_curCount == _cur.Length) Array.Resize(ref _cur, _cur.Length * 2);
        _cur[_curCount] = default;
        return ref _cur[_curCount++];
    }

    private static void Stamp(ref PairRecord rec)
    {
        rec.genA = rec.a.binding.generation; rec.genB = rec.b.binding.generation;
        var va = rec.a.binding.hostRigidbody?.preStepVelocity ?? Vector2.Zero;
        var vb = rec.b.binding.hostRigidbody?.preStepVelocity ?? Vector2.Zero;
        rec.relativeVelocity = vb - va;
    }

    private enum Kind { Enter, Stay, Exit, TriggerEnter, TriggerExit }

    private void Deliver()
    {
        var old = _prev; int oldN = _prevCount;
        var now = _cur; int nowN = _curCount;
        _prev = now; _prevCount = nowN;
        _cur = old; _curCount = 0;

        int i = 0, j = 0;
        while (i < oldN || j < nowN)
        {
            int cmp = i >= oldN ? 1 : j >= nowN ? -1 : PairRecord.Compare(in old[i], in now[j]);
            if (cmp < 0) { Ended(ref old[i]); i++; }
            else if (cmp > 0) { Began(ref now[j]); j++; }
            else
            {
                if (old[i].genA == now[j].genA && old[i].genB == now[j].genB)
                {
                    if (!now[j].trigger) { Send(ref now[j], Kind.Stay, true); Send(ref now[j], Kind.Stay, false); }
                }
                else Began(ref now[j]); // the old contact belonged to an earlier activation: it ended silently
                i++; j++;
            }
        }
        // Drop references so pooled-away objects are not kept alive by the spare array.
        Array.Clear(old, 0, oldN);
    }

    private void Began(ref PairRecord r)
    {
        var k = r.trigger ? Kind.TriggerEnter : Kind.Enter;
        Send(ref r, k, true); Send(ref r, k, false);
    }

    private void Ended(ref PairRecord r)
    {
        var k = r.trigger ? Kind.TriggerExit : Kind.Exit;
        r.pointCount = 0;
        Send(ref r, k, true); Send(ref r, k, false);
    }

    private static bool Live(ref PairRecord r) =>
        r.a.binding.worldIndex >= 0 && r.b.binding.worldIndex >= 0 && r.a.binding.generation == r.genA && r.b.binding.generation == r.genB;

    /// <summary>Delivers one event to one side (<paramref name="sideA"/>: the pair's first collider).</summary>
    private void Send(ref PairRecord r, Kind kind, bool sideA)
    {
        if (!Live(ref r)) return;
        var own = sideA ? r.a : r.b;
        var other = sideA ? r.b : r.a;
        var go = own.gameObject;
        SendTo(go, ref r, kind, own, other, sideA);
        var rbGo = own.binding.hostRigidbody?.gameObject;
        if (rbGo != null && rbGo != go && Live(ref r)) SendTo(rbGo, ref r, kind, own, other, sideA);
    }

    private void SendTo(GameObject go, ref PairRecord r, Kind kind, Collider2D own, Collider2D other, bool sideA)
    {
        var comps = go.components;
        var rt = Runtime.CurrentOrNull;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!Live(ref r)) return;
            var comp = comps[i];
            if (!comp.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: comp.OnTriggerEnter2D(other); break;
                    case Kind.TriggerExit: comp.OnTriggerExit2D(other); break;
                    default:
                        Fill(ref r, own, other, sideA);
                        if (kind == Kind.Enter) comp.OnCollisionEnter2D(_collision);
                        else if (kind == Kind.Stay) comp.OnCollisionStay2D(_collision);
                        else comp.OnCollisionExit2D(_collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, comp);
                if (rt?.RethrowExceptions == true) throw;
            }
        }
    }

    private void Fill(ref PairRecord r, Collider2D own, Collider2D other, bool sideA)
    {
        var c = _collision;
        c.collider = other; c.otherCollider = own;
        c.rigidbody = other.binding.hostRigidbody; c.otherRigidbody = own.binding.hostRigidbody;
        c.relativeVelocity = sideA ? r.relativeVelocity : -r.relativeVelocity;
        // The pair's normal points from a to b; each side sees it pointing at itself.
        var n = sideA ? -r.normal : r.normal;
        c.contactCount = r.pointCount;
        if (r.pointCount > 0) c.SetPoint(0, new ContactPoint2D { point = r.p0, normal = n, collider = other, otherCollider = own });
        if (r.pointCount > 1) c.SetPoint(1, new ContactPoint2D { point = r.p1, normal = n, collider = other, otherCollider = own });
    }

    internal bool AreTouching(Collider2D a, Collider2D b)
    {
        for (int i = 0; i < _prevCount; i++)
        {
            ref var r = ref _prev[i];
            if ((r.a == a && r.b == b || r.a == b && r.b == a) && Live(ref r)) return true;
        }
        return false;
    }

    // ---- queries ------------------------------------------------------------------------

    private bool Reportable(Fixture f, int layerMask, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        if (c == null || c.binding.worldIndex < 0) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        return (layerMask & (1 << c.Layer)) != 0;
    }

    internal Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        _probe.Radius = MathF.Max(radius, 1e-4f);
        _probe.Position = AVector2.Zero;
        var pxf = new ATransform(point.ToAether(), 0f);
        var box = new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius));
        _found.Clear();
        _world.QueryAABB(_collect, ref box);
        Collider2D? best = null;
        for (int i = 0; i < _found.Count; i++)
        {
            var f = _found[i];
            if (!Reportable(f, layerMask, out var c)) continue;
            if (best != null && c.serial >= best.serial) continue;
            f.Body.GetTransform(out ATransform xf);
            if (Overlaps(_probe, ref pxf, f.Shape, ref xf)) best = c;
        }
        _found.Clear();
        return best;
    }

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        var p = point.ToAether();
        var box = new AABB(p, p);
        _found.Clear();
        _world.QueryAABB(_collect, ref box);
        Collider2D? best = null;
        for (int i = 0; i < _found.Count; i++)
        {
            var f = _found[i];
            if (!Reportable(f, layerMask, out var c)) continue;
            if (best != null && c.serial >= best.serial) continue;
            if (f.TestPoint(ref p)) best = c;
        }
        _found.Clear();
        return best;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (direction.LengthSquared() < 1e-12f) return default;
        var dir = Vector2.Normalize(direction);
        float len = float.IsFinite(distance) ? MathF.Max(0f, distance) : 1e5f;
        if (len <= 0f) return default;
        var end = origin + dir * len;
        _rayMask = layerMask; _rayHit = null; _rayFraction = 1f;
        _world.RayCast(_rayReport, origin.ToAether(), end.ToAether());
        var hitFixture = _rayHit;
        _rayHit = null;
        if (hitFixture == null) return default;
        return new RaycastHit2D
        {
            collider = (Collider2D)hitFixture.Tag,
            point = _rayPoint.ToNumerics(),
            normal = _rayNormal.ToNumerics(),
            fraction = _rayFraction,
            distance = _rayFraction * len,
        };
    }

    private float RayReport(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Reportable(f, _rayMask, out _)) return -1f;
        _rayHit = f; _rayPoint = point; _rayNormal = normal; _rayFraction = fraction;
        return fraction;
    }

    // ---- lifecycle ----------------------------------------------------------------------

    void IEngineSystem.OnShutdown()
    {
        Array.Clear(_prev, 0, _prevCount); _prevCount = 0;
        Array.Clear(_cur, 0, _curCount); _curCount = 0;
    }

    private struct PairRecord
    {
        public Collider2D a, b;
        public int genA, genB;
        public bool trigger;
        public Vector2 normal, p0, p1;
        public int pointCount;
        public Vector2 relativeVelocity;

        public static readonly Comparison<PairRecord> Order = static (x, y) => Compare(in x, in y);

        public static int Compare(in PairRecord x, in PairRecord y)
        {
            int c = x.a.serial.CompareTo(y.a.serial);
            if (c != 0) return c;
            c = x.b.serial.CompareTo(y.b.serial);
            if (c != 0) return c;
            return x.trigger.CompareTo(y.trigger);
        }
    }
}
