using System.Runtime.CompilerServices;
using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.Bridge;

/// <summary>
/// The game's one entry point to advertising, on the child object "AdsManager" that the host
/// addresses its callbacks to. This first cut answers "not ready" to every question, so callers
/// take their no-advert path.
/// </summary>
public class AdsManager : Component
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Services register themselves when the framework loads.")]
    internal static void RegisterService() => TarnixServices.Register<AdsManager>(TarnixServiceSlot.Ads);

    public bool noAds => TarnixManager.instance is { } m && (m.noAds || m.noAdsTimer > 0f);

    public void ShowBannerAd(int index) { }
    public void HideBannerAd() { }
    public bool IsBannerAdShown() => false;
    public bool IsInterstitialAdReady(int index) => false;
    public void ShowInterstitialAd(Action<bool>? callback, int index) { }
    public bool IsRewardedVideoAdReady(int index) => false;
    public void ShowRewardedVideoAd(Action<bool>? callback, int index) { }
    public bool IsNativeAdRrady(int index) => false;
    public void ShowNativeAd(int index) { }
    public void HideNativeAd(int index) { }
}
