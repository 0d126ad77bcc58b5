using Tarnix.Manager;

namespace Tarnix.Bridge;

/// <summary>
/// A rewarded video watched for a reward, as the framework's screens offer one: with no video ready
/// the player is told by a toast and nothing shows; a video closed early is told too.
/// </summary>
public static class RewardedVideo
{
    /// <summary>
    /// Shows a video of placement <paramref name="index"/>; <paramref name="done"/> hears whether the
    /// reward was earned. False, after the toast, when no video is ready (done is not called).
    /// </summary>
    public static bool Show(Action<bool> done, int index = 0)
    {
        var ads = TarnixManager.adsManager;
        if (ads == null || !ads.IsRewardedVideoAdReady(index))
        {
            Toast(Constants.LOCALIZATION_KEY_NO_VIDEO);
            return false;
        }
        ads.ShowRewardedVideoAd(earned =>
        {
            if (!earned) Toast(Constants.LOCALIZATION_KEY_VIDEO_NOT_FINISH);
            done(earned);
        }, index);
        return true;
    }

    /// <summary>Raises the toast with the text of <paramref name="key"/> when someone listens and there are texts.</summary>
    public static void Toast(string key)
    {
        var localization = TarnixManager.localizationManager;
        if (GameEvent.ToastPoped == null || localization == null) return;
        GameEvent.ToastPoped.Invoke(localization.GetLocalizedValue(key));
    }
}
