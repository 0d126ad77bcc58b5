namespace Tarnix.Manager;

/// <summary>A currency of the settings asset, referred to by its index.</summary>
[Serializable]
public sealed class Currency
{
    public string name = "";
    /// <summary>Name of the currency's sprite asset.</summary>
    public string icon = "";
}
