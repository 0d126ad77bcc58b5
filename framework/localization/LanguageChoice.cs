using System.Globalization;

namespace Tarnix.Localization;

/// <summary>
/// The one rule that picks simplified Chinese or the other language: a fixed language wins,
/// otherwise the system's user-interface language decides. Traditional Chinese gets the other language.
/// </summary>
public static class LanguageChoice
{
    public static bool IsChinese(Language fixedLanguage, CultureInfo systemCulture) => fixedLanguage switch
    {
        Language.CHINESE => true,
        Language.ENGLISH => false,
        _ => IsSimplifiedChinese(systemCulture),
    };

    /// <summary>The choice for this machine: <see cref="CultureInfo.CurrentUICulture"/> stands for the system language.</summary>
    public static bool IsChinese(Language fixedLanguage) => IsChinese(fixedLanguage, CultureInfo.CurrentUICulture);

    /// <summary>
    /// zh-Hans and the regions that write it (mainland China, Singapore); a bare "zh" counts too, since
    /// simplified is its default script. zh-Hant, Taiwan, Hong Kong and Macao do not.
    /// </summary>
    public static bool IsSimplifiedChinese(CultureInfo culture)
    {
        var name = culture.Name;
        if (!name.Equals("zh", StringComparison.OrdinalIgnoreCase) && !name.StartsWith("zh-", StringComparison.OrdinalIgnoreCase))
            return false;
        var parts = name.Split('-');
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i].ToUpperInvariant();
            if (p == "HANS") return true;
            if (p == "HANT") return false;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i].ToUpperInvariant();
            if (p is "TW" or "HK" or "MO") return false;
        }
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
