using System.Numerics;

namespace Bounce.Engine.Physics;

/// <summary>Settings and queries of the current runtime's 2D physics world.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static PhysicsWorld2D W => Runtime.Current.Physics;

    /// <summary>World gravity; (0, −9.81) unless changed.</summary>
    public static Vector2 gravity { get => W.gravity; set => W.gravity = value; }

    /// <summary>Whether queries report trigger colliders (true by default).</summary>
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The first collider (in creation order) overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) => W.OverlapCircle(point, radius, layerMask);

    /// <summary>The first collider (in creation order) containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    /// <summary>The closest collider along the ray; colliders containing the origin are not reported.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, distance, layerMask);
}
