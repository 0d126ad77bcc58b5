/*
 * Keeps a trigger volume at cameraTransform plus cameraOffset in X and Y on each FixedUpdate, and
 * shifts what enters it along X by LoopDistance. An object entering at X 12 leaves at X 62 with
 * its Y unchanged.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;

namespace Bounce.Game.World;

/// <summary>A volume that follows a transform at an offset and moves whatever enters it 50 units forward.</summary>
public sealed class Looper : Component
{
    public const float LoopDistance = 50f;

    public Rigidbody2D? rigidbodyRef;
    public Transform? cameraTransform;
    public Vector3 cameraOffset;

    protected override void Awake() => rigidbodyRef ??= GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (cameraTransform == null) return;
        var target = cameraTransform.position + cameraOffset;
        // The Z of the target is dropped on both paths, so cameraOffset.Z has no effect.
        if (rigidbodyRef != null) rigidbodyRef.MovePosition(new Vector2(target.X, target.Y));
        else transform.position = new Vector3(target.X, target.Y, transform.position.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        // Colliders with no body, or attached to this object's own body, are moved through their
        // transform below.
        if (body != null && body.gameObject != gameObject)
        {
            var p = body.position;
            body.position = new Vector2(p.X + LoopDistance, p.Y);
            return;
        }
        var t = other.transform;
        var q = t.position;
        t.position = new Vector3(q.X + LoopDistance, q.Y, q.Z);
    }
}
