namespace Bounce.Game;

/// <summary>A moving group, shared by all of its pieces; the first piece placed sets <see cref="inited"/>.</summary>
public class MovingPlatformSpawnSettings : SpecialSpawnItem
{
    public bool inited;
    public int platformsAmount;
    public int movingSpaceLength;

    public MovingPlatformSpawnSettings(int platformsAmount, int movingSpaceLength) : base(Type.Moving)
    {
        this.platformsAmount = platformsAmount;
        this.movingSpaceLength = movingSpaceLength;
    }

    public override string ToString() => $"Moving {platformsAmount}x{movingSpaceLength}";
}
