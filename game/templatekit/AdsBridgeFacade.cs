using Bounce.Engine;
using Tarnix.Manager;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// The advertising facade over the framework's ads bridge (placement 0). Without a bridge, or with
/// no video ready, a request to show ends at once without a reward and the player is told so.
/// </summary>
public sealed class AdsBridgeFacade : IAdvertisingFacade
{
    public bool IsRewardedVideoReady() => TarnixManager.adsManager?.IsRewardedVideoAdReady(0) ?? false;

    public void ShowRewardedVideo(Action<bool> onDone)
    {
        var ads = TarnixManager.adsManager;
        if (ads == null || !ads.IsRewardedVideoAdReady(0))
        {
            Log.Info("No rewarded video is ready.");
            GameEvent.ToastPoped?.Invoke(WordTable.Get("ads.noVideo"));
            onDone(false);
            return;
        }
        ads.ShowRewardedVideoAd(onDone, 0);
    }

    // The bridge pre-loads the next video itself once one has been shown.
    public void RequestRewardedVideo() { }
}
