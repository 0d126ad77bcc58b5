using System.Globalization;
using Bounce.Engine.UI;
using Tarnix.Localization;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>The "chapter - level" caption of the main and game canvases.</summary>
public static class LevelLabel
{
    public static void Apply(Text? label)
    {
        var localization = TarnixManager.localizationManager;
        var manager = TarnixManager.instance;
        if (label == null || localization == null) return;
        if (localization is LocalizationManager { font: { } font }) label.font = font;
        int category = manager?.category ?? 0, level = manager?.level ?? 0;
        label.text = manager != null && manager.IsOn(SwitcherType.CATEGORY)
            ? Format(localization.GetLocalizedValue(Constants.LOCALIZATION_KEY_LEVEL_LABEL), category + 1, level + 1)
            : Format(localization.GetLocalizedValue(Constants.LOCALIZATION_KEY_LEVEL_LABEL_WITHOUT_CATEGORY), level + 1);
    }

    // A table text with a broken placeholder shows as it stands rather than failing the screen.
    private static string Format(string format, params object[] args)
    {
        try { return string.Format(CultureInfo.CurrentCulture, format, args); }
        catch (FormatException) { return format; }
    }
}
