/*
 * Stores a box as a centre and half sizes, so containment, overlap, growth and transformation are
 * plain arithmetic on each axis. Corners and full size are worked out on each read. Encapsulate
 * changes the box in place, while Transformed returns a new one.
 */
using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>An axis-aligned box given by centre and extents (half size).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// The boxes overlap when, on all three axes, the centres are no further apart than the summed
    /// extents; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>
    /// Merges the corners, then rebuilds centre and extents: x from -1..1 joined with 2..4 gives
    /// -1..4, so centre 1.5 and extent 2.5. A default box is a point at the origin, not empty, so
    /// start from a real box.
    /// </summary>
    public void Encapsulate(Bounds o)
    {
        var lo = Vector3.Min(min, o.min);
        var hi = Vector3.Max(max, o.max);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    /// <summary>The world box around this local box after <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Each world extent is the sum of the absolute matrix column contributions.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        // Sets the fields directly because the constructor takes a full size and would halve these
        // extents.
        return new Bounds { center = c, extents = e };
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
