using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;

namespace Bounce.Game.World;

/// <summary>A volume that sets the passing player spinning, the other way round on each pass.</summary>
public sealed class PlayerSpiner : Component
{
    public const float Torque = 100f;

    public float sign = 1f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        var body = other.attachedRigidbody;
        if (body == null) return;
        body.AddTorque(sign * Torque, ForceMode2D.Force);
        sign = -sign;
    }
}
