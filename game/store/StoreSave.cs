namespace Bounce.Game;

/// <summary>The store file: product ids recorded as bought and as played, and views still needed.</summary>
public sealed class StoreSave
{
    public List<int> bought = new();
    public List<int> played = new();
    /// <summary>Rewarded views still needed by skins not yet unlocked, by product id (absent in older files).</summary>
    public Dictionary<int, int> viewsLeft = new();
}
