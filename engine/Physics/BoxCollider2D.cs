using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Bounce.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, scaled and turned with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; shapeDirty = true; }
    }

    private Vector3 Corner(int i)
    {
        float hx = MathF.Abs(_size.X) * 0.5f, hy = MathF.Abs(_size.Y) * 0.5f;
        var o = offset;
        return i switch
        {
            0 => new Vector3(o.X - hx, o.Y - hy, 0f),
            1 => new Vector3(o.X + hx, o.Y - hy, 0f),
            2 => new Vector3(o.X + hx, o.Y + hy, 0f),
            _ => new Vector3(o.X - hx, o.Y + hy, 0f),
        };
    }

    internal override Shape? CreateShape(Body host)
    {
        var t = transform;
        var verts = new Vertices(4);
        for (int i = 0; i < 4; i++)
        {
            var w = t.TransformPoint(Corner(i));
            verts.Add(host.GetLocalPoint(new AVector2(w.X, w.Y)));
        }
        // Too thin to make a polygon: such a box touches nothing.
        if (PolygonArea(verts) < 1e-5f) return null;
        return new PolygonShape(verts, 1f);
    }

    private static float PolygonArea(Vertices v)
    {
        float a = 0f;
        for (int i = 0; i < v.Count; i++)
        {
            var p = v[i]; var q = v[(i + 1) % v.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    internal override void WorldBox(out Vector2 min, out Vector2 max)
    {
        var t = transform;
        var p = t.TransformPoint(Corner(0));
        min = max = new Vector2(p.X, p.Y);
        for (int i = 1; i < 4; i++)
        {
            p = t.TransformPoint(Corner(i));
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q); max = Vector2.Max(max, q);
        }
    }

    internal override bool ContainsWorldPoint(Vector2 point)
    {
        var local = transform.InverseTransformPoint(new Vector3(point.X, point.Y, transform.position.Z));
        float hx = MathF.Abs(_size.X) * 0.5f, hy = MathF.Abs(_size.Y) * 0.5f;
        return MathF.Abs(local.X - offset.X) <= hx && MathF.Abs(local.Y - offset.Y) <= hy;
    }
}
