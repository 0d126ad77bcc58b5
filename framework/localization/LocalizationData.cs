using Bounce.Engine;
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
    /// <see cref="AssetException"/> when the file is missing or not a table. One slip in an item
    /// does not cost the other texts: a key given twice keeps its first text, an item without a key
    /// is left out, a key without a value shows the key; each gives one warning naming it.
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
            {
                Log.Warning($"Text table {assetPath}: item {i} has no key; it is left out.");
                continue;
            }
            if (map.ContainsKey(item.key))
            {
                Log.Warning($"Text table {assetPath}: key \"{item.key}\" appears more than once; the first text is kept.");
                continue;
            }
            if (item.value == null) Log.Warning($"Text table {assetPath}: key \"{item.key}\" has no value; the key shows instead.");
            map.Add(item.key, item.value ?? item.key);
        }
        return map;
    }
}
