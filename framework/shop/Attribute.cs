namespace Tarnix.Shop;

/// <summary>One bar of an item's preview.</summary>
[Serializable]
public sealed class Attribute
{
    /// <summary>Asset path of the attribute's icon.</summary>
    public string sprite = "";
    /// <summary>Text key of the attribute's name.</summary>
    public string label = "";
    /// <summary>How full the bar is drawn, 0 to 1.</summary>
    public float value;
}
