namespace Bounce.Game.TemplateKit;

/// <summary>The store file: product ids recorded as bought and as played, and views still needed.</summary>
public sealed class StoreSave
{
    public List<int> bought = new();
    public List<int> played = new();
    /// <summary>Rewarded views still needed by skins not yet unlocked, by product id (absent in older files).</summary>
    public Dictionary<int, int> viewsLeft = new();
    /// <summary>The tile order the store page last showed, by product id (absent in older files).</summary>
    public List<int>? shown = new();
    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;

    /// <summary>What makes a read file other than one the store wrote, or null.</summary>
    public static string? Problem(StoreSave save) =>
        Repeated(save.bought, "bought") ?? Repeated(save.played, "played");

    private static string? Repeated(List<int> ids, string what)
    {
        var seen = new HashSet<int>();
        foreach (var id in ids)
            if (!seen.Add(id)) return $"\"{what}\" lists {id} twice";
        return null;
    }
}
