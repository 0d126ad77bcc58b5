/*
 * Holds a ray hit's data as a value, with the collider serving as both hit flag and source of
 * rigidbody and transform.
 */
using System.Numerics;

namespace Bounce.Engine.Physics;

/// <summary>Result of <see cref="Physics2D.Raycast(Vector2, Vector2, float, int)"/>; false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider { get; internal set; }
    public Vector2 point { get; internal set; }
    public Vector2 normal { get; internal set; }
    public float distance { get; internal set; }
    public float fraction { get; internal set; }
    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    /// <summary>
    /// Only collider decides, so a hit with distance 0 still converts to true.
    /// </summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
