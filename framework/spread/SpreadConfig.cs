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

    /// <summary>Longest name a promotion's label shows; a longer one is cut with an ellipsis.</summary>
    public const int MaxNameLength = 24;
    /// <summary>Longest address kept; a longer one is no address a store or picture needs.</summary>
    public const int MaxUrlLength = 2048;

    /// <summary>Cuts what a reply may make as long as it likes to what its label and uses can take; says what it changed.</summary>
    public List<string> Cap()
    {
        var changed = new List<string>();
        if ((zhName?.Length ?? 0) > MaxNameLength) { changed.Add($"zhName ({zhName!.Length} characters)"); zhName = Bounce.Engine.UI.Text.Cap(zhName, MaxNameLength); }
        if ((enName?.Length ?? 0) > MaxNameLength) { changed.Add($"enName ({enName!.Length} characters)"); enName = Bounce.Engine.UI.Text.Cap(enName, MaxNameLength); }
        appId = Url(appId, nameof(appId));
        iconUrl = Url(iconUrl, nameof(iconUrl));
        converZhUrl = Url(converZhUrl, nameof(converZhUrl));
        converEnUrl = Url(converEnUrl, nameof(converEnUrl));
        marketUrl = Url(marketUrl, nameof(marketUrl));
        marketWebUrl = Url(marketWebUrl, nameof(marketWebUrl));
        return changed;

        string Url(string? value, string name)
        {
            if ((value?.Length ?? 0) <= MaxUrlLength) return value ?? "";
            changed.Add($"{name} ({value!.Length} characters, dropped)");
            return "";
        }
    }
}
