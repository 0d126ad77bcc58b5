using System.Numerics;

namespace Bounce.Engine.Physics;

/// <summary>One point of a solid contact, as seen by the collider receiving the callback.</summary>
public struct ContactPoint2D
{
    /// <summary>World position of the point.</summary>
    public Vector2 point { get; internal set; }
    /// <summary>Unit normal pointing from the other collider toward the receiving one (up when landing on a floor).</summary>
    public Vector2 normal { get; internal set; }
    public Collider2D collider { get; internal set; }
    public Collider2D otherCollider { get; internal set; }
}
