using Tarnix.Manager;

namespace Bounce.Game.Ui;

/// <summary>The advert step of the game-over and pause panels: a native advert when one is ready, else an interstitial.</summary>
internal static class ScreenAdverts
{
    public static void ShowNativeOrInterstitial()
    {
        var ads = TarnixManager.adsManager;
        if (ads == null) return;
        // The bridge itself refuses both while the no-ads time runs.
        if (ads.IsNativeAdRrady(0)) ads.ShowNativeAd(0);
        else ads.ShowInterstitialAd(null, 0);
    }
}
