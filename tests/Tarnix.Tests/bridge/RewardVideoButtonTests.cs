/*
 * Tests the two components that depend on a rewarded video: the button that plays one and the
 * helper that shows an object while one is available. AdsSetup starts the framework with a host
 * whose ads the test ends by hand, and setting the HostBridge host to null stands for having no
 * video. Results are read from the reward event, the analytics calls and the static toast event.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Tests.Utils;
using Tarnix.UI;

namespace Tarnix.Tests.Bridge;

public class RewardVideoButtonTests
{
    /// <summary>
    /// Each case ends the press differently. Only a video watched to its end rewards, closing early
    /// still reports success=false and shows a toast, and with no video there is a toast but no
    /// report.
    /// </summary>
    [Theory]
    [InlineData("watched", 1, "rewardedVideo flag=skin,success=true", null)]
    [InlineData("closed early", 0, "rewardedVideo flag=skin,success=false", Constants.LOCALIZATION_KEY_VIDEO_NOT_FINISH)]
    [InlineData("no video", 0, null, Constants.LOCALIZATION_KEY_NO_VIDEO)]
    public void A_press_plays_a_video_and_rewards_only_a_finished_one(string how, int rewards, string? analytics, string? toast)
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        var toasts = new List<string>();
        Action<string> onToast = toasts.Add;
        GameEvent.ToastPoped += onToast;
        try
        {
            var go = new GameObject("Reward");
            go.AddComponent<Button>();
            var button = go.AddComponent<RewardVideoButton>();
            button.flag = "skin";
            int rewarded = 0;
            button.onRewarded.AddListener(() => rewarded++);
            if (how == "no video") HostBridge.Use(null);

            button.GetComponent<Button>()!.onClick.Invoke();
            // The press needs a frame to take effect before the ad can be finished or closed; the
            // frames after that deliver the outcome.
            s.Frames(1);
            if (how == "watched") s.host.WatchToEnd();
            if (how == "closed early") s.host.CloseAd();
            s.Frames(2);

            Assert.Equal(rewards, rewarded);
            // SingleOrDefault throws on a second match, so this also proves that a press is
            // reported at most once; null means no report.
            Assert.Equal(analytics, s.analytics.calls.SingleOrDefault(c => c.StartsWith("rewardedVideo ")));
            Assert.Equal(toast == null ? Array.Empty<string>() : new[] { toast }, toasts);
        }
        finally { GameEvent.ToastPoped -= onToast; }
    }

    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, true)]
    public void The_button_and_its_stand_in_follow_video_availability(bool ready, bool invisibleWhenNoValid, bool targetOn, bool standInOn)
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        if (!ready) HostBridge.Use(null);
        var target = new GameObject("Target");
        var standIn = new GameObject("StandIn");
        var holder = new GameObject("Holder");
        // The holder stays inactive while the fields are set, so both components first wake with
        // their targets assigned.
        holder.SetActive(false);
        var button = holder.AddComponent<RewardVideoButton>();
        button.target = target;
        button.objectWhenNoValid = standIn;
        button.invisibleWhenNoValid = invisibleWhenNoValid;
        var other = holder.AddComponent<ActiveWhenVideoAvailable>();
        var shown = new GameObject("ShownWhenVideo");
        other.target = shown;
        holder.SetActive(true);
        Assert.Equal((targetOn, standInOn, ready), (target.activeSelf, standIn.activeSelf, shown.activeSelf));
    }
}
