namespace Tarnix.Spread;

/// <summary>The app store the game was published through: sent to the makers' server, asked of the host.</summary>
[Serializable]
public sealed class MarketInfo
{
    public string marketId = "";
    public string marketPackage = "";
}
