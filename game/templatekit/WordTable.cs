using Bounce.Engine;
using Bounce.Engine.Data;
using Tarnix.Localization;
using Tarnix.Manager;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// The game's own words (combo texts, captions, the store's texts, achievement descriptions), one
/// table per language under game/words. The language is the framework's choice for the run. The
/// scene composition calls <see cref="Load"/> so no lookup reads a file during play. The tables
/// and the language are the current runtime's.
/// </summary>
public static class WordTable
{
    public const string ChineseTable = "game/words/zh.json";
    public const string OtherTable = "game/words/en.json";

    private sealed class Tables
    {
        public Dictionary<string, string>? chinese, other;
        public bool loaded;
        public bool? systemChinese;
        public readonly HashSet<string> warned = new(StringComparer.Ordinal);
        public Language language = Language.NONE;
    }

    private static Tables T => Runtime.Current.Values<Tables>();

    /// <summary>
    /// Fixes the language of the game's words (tools and tests); <see cref="Language.NONE"/> follows
    /// the localisation manager, or the system language when there is none.
    /// </summary>
    public static Language language { get => T.language; set => T.language = value; }

    public static bool isChinese => IsChinese(T);

    private static bool IsChinese(Tables t) => t.language != Language.NONE
        ? t.language == Language.CHINESE
        : TarnixManager.localizationManager?.isChinese ?? (t.systemChinese ??= LanguageChoice.IsChinese(Language.NONE));

    /// <summary>
    /// The text of <paramref name="key"/> in the chosen language. A key missing from the table, or a
    /// table that could not be read, gives the key itself and one warning per key.
    /// </summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var t = T;
        if (!t.loaded) Load();
        bool chinese = IsChinese(t);
        var table = chinese ? t.chinese : t.other;
        if (table != null && table.TryGetValue(key, out var text)) return text;
        if (t.warned.Add(key))
            Log.Warning($"The game's word \"{key}\" is not in {(chinese ? ChineseTable : OtherTable)}; showing the key.");
        return key;
    }

    /// <summary>(Re)reads both tables from the assets and forgets the keys already warned about.</summary>
    public static void Load()
    {
        var t = T;
        t.loaded = true;
        t.warned.Clear();
        t.systemChinese = null;
        t.chinese = Read(ChineseTable);
        t.other = Read(OtherTable);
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
