using Bounce.Engine.Data;

namespace Tarnix.Localization;

/// <summary>
/// A text table file: {"items":[{"key":..,"value":..}]}. The one loader of that format, for the
/// framework's tables and the game's word tables alike.
/// </summary>
public sealed class LocalizationData
{
    public List<LocalizationItem> items = new();

    /// <summary>
    /// Reads the table at <paramref name="assetPath"/> into a key → text map in file order. Throws
    /// <see cref="AssetException"/> when the file is missing or not a table, when an item has no key
    /// or no value, or when a key appears twice (naming it, since a silent winner hides a typo).
    /// </summary>
    public static Dictionary<string, string> Load(string assetPath)
    {
        var data = Assets.Load<LocalizationData>(assetPath);
        if (data.items == null) throw new AssetException(assetPath, $"Text table {assetPath} has no \"items\" list.");
        var map = new Dictionary<string, string>(data.items.Count, StringComparer.Ordinal);
        for (int i = 0; i < data.items.Count; i++)
        {
            var item = data.items[i];
            if (item == null || string.IsNullOrEmpty(item.key))
                throw new AssetException(assetPath, $"Text table {assetPath}: item {i} has no key.");
            if (item.value == null)
                throw new AssetException(assetPath, $"Text table {assetPath}: key \"{item.key}\" has no value.");
            if (!map.TryAdd(item.key, item.value))
                throw new AssetException(assetPath, $"Text table {assetPath}: key \"{item.key}\" appears more than once.");
        }
        return map;
    }
}
