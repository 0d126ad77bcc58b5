using Bounce.Engine;
using Bounce.Engine.Data;
using Tarnix.Localization;
using Tarnix.Manager;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// The game's own words (combo texts, captions, the store's texts, achievement descriptions), one
/// table per language under game/words. The language is the framework's choice for the run. The
/// scene composition calls <see cref="Load"/> so no lookup reads a file during play.
/// </summary>
public static class WordTable
{
    public const string ChineseTable = "game/words/zh.json";
    public const string OtherTable = "game/words/en.json";

    private static Dictionary<string, string>? _chinese, _other;
    private static bool _loaded;
    private static bool? _systemChinese;
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Fixes the language of the game's words (tools and tests); <see cref="Language.NONE"/> follows
    /// the localisation manager, or the system language when there is none.
    /// </summary>
    public static Language language { get; set; } = Language.NONE;

    public static bool isChinese => language != Language.NONE
        ? language == Language.CHINESE
        : TarnixManager.localizationManager?.isChinese ?? (_systemChinese ??= LanguageChoice.IsChinese(Language.NONE));

    /// <summary>
    /// The text of <paramref name="key"/> in the chosen language. A key missing from the table, or a
    /// table that could not be read, gives the key itself and one warning per key.
    /// </summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (!_loaded) Load();
        bool chinese = isChinese;
        var table = chinese ? _chinese : _other;
        if (table != null && table.TryGetValue(key, out var text)) return text;
        if (_warned.Add(key))
            Log.Warning($"The game's word \"{key}\" is not in {(chinese ? ChineseTable : OtherTable)}; showing the key.");
        return key;
    }

    /// <summary>(Re)reads both tables from the assets and forgets the keys already warned about.</summary>
    public static void Load()
    {
        _loaded = true;
        _warned.Clear();
        _systemChinese = null;
        _chinese = Read(ChineseTable);
        _other = Read(OtherTable);
    }

    private static Dictionary<string, string>? Read(string path)
    {
        try { return LocalizationData.Load(path); }
        catch (AssetException e)
        {
            // A missing file is a packaging slip; a broken one (not a table at all) is a data error.
            if (Assets.Exists(path)) Log.Error(e.Message + " The game shows word keys instead.");
            else Log.Warning(e.Message + " The game shows word keys instead.");
            return null;
        }
    }
}
