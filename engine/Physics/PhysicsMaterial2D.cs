namespace Bounce.Engine.Physics;

/// <summary>Surface properties shared by the colliders that point at it.</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name) { this.name = name; }

    public string name { get; set; } = "PhysicsMaterial2D";
    /// <summary>Coulomb friction; two touching surfaces use the square root of the product.</summary>
    public float friction { get; set; } = 0.4f;
    /// <summary>Restitution in [0, 1]; two touching surfaces use the larger one.</summary>
    public float bounciness { get; set; }
}
