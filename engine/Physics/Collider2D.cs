namespace Bounce.Engine.Physics;

/// <summary>Base of 2D colliders (placeholder until the physics layer lands).</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
}
