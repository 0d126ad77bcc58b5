namespace Tarnix.Manager;

/// <summary>Designer data of the reward tables; nothing reads it at run time.</summary>
[Serializable]
public sealed class SpecialItem
{
    /// <summary>Name of the item's sprite asset.</summary>
    public string icon = "";
    public string name = "";
}
