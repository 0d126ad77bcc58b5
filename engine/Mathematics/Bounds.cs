/*
 * Stores a box as its centre and half its size, and works out size and corners on each read.
 * Setting a corner or growing the box to hold a point goes through SetMinMax, which turns two
 * corners back into the stored pair. Nothing forces extents to be positive, so callers must pass
 * corners in order.
 */
using System.Numerics;

namespace Bounce.Engine;

/// <summary>An axis-aligned box: a centre and half-extents. Colliders and renderers give theirs in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center, _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 center { readonly get => _center; set => _center = value; }
    public Vector3 extents { readonly get => _extents; set => _extents = value; }
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }
    /// <summary>
    /// Moves one corner and keeps the opposite one: with x from 0 to 4, setting min.X to 2 gives
    /// centre 3 and extent 1.
    /// </summary>
    public Vector3 min { readonly get => _center - _extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => _center + _extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    public readonly bool Contains(Vector3 point)
    {
        var lo = min; var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        // Shared faces count as overlap: 0 to 2 and 2 to 4 intersect.
        var a0 = min; var a1 = max; var b0 = other.min; var b1 = other.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing it to x = 5 spans 0 to 5. Start from a
    /// first real point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
    public void Encapsulate(Bounds other) { Encapsulate(other.min); Encapsulate(other.max); }
    /// <summary>
    /// The amount is added to the whole size: 2 moves each face out by 1, and a negative amount
    /// shrinks the box.
    /// </summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>The world box around this local box after <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        // Only the centre takes the translation. A quarter turn about Z changes extents (2, 1, 1)
        // to (1, 2, 1); in-between angles give a box larger than the turned one.
        var c = Vector3.Transform(_center, m);
        // Each world extent is the sum of the absolute matrix column contributions.
        var e = new Vector3(
            MathF.Abs(m.M11) * _extents.X + MathF.Abs(m.M21) * _extents.Y + MathF.Abs(m.M31) * _extents.Z,
            MathF.Abs(m.M12) * _extents.X + MathF.Abs(m.M22) * _extents.Y + MathF.Abs(m.M32) * _extents.Z,
            MathF.Abs(m.M13) * _extents.X + MathF.Abs(m.M23) * _extents.Y + MathF.Abs(m.M33) * _extents.Z);
        return new Bounds { _center = c, _extents = e };
    }

    public readonly bool Equals(Bounds other) => _center == other._center && _extents == other._extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {_center}, Extents: {_extents}";
}
