/*
 * Describes a circle to the physics world: WorldCircle turns radius, offset and transform into a
 * world centre and radius, and shape building, bounds and point tests all start from it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bounce.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; the larger of the x and y scales applies.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    private protected override void ResetShapeFrom(Collider2D template) => radius = ((CircleCollider2D)template).radius;

    public float radius
    {
        get => _radius;
        // Setting an equal value leaves the shape clean, so it costs no rebuild.
        set { if (_radius == value) return; _radius = value; binding.shapeDirty = true; }
    }

    internal override bool TurnsWithTransform => false;

    private void WorldCircle(out Vector2 centre, out float r)
    {
        var t = transform;
        var c = t.TransformPoint(new Vector3(offset.X, offset.Y, 0f));
        var s = t.lossyScale;
        centre = new Vector2(c.X, c.Y);
        // Absolute values keep mirrored objects valid: radius 0.5 under scale (-2, 1) gives 1.
        r = MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    internal override Shape? CreateShape(Body host)
    {
        WorldCircle(out var c, out float r);
        // Only the shape is dropped here; bounds and point tests still answer for a tiny circle.
        if (r < 1e-4f) return null;
        // The centre moves into the body's frame, but the radius stays in world units because
        // bodies carry no scale.
        return new CircleShape(r, 1f) { Position = host.GetLocalPoint(new AVector2(c.X, c.Y)) };
    }

    internal override void WorldBox(out Vector2 min, out Vector2 max)
    {
        WorldCircle(out var c, out float r);
        min = c - new Vector2(r); max = c + new Vector2(r);
    }

    internal override bool ContainsWorldPoint(Vector2 point)
    {
        WorldCircle(out var c, out float r);
        return Vector2.DistanceSquared(c, point) <= r * r;
    }
}
