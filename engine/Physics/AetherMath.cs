using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bounce.Engine.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The rotation about z, in radians, of a world rotation.</summary>
    public static float AngleZ(Quaternion q)
    {
        // Pure z rotations (the usual case) avoid the full Euler decomposition.
        if (q.X == 0f && q.Y == 0f) return 2f * MathF.Atan2(q.Z, q.W);
        return Mathf.ToEuler(q).Z * Mathf.Deg2Rad;
    }

    /// <summary><paramref name="q"/> with its rotation about z replaced by <paramref name="radians"/>.</summary>
    public static Quaternion WithAngleZ(Quaternion q, float radians)
    {
        if (q.X == 0f && q.Y == 0f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        var e = Mathf.ToEuler(q);
        return Mathf.Euler(e.X, e.Y, radians * Mathf.Rad2Deg);
    }
}
