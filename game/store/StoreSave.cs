namespace Bounce.Game;

/// <summary>The store file: product ids recorded as bought and as played.</summary>
public sealed class StoreSave
{
    public List<int> bought = new();
    public List<int> played = new();
}
