using Bounce.Game.Flow;

namespace Bounce.Game.Generation;

/// <summary>One entry of the weighted power-up table.</summary>
public class PowerupSpawnChance
{
    public PowerUpType type;
    /// <summary>Weight in percentage points of 100.</summary>
    public int spawnChance;
}
