using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Distance to the plane through <paramref name="point"/> with <paramref name="normal"/>; false when parallel or behind.</summary>
    public bool IntersectPlane(Vector3 point, Vector3 normal, out float distance)
    {
        float d = Vector3.Dot(direction, normal);
        distance = 0f;
        if (MathF.Abs(d) < 1e-8f) return false;
        distance = Vector3.Dot(point - origin, normal) / d;
        return distance >= 0f;
    }

    public override string ToString() => $"Ray({origin} → {direction})";
}
