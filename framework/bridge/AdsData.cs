namespace Tarnix.Bridge;

/// <summary>One advert source of the configuration; <see cref="key"/> is passed to every host call.</summary>
[Serializable]
public sealed class AdsData
{
    public string key = "";
    /// <summary>The source's application id, read by the host only.</summary>
    public string appid = "";
    public AdsIds bannerAds = new();
    public AdsIds interstitialAds = new();
    public AdsIds rewardedVideoAds = new();
    public AdsIds nativeAds = new();
    /// <summary>Read by the host only.</summary>
    public AdsIds splashAds = new();

    public AdsIds For(AdKind kind) => kind switch
    {
        AdKind.Banner => bannerAds,
        AdKind.Interstitial => interstitialAds,
        AdKind.RewardedVideo => rewardedVideoAds,
        _ => nativeAds,
    };
}
