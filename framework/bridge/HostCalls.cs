using Bounce.Engine;

namespace Tarnix.Bridge;

/// <summary>
/// Every call into the host plug-in, typed. Each one fetches the host activity: without one the
/// call is skipped and a query answers its fallback; a call the host fails is logged as
/// "&lt;method&gt; error:" with the reason and answers the fallback too.
/// </summary>
public static class HostCalls
{
    public static void InitAds(string configJson) => Call("initAds", configJson);
    public static void Refresh(string configJson) => Call("refresh", configJson);
    /// <summary>True without a host: nothing shows adverts there.</summary>
    public static bool IsNoAdsEnabled() => Query("isNoAdsEnabled", true);
    public static void ShowBannerAd(string source, int index) => Call("showBannerAd", source, index);
    public static void HideBannerAd() => Call("hideBannerAd");
    public static bool IsBannerAdShown() => Query("isBannerAdShown", false);
    public static bool IsInterstitialAdReady(string source, int index) => Query("isInterstitialAdReady", false, source, index);
    public static void ShowInterstitialAd(string source, int index) => Call("showInterstitialAd", source, index);
    public static bool IsRewardedVideoAdReady(string source, int index) => Query("isRewardedVideoAdReady", false, source, index);
    public static void ShowRewardedVideoAd(string source, int index) => Call("showRewardedVideoAd", source, index);
    public static bool IsNativeAdReady(string source, int index) => Query("isNativeAdReady", false, source, index);
    public static void ShowNativeAd(string source, int index) => Call("showNativeAd", source, index);
    public static void HideNativeAd(int index) => Call("hideNativeAd", index);
    public static void OppoGame() => Call("oppoGame");
    public static bool IsShowOppoPrivacy() => Query("isShowoppoPrivacy", false);
    public static void MissionBegin(string missionId) => Call("missionBegin", missionId);
    public static void MissionComplete(string missionId) => Call("missionComplete", missionId);
    public static void MissionFail(string missionId, string reason) => Call("missionFail", missionId, reason);
    public static void CustomEvent(string eventId, string eventJson) => Call("customEvent", eventId, eventJson);
    public static bool IsPackageInstalled(string packageName) => Query("isPackageInstalled", false, packageName);
    public static void RemoveSlash() => Call("removeSlash");

    /// <summary>Whether there is a host to call at all.</summary>
    public static bool hasHost => HostBridge.activity != null;

    private static void Call(string method, params object[] args)
    {
        using var host = TarnixUtils.GetAndroidJavaObject();
        if (host == null) return;
        try { host.Call(method, args); }
        catch (Exception e) { Log.Error(method + " error:" + e.Message); }
    }

    private static bool Query(string method, bool fallback, params object[] args)
    {
        using var host = TarnixUtils.GetAndroidJavaObject();
        if (host == null) return fallback;
        try { return host.Call<bool>(method, args); }
        catch (Exception e)
        {
            Log.Error(method + " error:" + e.Message);
            return fallback;
        }
    }
}
