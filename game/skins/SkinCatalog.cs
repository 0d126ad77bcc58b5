namespace Bounce.Game.Skins;

/// <summary>The store's skins in authored order ("game/skins/skins.json"): file names next to it.</summary>
public sealed class SkinCatalog
{
    public const string AssetPath = "game/skins/skins.json";

    public List<string> skins = new();
}
