using System.Runtime.CompilerServices;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Storage;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix.Bridge;

/// <summary>
/// The game's one entry point to advertising, on the child object "AdsManager" that the host
/// addresses its callbacks to. It keeps the advert configuration (built in, cached, or a newer copy
/// from the makers' server), hands it to the host once, answers readiness, picks a source by weight
/// and turns the host's dismissal messages into one completion call per shown advert.
/// </summary>
public class AdsManager : Component
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Services register themselves when the framework loads.")]
    internal static void RegisterService() => TarnixServices.Register<AdsManager>(TarnixServiceSlot.Ads);

    /// <summary>Preference key of the last accepted server configuration (its raw JSON text).</summary>
    public const string PLAYER_PREF_ADS_CONFIG_KEY = "PLAYER_PREF_ADS_CONFIG_KEY";

    /// <summary>The completion of the advert on screen; taken (and cleared) by the first result.</summary>
    public Action<bool>? callback;
    public AdsConfig adsConfig = new();
    public bool rewardPlayer;
    public bool adsClicked;

    /// <summary>
    /// Draws the weighted source choice. Its own generator, so adverts never move the course's
    /// seeded sequence; tests replace it.
    /// </summary>
    public Random random = new();

    /// <summary>"initAds" has been sent (once per run).</summary>
    public bool initAdsSent { get; private set; }

    // Open while a full-screen advert is asked for and not yet answered: the page under it hears
    // no key and takes no click (a second show would replace the waiting callback).
    private FocusScope? _viewPending;

    /// <summary>A full-screen advert was asked of the host and has not been answered.</summary>
    public bool viewPending => _viewPending is { IsOpen: true };

    private readonly List<AdsIds> _candidates = new(4);
    private readonly List<int> _candidateSources = new(4);

    /// <summary>True while the player has no-ads: bought for good, or time granted and not run out.</summary>
    public bool noAds => TarnixManager.instance is { } m && (m.noAds || m.noAdsTimer > 0f);

    protected override void Start() => Initialize();

    // ---- configuration ----------------------------------------------------------------------

    public void Initialize()
    {
        adsConfig = LoadLocalConfig();
        CheckUpdateConfig(SendInitAds);
    }

    private void SendInitAds()
    {
        if (initAdsSent) return;
        initAdsSent = true;
        HostCalls.InitAds(adsConfig.ToJson());
    }

    /// <summary>The cached server copy when it is usable, else the settings' built-in one, else an empty one.</summary>
    private static AdsConfig LoadLocalConfig()
    {
        var cached = PlayerPrefs.GetString(PLAYER_PREF_ADS_CONFIG_KEY, "");
        if (!string.IsNullOrEmpty(cached))
        {
            if (AdsConfig.TryParse(cached, out var fromCache, out var why)) return fromCache;
            Log.Warning($"The cached advert configuration is unusable ({why}); using the built-in one.");
        }
        var builtIn = TarnixManager.instance?.adsConfig;
        if (builtIn == null) return new AdsConfig();
        if (AdsConfig.TryParse(builtIn.ToJsonString(), out var config, out var error)) return config;
        Log.Error($"The built-in advert configuration is unusable ({error}); no advert source is configured.");
        return new AdsConfig();
    }

    /// <summary>
    /// Asks the makers' server for a newer configuration. A reply replaces the one in use (and is
    /// cached) only when it is a 2xx, usable configuration of a greater version. The completion
    /// runs exactly once whatever happens.
    /// </summary>
    public void CheckUpdateConfig(Action? completion)
    {
        var manager = TarnixManager.instance;
        var web = TarnixManager.webRequest;
        if (manager == null || web == null) { completion?.Invoke(); return; }
        var url = manager.adsHostUrl;
        if (string.IsNullOrEmpty(url))
        {
            Log.Info("No advert configuration address (no language chosen yet); keeping the local configuration.");
            completion?.Invoke();
            return;
        }
        web.HttpGet(url, BuildQuery(manager.gameId, manager.adsChannel), reply =>
        {
            try { AcceptReply(reply); }
            finally { completion?.Invoke(); }
        });
    }

    /// <summary>"appid=…&amp;platform=android[&amp;channel=…]"; values are escaped so a setting cannot add parameters.</summary>
    public static string BuildQuery(string? gameId, string? channel)
    {
        var query = "appid=" + Uri.EscapeDataString(gameId ?? "") + "&platform=android";
        if (!string.IsNullOrEmpty(channel)) query += "&channel=" + Uri.EscapeDataString(channel);
        return query;
    }

    private void AcceptReply(DownloadResult? reply)
    {
        string? why = null;
        if (reply == null) why = "no reply";
        else if (reply.responseCode < 200 || reply.responseCode > 299) why = $"status {reply.responseCode}";
        else if (!AdsConfig.TryParse(reply.text, out var config, out var error)) why = error;
        else if (config.version <= adsConfig.version) why = $"version {config.version} is not newer than {adsConfig.version}";
        else
        {
            PlayerPrefs.SetString(PLAYER_PREF_ADS_CONFIG_KEY, reply.text);
            PlayerPrefs.Save();
            adsConfig = config;
            Log.Info($"Advert configuration version {config.version} received and cached.");
            return;
        }
        Log.Info($"Advert configuration kept at version {adsConfig.version}: {why}.");
    }

    /// <summary>Hands the configuration in use to the host again.</summary>
    public void Refresh() => HostCalls.Refresh(adsConfig.ToJson());

    // ---- weighted choice --------------------------------------------------------------------

    /// <summary>The index of the entry chosen by weight among those with placements, or -1.</summary>
    public int GetAdsByWeight(IReadOnlyList<AdsIds> entries)
    {
        long total = TotalWeight(entries);
        return ChooseByWeight(entries, total > 0 ? random.NextInt64(total) : 0);
    }

    /// <summary>Sum of the weights of the entries that have placements (in 64 bits: two large int weights must not wrap).</summary>
    public static long TotalWeight(IReadOnlyList<AdsIds> entries)
    {
        long total = 0;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].hasPlacements) total += Math.Max(0, entries[i].weight);
        return total;
    }

    /// <summary>The first entry with placements whose running weight sum exceeds <paramref name="r"/>; -1 when none does.</summary>
    public static int ChooseByWeight(IReadOnlyList<AdsIds> entries, long r)
    {
        long sum = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (!entries[i].hasPlacements) continue;
            sum += Math.Max(0, entries[i].weight);
            if (r < sum) return i;
        }
        return -1;
    }

    /// <summary>Chooses among the sources (only the ready ones when <paramref name="ready"/> is given); the source's key or null.</summary>
    private string? ChooseSource(AdKind kind, Func<string, bool>? ready)
    {
        _candidates.Clear();
        _candidateSources.Clear();
        var sources = adsConfig.adsDatas;
        for (int i = 0; i < sources.Length; i++)
        {
            if (ready != null && !ready(sources[i].key)) continue;
            _candidates.Add(sources[i].For(kind));
            _candidateSources.Add(i);
        }
        int chosen = GetAdsByWeight(_candidates);
        return chosen < 0 ? null : sources[_candidateSources[chosen]].key;
    }

    // ---- readiness --------------------------------------------------------------------------

    public bool IsBannerAdShown() => HostCalls.IsBannerAdShown();

    public bool IsInterstitialAdReady(int index) => !noAds && AnyReady(HostCalls.IsInterstitialAdReady, index);

    /// <summary>Rewarded videos stay available under no-ads: the player asks for them.</summary>
    public bool IsRewardedVideoAdReady(int index) => AnyReady(HostCalls.IsRewardedVideoAdReady, index);

    public bool IsNativeAdRrady(int index) => !noAds && AnyReady(HostCalls.IsNativeAdReady, index);

    private bool AnyReady(Func<string, int, bool> isReady, int index)
    {
        if (!HostCalls.hasHost) return false;
        foreach (var source in adsConfig.adsDatas)
            if (isReady(source.key, index)) return true;
        return false;
    }

    /// <summary>The host's own no-ads answer; true without a host.</summary>
    public bool NoAdsEnabled() => HostCalls.IsNoAdsEnabled();

    // ---- showing ----------------------------------------------------------------------------

    /// <summary>
    /// Shows an interstitial when one is ready; <paramref name="callback"/> then gets whether it was
    /// clicked, once. When none is ready it is not called (callers test readiness first).
    /// </summary>
    public void ShowInterstitialAd(Action<bool>? callback, int index)
    {
        if (!IsInterstitialAdReady(index)) return;
        this.callback = callback;
        adsClicked = false;
        RecordShow("Interstitial");
        if (!HostCalls.hasHost) return;
        var source = ChooseSource(AdKind.Interstitial, key => HostCalls.IsInterstitialAdReady(key, index));
        if (source == null) { NotShown(AdKind.Interstitial, index); return; }
        HoldPage();
        HostCalls.ShowInterstitialAd(source, index);
    }

    /// <summary>
    /// Shows a rewarded video when one is ready; <paramref name="callback"/> then gets whether the
    /// reward was earned, once. When none is ready it is not called.
    /// </summary>
    public void ShowRewardedVideoAd(Action<bool>? callback, int index)
    {
        if (!IsRewardedVideoAdReady(index)) return;
        this.callback = callback;
        adsClicked = false;
        rewardPlayer = false;
        RecordShow("RewardedVideo");
        if (!HostCalls.hasHost) return;
        var source = ChooseSource(AdKind.RewardedVideo, key => HostCalls.IsRewardedVideoAdReady(key, index));
        if (source == null) { NotShown(AdKind.RewardedVideo, index); return; }
        HoldPage();
        HostCalls.ShowRewardedVideoAd(source, index);
    }

    // Every ready source weighs 0: nothing shows, and the caller must still hear so (a revive or
    // a forward move waits for this answer).
    private void NotShown(AdKind kind, int index)
    {
        Log.Warning($"No {kind} source with a weight above 0 is ready at placement {index}; nothing is shown.");
        Complete(false);
    }

    /// <summary>Shows the banner unless one is up; the banner ignores no-ads.</summary>
    public void ShowBannerAd(int index)
    {
        if (HostCalls.IsBannerAdShown()) return;
        var source = ChooseSource(AdKind.Banner, null);
        RecordShow("Banner");
        if (HostCalls.hasHost && source != null) HostCalls.ShowBannerAd(source, index);
    }

    public void HideBannerAd() => HostCalls.HideBannerAd();

    public void ShowNativeAd(int index)
    {
        if (noAds) return;
        var source = ChooseSource(AdKind.Native, null);
        if (HostCalls.hasHost && source != null) HostCalls.ShowNativeAd(source, index);
    }

    public void HideNativeAd(int index) => HostCalls.HideNativeAd(index);

    /// <summary>
    /// The page stops waiting for the host's answer (a caller that gave up on it moves on): it takes
    /// keys and clicks again; a late answer still reaches the callback.
    /// </summary>
    public void StopHoldingPage()
    {
        _viewPending?.Close();
        _viewPending = null;
    }

    protected override void OnDestroy() => StopHoldingPage();

    private void HoldPage()
    {
        StopHoldingPage();
        _viewPending = Runtime.Current.Keys.Push("advert", blocksPointer: true);
    }

    private static void RecordShow(string adType) =>
        TarnixManager.analyticsManager?.CustomEvent("adsShow", new Dictionary<string, string> { ["adType"] = adType });

    /// <summary>Hands <paramref name="result"/> to the pending callback and forgets it, so no advert pays twice.</summary>
    private void Complete(bool result)
    {
        StopHoldingPage();
        var pending = callback;
        callback = null;
        pending?.Invoke(result);
    }

    // ---- host callbacks (messages to "AdsManager") -------------------------------------------

    public void OnInterstitialAdClicked(string message) => adsClicked = true;
    public void OnRewardedVideoAdClicked(string message) => adsClicked = true;
    public void OnRewardedVideoAdDidRewardUser(string message) => rewardPlayer = true;
    public void OnInterstitialAdDismissed(string message) => Complete(adsClicked);
    public void OnRewardedVideoAdDismissed(string message) => Complete(rewardPlayer);

    public void OnInterstitialDidFailToPresentScreen(string message)
    {
        Log.Error("OnInterstitialDidFailToPresentScreen: " + message);
        Complete(false);
    }

    /// <summary>The iOS-style result message; it completes the advert like the other dismissals.</summary>
    public void OnAdsDismissed(string message)
    {
        Log.Info("Callback from iOS ... " + message);
        if (!Json.TryDeserialize<AdsResult>(message ?? "", out var result, out var error))
            Log.Warning($"OnAdsDismissed: unreadable result ({error}); counted as not rewarded.");
        if (callback == null) return;
        if (result.rewarded)
            TarnixManager.analyticsManager?.CustomEvent("rewardedVideoResult", new Dictionary<string, string> { ["rewardedVideoResult"] = "true" });
        Complete(result.rewarded);
    }

    // ---- OPPO -------------------------------------------------------------------------------

    public void oppoGame()
    {
        try
        {
            using var host = TarnixUtils.GetAndroidJavaObject();
            if (host == null) return;
            host.Call("oppoGame");
            Log.Info("oppoGame  ------------------------------");
        }
        catch (Exception e) { Log.Error("oppoGame error:" + e.Message); }
    }

    public bool isShowoppogame()
    {
        try
        {
            using var host = TarnixUtils.GetAndroidJavaObject();
            return host != null && host.Call<bool>("isShowoppoPrivacy");
        }
        catch (Exception e)
        {
            Log.Error("isShowoppoPrivacy error:" + e.Message);
            return false;
        }
    }
}
