namespace Tarnix.Spread;

/// <summary>One promoted app: the built-in default of the settings and the JSON the makers' server returns.</summary>
[Serializable]
public sealed class SpreadConfig
{
    public string zhName = "";
    public string enName = "";
    public string appId = "";
    public string iconUrl = "";
    public string converZhUrl = "";
    public string converEnUrl = "";
    public string marketUrl = "";
    public string marketWebUrl = "";
    /// <summary>Place in the server's sequence; 0 or less ends it (no next app is asked for).</summary>
    public int step;
}
