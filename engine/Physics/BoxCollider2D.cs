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
        set { if (_size == value) return; _size = value; binding.shapeDirty = true; }
    }

    private protected override void ResetShapeFrom(Collider2D template) => size = ((BoxCollider2D)template).size;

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

    /// <summary>
    /// Moves the corners of this box's existing polygon to its current size, offset and transform
    /// without making a new shape (pooled course pieces are resized every time they start a run).
    /// False when the polygon is not a plain box of this collider or the box became too thin.
    /// </summary>
    internal bool TryResizeInPlace(PolygonShape shape, Body host)
    {
        var verts = shape.Vertices;
        if (verts.Count != 4) return false;
        var t = transform;
        Span<AVector2> fresh = stackalloc AVector2[4];
        for (int i = 0; i < 4; i++)
        {
            var w = t.TransformPoint(Corner(i));
            fresh[i] = host.GetLocalPoint(new AVector2(w.X, w.Y));
        }
        if (MathF.Abs((fresh[1].X - fresh[0].X) * (fresh[3].Y - fresh[0].Y) - (fresh[1].Y - fresh[0].Y) * (fresh[3].X - fresh[0].X)) < 1e-5f) return false;
        // The shape may have reordered its corners: match each by its side of the centre, which
        // holds while the box keeps its orientation in the body's frame (the normals then stay valid).
        AVector2 oldCentre = default, newCentre = default;
        for (int i = 0; i < 4; i++) { oldCentre += verts[i]; newCentre += fresh[i]; }
        oldCentre *= 0.25f; newCentre *= 0.25f;
        Span<int> pick = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            var d = verts[i] - oldCentre;
            pick[i] = -1;
            for (int j = 0; j < 4; j++)
            {
                var e = fresh[j] - newCentre;
                if (MathF.Sign(d.X) == MathF.Sign(e.X) && MathF.Sign(d.Y) == MathF.Sign(e.Y)) { pick[i] = j; break; }
            }
            if (pick[i] < 0) return false;
        }
        for (int i = 0; i < 4; i++) verts[i] = fresh[pick[i]];
        return true;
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
