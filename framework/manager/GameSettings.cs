using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Bounce.Engine;
using Bounce.Engine.Data;
using Tarnix.Bridge;
using Tarnix.GameSave;

namespace Tarnix.Manager;

/// <summary>
/// The framework's designer settings (assets/tarnix/GameSettings.json). Screen templates are named,
/// the records of the shop, advert and cross-promotion services are kept as JSON for those services
/// to read, and the makers' server is one base address from which the four service addresses follow.
/// </summary>
[Serializable]
public sealed class GameSettings
{
    public const string AssetPath = "tarnix/GameSettings.json";
    public const string AdsPath = "/ads/update.php";
    public const string SpreadPath = "/spread/update.php";

    public string gameId = "";
    public string mainSceneName = "Main";
    public string gameSceneName = "Game";

    // Names under which the screen templates are registered with ScreenTemplates.
    public string confirmUnlockLevelScreenTemplate = "";
    public string confirmRemoveAdsScreenTemplate = "";
    public string dailyRewardScreenTemplate = "";
    public string confirmSpinWheelScreenTemplate = "";
    public string spinWheelScreenTemplate = "";
    public string rewardScreenTemplate = "";
    public string spreadViewScreenTemplate = "";
    public string tutorialScreenTemplate = "";

    public CategoryInfo[]? gameCategory;
    public Switcher[]? switchers;
    public Currency[]? currencies;
    /// <summary>The shop's item categories, read by the shop service.</summary>
    public JsonArray? shopItems;
    public DailyReward? dailyRewardSetting;
    public SpinWheel? spinWheelSetting;

    /// <summary>Scheme and host (and port) of the makers' server; <c>--makers-server</c> overrides it.</summary>
    public string makersServer = "http://127.0.0.1:47800";
    /// <summary>The built-in advert configuration, read by the ads bridge.</summary>
    public JsonObject? adsConfig;
    public string adsChannel = "";
    /// <summary>The store identity sent with the cross-promotion request.</summary>
    public JsonObject? marketInfo;
    /// <summary>The built-in cross-promotion configuration.</summary>
    public JsonObject? spreadConfig;

    /// <summary>The product's save salt as 64 hex digits. Never change it: older saves would not open.</summary>
    public string saveSalt = SaveSaltDefaults.Value;
    /// <summary>Seconds a web request may take before it counts as failed.</summary>
    public float webTimeoutSeconds = 5f;
    /// <summary>Largest web reply accepted, in bytes.</summary>
    public long webMaxResponseBytes = 1024 * 1024;
    /// <summary>Sorting order of the canvas the framework's screens open on.</summary>
    public int uiCanvasSortingOrder = 100;
    public DesktopHostSettings desktopHost = new();

    [JsonIgnore] public Dictionary<SwitcherType, Switcher>? switcherDictionary;

    [JsonIgnore] public string adsHostZhUrl => makersServer + AdsPath;
    [JsonIgnore] public string adsHostEnUrl => makersServer + AdsPath;
    [JsonIgnore] public string spreadHostZhUrl => makersServer + SpreadPath;
    [JsonIgnore] public string spreadHostEnUrl => makersServer + SpreadPath;

    /// <summary>Builds the switcher lookup. A repeated type is a designer error: the first one counts.</summary>
    public void Init()
    {
        switcherDictionary = new Dictionary<SwitcherType, Switcher>();
        if (switchers == null) return;
        foreach (var s in switchers)
        {
            if (s == null) continue;
            if (!switcherDictionary.TryAdd(s.type, s))
                Log.Error($"GameSettings lists the switcher {s.type} twice; the first one is used.");
        }
    }

    public bool IsSwitcherOn(SwitcherType type)
    {
        if (switcherDictionary == null) Init();
        return switcherDictionary!.TryGetValue(type, out var s) && s.value;
    }

    /// <summary>The salt as bytes, or null (with an error) when the setting is not 32 bytes of hex.</summary>
    public byte[]? GetSaveSalt()
    {
        try
        {
            var bytes = Convert.FromHexString(saveSalt ?? "");
            if (bytes.Length == 32) return bytes;
        }
        catch (FormatException) { }
        Log.Error("GameSettings.saveSalt must be 64 hex digits; the built-in salt is used.");
        return null;
    }

    /// <summary>Makes <paramref name="url"/> the makers' server when it is an absolute http(s) address without path, query or fragment.</summary>
    public static bool TryNormaliseServer(string url, out string server)
    {
        server = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return false;
        server = uri.GetLeftPart(UriPartial.Authority);
        return true;
    }

    /// <summary>Reads the designers' asset; null with a one-line error when it is missing or malformed.</summary>
    public static GameSettings? LoadAsset(string relativePath = AssetPath)
    {
        try
        {
            var settings = Assets.Load<GameSettings>(relativePath);
            settings.desktopHost ??= new DesktopHostSettings();
            if (!TryNormaliseServer(settings.makersServer ?? "", out var server))
            {
                Log.Error($"Asset {relativePath}: makersServer \"{settings.makersServer}\" is not an http(s) address of a host; using {new GameSettings().makersServer}.");
                server = new GameSettings().makersServer;
            }
            settings.makersServer = server;
            return settings;
        }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
