namespace Tarnix.Localization;

/// <summary>
/// The one rule that picks simplified Chinese or the other language: a fixed language wins,
/// otherwise the system's language decides. Traditional Chinese gets the other language.
/// </summary>
public static class LanguageChoice
{
    private static readonly string[] LocaleVariables = { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" };

    public static bool IsChinese(Language fixedLanguage, string? systemLanguage) => fixedLanguage switch
    {
        Language.CHINESE => true,
        Language.ENGLISH => false,
        _ => IsSimplifiedChinese(systemLanguage),
    };

    /// <summary>The choice on this machine.</summary>
    public static bool IsChinese(Language fixedLanguage) =>
        fixedLanguage != Language.NONE ? fixedLanguage == Language.CHINESE : IsSimplifiedChinese(SystemLanguage(Environment.GetEnvironmentVariable));

    /// <summary>
    /// The system language as a tag such as "zh-CN": the engine's device fact when it knows one
    /// (the user-interface culture), else the POSIX locale variables (the app runs with invariant
    /// globalization, where every culture reads as invariant). Empty when nothing says.
    /// </summary>
    public static string SystemLanguage(Func<string, string?> environment)
    {
        var ui = Bounce.Engine.Application.systemLanguage;
        if (!string.IsNullOrEmpty(ui)) return ui;
        foreach (var name in LocaleVariables)
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (name == "LANGUAGE") value = value.Split(':')[0]; // a preference list: the first wins
            var tag = FromPosixLocale(value);
            if (tag.Length > 0) return tag;
        }
        return "";
    }

    private static readonly System.Buffers.SearchValues<char> LocaleModifiers = System.Buffers.SearchValues.Create(".@");

    /// <summary>"zh_CN.UTF-8@stroke" → "zh-CN"; "C" and "POSIX" name no language.</summary>
    public static string FromPosixLocale(string locale)
    {
        var s = locale.Trim();
        int cut = s.AsSpan().IndexOfAny(LocaleModifiers);
        if (cut >= 0) s = s[..cut];
        if (s is "" or "C" or "POSIX") return "";
        return s.Replace('_', '-');
    }

    /// <summary>
    /// zh-Hans and the regions that write it (mainland China, Singapore); a bare "zh" counts too, since
    /// simplified is its default script. zh-Hant, Taiwan, Hong Kong and Macao do not.
    /// </summary>
    public static bool IsSimplifiedChinese(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        var parts = tag.Replace('_', '-').Split('-');
        if (!parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase)) return false;
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Equals("Hans", StringComparison.OrdinalIgnoreCase)) return true;
            if (parts[i].Equals("Hant", StringComparison.OrdinalIgnoreCase)) return false;
        }
        for (int i = 1; i < parts.Length; i++)
            if (parts[i].ToUpperInvariant() is "TW" or "HK" or "MO") return false;
        return true;
    }

    /// <summary>Reads "zh" or "en" (any case); anything else is not a language.</summary>
    public static bool TryParse(string? text, out Language language)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "zh": language = Language.CHINESE; return true;
            case "en": language = Language.ENGLISH; return true;
            default: language = Language.NONE; return false;
        }
    }
}
