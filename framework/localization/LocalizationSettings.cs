using Bounce.Engine;
using Bounce.Engine.Data;

namespace Tarnix.Localization;

/// <summary>The designers' localisation asset: the fixed language (if any), the two tables and their fonts.</summary>
public sealed class LocalizationSettings
{
    public const string AssetPath = "tarnix/localization.json";

    public Language defaultyLanguage = Language.NONE;
    public string localizationChineseSimplified = "tarnix/localization/zh.json";
    public string localizationOthers = "tarnix/localization/en.json";
    /// <summary>Font asset paths under the assets folder.</summary>
    public string fontChinese = "fonts/NotoSansCJKsc-Subset.otf";
    public string fontOthers = "fonts/NotoSansCJKsc-Subset.otf";

    /// <summary>The asset, or the code defaults with one error line when it cannot be read.</summary>
    public static LocalizationSettings LoadAsset(string path = AssetPath)
    {
        try
        {
            var s = Assets.Load<LocalizationSettings>(path);
            if (!Enum.IsDefined(s.defaultyLanguage))
            {
                Log.Error($"{path}: defaultyLanguage {(int)s.defaultyLanguage} is not 0, 1 or 2; following the system language.");
                s.defaultyLanguage = Language.NONE;
            }
            return s;
        }
        catch (AssetException e)
        {
            Log.Error(e.Message + " Using the built-in localisation settings.");
            return new LocalizationSettings();
        }
    }
}
