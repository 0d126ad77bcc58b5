using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Bounce.Engine.Physics;

/// <summary>
/// Puts its object under 2D physics. Colliders on the object and its children move with it. Before
/// each step a transform moved by code is taken over; after the step the transform takes the body's
/// position (its z and parent are kept) and rotation about z.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    // Kept while there is no live body (disabled object) so values set early are not lost.
    private Vector2 _velocity;
    private float _angularVelocity;

    internal PhysicsWorld2D? world;
    internal Body? body;
    internal int worldIndex = -1;
    internal bool massDirty;
    internal Vector2 preStepVelocity;

    // What the transform looked like after the last sync, to notice code moving it.
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal float syncedAngle; // radians, the body angle that matches syncedRotation
    internal bool synced;

    internal bool moveRequested, rotateRequested;
    internal Vector2 moveTarget;
    internal float rotateTarget; // radians
    internal Vector2 velocityBeforeMove;
    internal float angularVelocityBeforeMove;

    /// <summary>Multiplies world gravity for this body (0: no gravity).</summary>
    public float gravityScale { get; set; } = 1f;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplyMass();
        }
    }

    /// <summary>Shorthand for switching between kinematic and dynamic.</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>When false the body and its colliders leave the simulation: no motion, no contacts.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (body == null) return;
            if (!value) body.Enabled = false;
            else world?.Resume(this);
        }
    }

    public float mass
    {
        get => _mass;
        set
        {
            float m = value > 0.0001f ? value : 0.0001f;
            if (_mass == m) return;
            _mass = m;
            ApplyMass();
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); if (body != null) body.LinearDamping = _drag; }
    }

    /// <summary>Angular damping.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); if (body != null) body.AngularDamping = _angularDrag; }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (body == null) return;
            body.FixedRotation = value;
            ApplyMass();
        }
    }

    public Vector2 velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (body != null && _bodyType != RigidbodyType2D.Static) { body.LinearVelocity = value.ToAether(); body.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null && _bodyType != RigidbodyType2D.Static && !_freezeRotation) { body.AngularVelocity = value * Mathf.Deg2Rad; body.Awake = true; }
        }
    }

    /// <summary>Rotational inertia about the centre of mass (0 when rotation is frozen or there is no shape).</summary>
    public float inertia
    {
        get
        {
            if (body == null) return 0f;
            var c = body.LocalCenter;
            return MathF.Max(0f, body.Inertia - body.Mass * (c.X * c.X + c.Y * c.Y));
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector2 position
    {
        get
        {
            if (body != null) return body.Position.ToNumerics();
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
            if (body != null) { body.SetTransform(value.ToAether(), body.Rotation); MarkSynced(); }
        }
    }

    /// <summary>The body's rotation about z in degrees; setting it turns the body and its transform.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * Mathf.Rad2Deg : AetherMath.AngleZ(transform.rotation) * Mathf.Rad2Deg;
        set
        {
            float rad = value * Mathf.Deg2Rad;
            transform.rotation = AetherMath.WithAngleZ(transform.rotation, rad);
            if (body != null) { body.SetTransform(body.Position, rad); MarkSynced(); }
        }
    }

    /// <summary>Adds a force for the next step, or an impulse now. Ignored by kinematic and static bodies.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force.ToAether());
        else body.ApplyForce(force.ToAether());
        body.Awake = true;
    }

    /// <summary>A torque for the next step only, or an angular impulse now (rotation not frozen).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _bodyType != RigidbodyType2D.Dynamic || _freezeRotation) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
        body.Awake = true;
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step, with the velocity that takes it there, so contacts see the motion.</summary>
    public void MovePosition(Vector2 target) { moveRequested = true; moveTarget = target; }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step.</summary>
    public void MoveRotation(float angle) { rotateRequested = true; rotateTarget = angle * Mathf.Deg2Rad; }

    public bool IsAwake() => body != null && body.Awake;
    public void WakeUp() { if (body != null) body.Awake = true; }

    internal void MarkSynced()
    {
        syncedPosition = transform.position;
        syncedRotation = transform.rotation;
        syncedAngle = body?.Rotation ?? AetherMath.AngleZ(syncedRotation);
        synced = true;
    }

    /// <summary>Gives the body the set mass, scaling the shapes' inertia to match.</summary>
    internal void ApplyMass()
    {
        massDirty = false;
        if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (world != null && world.IsStepping) { massDirty = true; return; }
        body.ResetMassData();
        float m0 = body.Mass;
        var c = body.LocalCenter;
        float c2 = c.X * c.X + c.Y * c.Y;
        float centreInertia = body.Inertia - m0 * c2;
        body.Mass = _mass;
        if (!_freezeRotation && m0 > 0f && centreInertia > 0f)
            body.Inertia = centreInertia * (_mass / m0) + _mass * c2;
    }

    internal void CaptureState()
    {
        if (body == null) return;
        _velocity = body.LinearVelocity.ToNumerics();
        _angularVelocity = body.AngularVelocity * Mathf.Rad2Deg;
    }

    internal void RestoreState()
    {
        if (body == null || _bodyType == RigidbodyType2D.Static) return;
        body.LinearVelocity = _velocity.ToAether();
        if (!_freezeRotation) body.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    protected internal override void OnEnable() => Runtime.Current.Physics.Register(this);
    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        world = null; body = null; worldIndex = -1; massDirty = false; synced = false;
        moveRequested = rotateRequested = false;
        _velocity = Vector2.Zero; _angularVelocity = 0f;
    }
}
