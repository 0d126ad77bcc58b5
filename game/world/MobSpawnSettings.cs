namespace Bounce.Game.World;

/// <summary>A mob patrolling the next <see cref="groundPlatformsAmount"/> columns.</summary>
public class MobSpawnSettings : SpecialSpawnItem
{
    public int groundPlatformsAmount;

    public MobSpawnSettings(int groundPlatformsAmount) : base(Type.Mob) => this.groundPlatformsAmount = groundPlatformsAmount;

    public override string ToString() => $"Mob {groundPlatformsAmount}";
}
