using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.Ui;

/// <summary>Designer values of the menus: timings, the store grid and its colours (as "#RRGGBB" or "#RRGGBBAA"), and the menus' theme.</summary>
public sealed class MenuSettings
{
    public const string AssetPath = "game/ui/menus.json";

    /// <summary>Seconds the revive countdown runs.</summary>
    public float reviveWaitTime = 5f;
    /// <summary>Seconds of a page's fade.</summary>
    public float pageTransitionTime = 0.25f;
    /// <summary>Real seconds after which an opening that never reported is taken as finished.</summary>
    public float pageOpenFallbackTime = 1f;
    /// <summary>Seconds within which a second back press quits.</summary>
    public float quitWindow = 2.5f;
    /// <summary>Least real seconds between two adverts of the pause panel.</summary>
    public float pauseAdvertMinGap = 180f;
    public int storeColumns = 4;

    public string selectedSkinBackground = "#FFCC4DF2";
    public string defaultSkinBackground = "#FFFFFF29";
    public string progressSelectedColor = "#4DFF80";
    public string progressDefaultColor = "#FFFFFFB3";
    public string lockedSkinColor = "#8C8C99";

    /// <summary>The menus' colours and button styles; null in settings made in code, which then take the file's.</summary>
    public Tarnix.UI.Theme? theme;

    /// <summary>A colour of this file; a value that is not a colour is logged and gives <paramref name="fallback"/>.</summary>
    public static Color ColorOf(string? hex, Color fallback)
    {
        if (Color.TryParseHex(hex, out var c)) return c;
        Log.Error($"{AssetPath}: \"{hex}\" is not a colour; {fallback} is used.");
        return fallback;
    }

    /// <summary>The designers' values, or the defaults (with an error in the log) when the file is bad.</summary>
    public static MenuSettings Load(string path = AssetPath) => AssetLoading.LoadOrDefault<MenuSettings>(path);
}
