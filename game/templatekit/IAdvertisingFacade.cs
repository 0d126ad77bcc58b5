namespace Bounce.Game.TemplateKit;

/// <summary>
/// The advertising facade as the game's screens use it, registered as a runtime service
/// (<c>rt.SetService&lt;IAdvertisingFacade&gt;(…)</c>). The rewarded-video provider is the one in
/// the facade's own settings.
/// </summary>
public interface IAdvertisingFacade
{
    /// <summary>Whether a rewarded video is loaded and can be shown now.</summary>
    bool IsRewardedVideoReady();

    /// <summary>Shows a rewarded video; <paramref name="onDone"/> receives whether the reward was earned.</summary>
    void ShowRewardedVideo(Action<bool> onDone);

    /// <summary>Pre-loads the next rewarded video.</summary>
    void RequestRewardedVideo();
}
