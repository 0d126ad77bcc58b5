namespace Bounce.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> and <see cref="Rigidbody2D.AddTorque"/> apply their amount.</summary>
public enum ForceMode2D
{
    /// <summary>Acts over the next physics step only, scaled by the step's length.</summary>
    Force = 0,
    /// <summary>Changes the momentum at once: Δv = impulse / mass.</summary>
    Impulse = 1,
}
