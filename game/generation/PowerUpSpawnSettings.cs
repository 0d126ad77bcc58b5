/*
 * Carries a power-up's type and position offset through the spawn queue as a column payload;
 * SpawnController picks the pool by that type.
 */
using System.Numerics;
using Bounce.Game.Flow;

namespace Bounce.Game.Generation;

/// <summary>A power-up pickup placed on a column.</summary>
public class PowerUpSpawnSettings : ObjectSpawnSettings
{
    public PowerUpType powerUpType;

    public PowerUpSpawnSettings(PowerUpType type, Vector3 additionaPosition) : base(ObjectType.PowerUp, additionaPosition)
        => powerUpType = type;

    public override string ToString() => $"PowerUp {powerUpType}";
}
