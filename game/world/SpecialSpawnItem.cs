namespace Bounce.Game.World;

/// <summary>What a queued column carries besides its platform. One payload may be shared by several columns.</summary>
public class SpecialSpawnItem
{
    public enum Type
    {
        None = 0,
        Object = 1,
        Mob = 2,
        Moving = 3,
    }

    public Type type;

    public SpecialSpawnItem() => type = Type.None;

    public SpecialSpawnItem(Type itemType) => type = itemType;

    public override string ToString() => type.ToString();
}
