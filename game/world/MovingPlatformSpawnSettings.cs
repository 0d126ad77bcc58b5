namespace Bounce.Game.World;

/// <summary>A moving group, shared by all of its pieces; the first piece placed sets <see cref="inited"/>.</summary>
public class MovingPlatformSpawnSettings : SpecialSpawnItem
{
    public bool inited;
    public int platformsAmount;
    public int movingSpaceLength;

    // Groups the generator handed out come back once their last piece is placed, so stretches reuse
    // them. The spare groups are the runtime's, as the course they serve is.
    private sealed class Spares : Stack<MovingPlatformSpawnSettings>
    {
        // A few made up front: the groups of the first stretches are not made in play.
        public Spares() : base(8)
        {
            for (int i = 0; i < 4; i++) Push(new MovingPlatformSpawnSettings(0, 0));
        }
    }

    private static Spares Free => Bounce.Engine.Runtime.Current.Values<Spares>();

    /// <summary>Makes the runtime's spare groups at the course's set-up, so the first group rented in play allocates nothing.</summary>
    internal static void Prepare() => _ = Free;
    private bool _rented;

    public MovingPlatformSpawnSettings(int platformsAmount, int movingSpaceLength) : base(Type.Moving)
    {
        this.platformsAmount = platformsAmount;
        this.movingSpaceLength = movingSpaceLength;
    }

    /// <summary>A fresh group for the generator; give it back with <see cref="Release"/> once no queued column refers to it.</summary>
    public static MovingPlatformSpawnSettings Rent(int platformsAmount, int movingSpaceLength)
    {
        if (!Free.TryPop(out var group)) group = new MovingPlatformSpawnSettings(platformsAmount, movingSpaceLength);
        group.platformsAmount = platformsAmount;
        group.movingSpaceLength = movingSpaceLength;
        group.inited = false;
        group._rented = true;
        return group;
    }

    /// <summary>Returns a rented group; groups made directly are left alone, as are ones already returned.</summary>
    public static void Release(MovingPlatformSpawnSettings group)
    {
        if (!group._rented) return;
        group._rented = false;
        Free.Push(group);
    }

    public override string ToString() => $"Moving {platformsAmount}x{movingSpaceLength}";
}
