/*
 * Tests DesktopHost, which takes the place of the Android activity: it simulates loading, showing
 * and rewarding adverts and writes analytics calls to a file. Setup installs the host and then
 * adds a TestAds bridge that records the callbacks it gets. Tests send calls by method name
 * through Call and then run frames, because callbacks are delivered by the frame loop. Taps go
 * through the runtime's input to the overlay's buttons. Analytics are written after the call
 * returns, so the tests call FlushAnalytics or dispose the runtime before they read the file.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Tarnix.Tests.Manager;

namespace Tarnix.Tests.Bridge;

public class DesktopHostTests
{
    /// <summary>
    /// Owns one runtime with a desktop host; load and video are in seconds, and a load of 0 makes
    /// adverts ready at once. The host must be installed before the bridge's first tick, when the
    /// bridge sends initAds to it.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public readonly TarnixFixture f = new();
        public readonly DesktopHost host;
        public readonly TestAds ads;

        public Setup(float load = 0f, float video = 0f)
        {
            host = (DesktopHost)HostBridge.Install(HostKind.Desktop, new DesktopHostSettings { adLoadSeconds = load, rewardedVideoSeconds = video })!;
            ads = new GameObject("AdsManager").AddComponent<TestAds>();
            f.rt.Tick(0f); // the bridge starts and sends its own "initAds" first
        }

        public IEnumerable<string> Received => ads.received.Select(r => r.method);

        /// <summary>
        /// EndFrame closes the input frame after each tick, so a press and its release fall in
        /// different frames.
        /// </summary>
        public void Frames(int n) { for (int i = 0; i < n; i++) { f.rt.Tick(1f / 60f); f.rt.Input.EndFrame(); } }

        /// <summary>A real tap on the button: press over it, release the next frame.</summary>
        public void Tap(Button button)
        {
            f.rt.Input.Tap(button.rectTransform.GetScreenRect().center);
            Frames(1);
            f.rt.Input.ReleaseMouse(0);
            Frames(1);
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Without_a_host_there_is_no_activity_to_call()
    {
        using var s = new Setup();
        HostBridge.Install(HostKind.None);
        Assert.Null(TarnixUtils.GetAndroidJavaObject());
        Assert.Equal(HostKind.None, HostBridge.kind);
    }

    [Fact]
    public void A_placement_is_ready_after_its_simulated_load_and_reloads_after_showing()
    {
        using var s = new Setup(load: 0.5f);
        var host = TarnixUtils.GetAndroidJavaObject()!;
        // No time has passed in which the 0.5 s load could finish, so the placement is not ready;
        // 0.6 s later it is.
        Assert.False(host.Call<bool>("isInterstitialAdReady", "desktop", 0));
        s.f.rt.Advance(0.6f);
        Assert.True(host.Call<bool>("isInterstitialAdReady", "desktop", 0));
        Assert.False(host.Call<bool>("isRewardedVideoAdReady", "desktop", 0)); // each type loads on its own
        Assert.False(host.Call<bool>("isInterstitialAdReady", "other", 0));

        host.Call("showInterstitialAd", "desktop", 0);
        Assert.False(host.Call<bool>("isInterstitialAdReady", "desktop", 0));
        s.host.CloseAd();
        // Showing uses the advert up, so another full load of 0.5 s has to pass before the
        // placement is ready again.
        s.f.rt.Advance(0.6f);
        Assert.True(host.Call<bool>("isInterstitialAdReady", "desktop", 0));
    }

    [Fact]
    public void initAds_starts_loading_every_placement_of_the_configuration()
    {
        using var s = new Setup(load: 0.5f);
        var config = new JsonObject
        {
            ["version"] = 1,
            ["adsDatas"] = new JsonArray(new JsonObject
            {
                ["key"] = "net",
                ["rewardedVideoAds"] = new JsonObject { ["weight"] = 1, ["adsIds"] = new JsonArray("r0", "r1") },
            }),
        };
        s.host.Call("initAds", config.ToJsonString());
        s.f.rt.Advance(0.6f);
        // Index 1 is r1, which shows that loading goes past the first placement.
        Assert.True(s.host.Call<bool>("isRewardedVideoAdReady", "net", 1));
        Assert.False(s.host.Call<bool>("isInterstitialAdReady", "net", 0));
        Assert.Equal(config.ToJsonString(), s.host.adsConfigJson);
    }

    [Fact]
    public void An_interstitial_shows_a_test_advert_reports_its_click_and_its_dismissal()
    {
        using var s = new Setup();
        Assert.True(s.host.Call<bool>("isInterstitialAdReady", "desktop", 0));
        s.host.Call("showInterstitialAd", "desktop", 0);
        Assert.Empty(s.ads.received); // callbacks come from the frame loop, never inside the call
        s.Frames(1);
        var overlay = s.host.overlay!;
        Assert.True(overlay.fullScreen!.activeInHierarchy);
        Assert.Contains("TEST INTERSTITIAL", overlay.titleText!.text);
        Assert.True(Runtime.Current.Events.Raycast(new System.Numerics.Vector2(10, 10)) != null); // the game underneath gets no taps

        // The click does not close the advert; the close button then does, and the extra frame
        // delivers what is still pending. The callbacks keep the order of the taps.
        s.Tap(overlay.clickArea!);
        s.Tap(overlay.closeButton!);
        s.Frames(1);
        Assert.Equal(new[] { "OnInterstitialAdClicked", "OnInterstitialAdDismissed" }, s.Received);
        Assert.False(overlay.fullScreen.activeSelf);
        Assert.Null(s.host.shownAd);
    }

    [Theory]
    [InlineData("watched", new[] { "OnRewardedVideoAdDidRewardUser", "OnRewardedVideoAdDismissed" })]
    [InlineData("skipped", new[] { "OnRewardedVideoAdDismissed" })]
    [InlineData("clicked then watched", new[] { "OnRewardedVideoAdClicked", "OnRewardedVideoAdDidRewardUser", "OnRewardedVideoAdDismissed" })]
    [InlineData("watch to the end button", new[] { "OnRewardedVideoAdDidRewardUser", "OnRewardedVideoAdDismissed" })]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(string how, string[] expected)
    {
        using var s = new Setup(video: 2f);
        s.host.Call("showRewardedVideoAd", "desktop", 0);
        s.Frames(1);
        var overlay = s.host.overlay!;
        Assert.Equal("Reward in 2 s (closing now skips it)", overlay.countdownText!.text);
        if (how.StartsWith("clicked")) s.Tap(overlay.clickArea!);
        // This button rewards and closes in one tap. The 3 s that follow exceed the 2 s video, so
        // a second reward from its clock would show up in Received.
        if (how.EndsWith("button"))
        {
            Assert.True(overlay.watchToEndButton!.gameObject.activeInHierarchy);
            s.Tap(overlay.watchToEndButton);
            s.f.rt.Advance(3f);
            Assert.Equal(expected, s.Received);
            Assert.Null(s.host.shownAd);
            return;
        }
        // Matches both "watched" and "clicked then watched": 2.1 s passes the end of the 2 s
        // video. The skipped case stops at 1 s.
        if (how.Contains("watched"))
        {
            s.f.rt.Advance(2.1f);
            Assert.Equal("Reward earned - close to collect it", overlay.countdownText.text);
        }
        else s.f.rt.Advance(1f);
        s.Tap(overlay.closeButton!);
        // Runs past the video's length after closing, so a skipped video that still earned its
        // reward would be caught.
        s.f.rt.Advance(3f);
        Assert.Equal(expected, s.Received);
    }

    [Fact]
    public void Unattended_adverts_close_themselves_a_video_only_after_its_reward()
    {
        using var s = new Setup(video: 3f);
        s.host.settings.autoCloseSeconds = 1f;
        s.host.Call("showInterstitialAd", "desktop", 0);
        s.f.rt.Advance(1.1f);
        Assert.Equal(new[] { "OnInterstitialAdDismissed" }, s.Received);
        s.host.Call("showRewardedVideoAd", "desktop", 0);
        // At 2 s the video is past autoCloseSeconds but short of its 3 s, so it must stay up. By
        // 3.2 s the reward is sent and the close has followed, without another second's wait.
        s.f.rt.Advance(2f);
        Assert.NotNull(s.host.shownAd);
        s.f.rt.Advance(1.2f);
        Assert.Equal(new[] { "OnInterstitialAdDismissed", "OnRewardedVideoAdDidRewardUser", "OnRewardedVideoAdDismissed" }, s.Received);
    }

    [Fact]
    public void Showing_what_is_not_ready_ends_at_once_without_a_reward()
    {
        using var s = new Setup(load: 5f);
        s.host.Call("showInterstitialAd", "desktop", 0);
        s.host.Call("showRewardedVideoAd", "desktop", 0);
        s.Frames(1);
        // The two kinds end differently: the interstitial reports a failure, the video a dismissal
        // with no reward before it. Either callback lets the bridge complete a waiting show.
        Assert.Equal(new[] { "OnInterstitialDidFailToPresentScreen", "OnRewardedVideoAdDismissed" }, s.Received);
        Assert.Null(s.host.shownAd);
    }

    [Fact]
    public void Banner_and_native_adverts_show_labelled_strips()
    {
        using var s = new Setup();
        Assert.False(s.host.Call<bool>("isBannerAdShown"));
        s.host.Call("showBannerAd", "desktop", 0);
        s.host.Call("showNativeAd", "desktop", 0);
        s.Frames(1);
        Assert.True(s.host.Call<bool>("isBannerAdShown"));
        var overlay = s.host.overlay!;
        Assert.True(overlay.bannerStrip!.activeSelf);
        Assert.True(overlay.nativeStrip!.activeSelf);
        Assert.False(overlay.fullScreen!.activeSelf);

        s.Tap(overlay.nativeCloseButton!); // its close mark
        s.host.Call("hideBannerAd");
        s.Frames(1);
        Assert.False(s.host.Call<bool>("isBannerAdShown"));
        Assert.False(overlay.bannerStrip.activeSelf);
        Assert.False(overlay.nativeStrip.activeSelf);
        Assert.Empty(s.ads.received);
    }

    [Fact]
    public void Analytics_calls_are_appended_as_json_lines()
    {
        using var s = new Setup();
        s.host.Call("missionBegin", "level-0-1");
        s.host.Call("missionFail", "level-0-1", "fell");
        s.host.Call("customEvent", "playTimes", "{\"eventData\":[{\"key\":\"playTimes\",\"value\":\"1\"}]}");
        // Calls are written after they return, so the file may be read only once the flush is
        // done.
        Assert.True(s.host.FlushAnalytics());
        var lines = File.ReadAllLines(Path.Combine(s.f.DataDirectory, "host-analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        var last = JsonNode.Parse(lines[2])!;
        Assert.Equal("customEvent", (string?)last["method"]);
        Assert.Equal("playTimes", (string?)last["args"]![0]);
        // The second argument stays a JSON string inside args, so it is parsed a second time.
        Assert.Equal("1", (string?)JsonNode.Parse((string)last["args"]![1]!)!["eventData"]![0]!["value"]);
        // For customEvent the line also carries the name as event and the key and value pairs as a
        // flat data object, here {"playTimes":"1"}.
        Assert.Equal(("playTimes", "1"), ((string?)last["event"], (string?)last["data"]!["playTimes"]));
        Assert.Equal(new[] { "level-0-1", "fell" }, JsonNode.Parse(lines[1])!["args"]!.AsArray().Select(a => (string?)a));
    }

    [Fact]
    public void A_full_analytics_file_is_moved_aside_and_a_new_one_started_while_running()
    {
        using var s = new Setup();
        var path = Path.Combine(s.f.DataDirectory, "host-analytics.jsonl");
        File.WriteAllText(path + ".1", "the older one\n");
        // One byte over Log.MaxFileBytes with the newline, so the next write finds the file full.
        File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes) + "\n");
        s.host.Call("missionBegin", "level-0-1");
        s.host.Call("missionBegin", "level-0-2");
        Assert.True(s.host.FlushAnalytics());

        // The full file became ".1" (the one before it dropped); the calls went to a fresh file.
        Assert.True(new FileInfo(path + ".1").Length > Log.MaxFileBytes);
        var lines = File.ReadAllLines(path);
        Assert.Equal(new[] { "level-0-1", "level-0-2" }, lines.Select(l => (string?)JsonNode.Parse(l)!["args"]![0]));
    }

    [Fact]
    public void Analytics_are_never_appended_through_a_link_in_place_of_their_file()
    {
        using var s = new Setup();
        using var cap = Log.Capture();
        var victim = Path.Combine(s.f.DataDirectory, "..", Path.GetRandomFileName());
        File.WriteAllText(victim, "theirs");
        try
        {
            var path = Path.Combine(s.f.DataDirectory, "host-analytics.jsonl");
            // On Windows this call needs the right to create symbolic links, or developer mode,
            // and throws otherwise.
            File.CreateSymbolicLink(path, victim);
            s.host.Call("missionBegin", "level-0-1");
            Assert.True(s.host.FlushAnalytics());

            Assert.Equal("theirs", File.ReadAllText(victim));
            // A null LinkTarget means a plain file now stands where the link was; it holds the one
            // line of this call.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Single(File.ReadAllLines(path));
            Assert.Single(cap.Warnings, w => w.Contains("was a link"));
        }
        finally { File.Delete(victim); }
    }

    [Fact]
    public void Every_analytics_call_reaches_the_file_in_order_by_the_time_the_runtime_is_disposed()
    {
        using var s = new Setup();
        var path = Path.Combine(s.f.DataDirectory, "host-analytics.jsonl");
        for (int i = 0; i < 500; i++) s.host.Call("missionBegin", $"level-0-{i}");
        // No flush comes first: Dispose itself must write what is still queued, in order.
        s.f.rt.Dispose();

        var ids = File.ReadAllLines(path).Select(l => (string?)JsonNode.Parse(l)!["args"]![0]);
        Assert.Equal(Enumerable.Range(0, 500).Select(i => $"level-0-{i}"), ids);
    }

    [Fact]
    public void An_analytics_call_costs_the_frame_no_encoding_and_no_disk()
    {
        using var s = new Setup();
        var args = new object[] { "playTimes", "{\"eventData\":[{\"key\":\"playTimes\",\"value\":\"1\"}]}" };
        // These calls let one-time allocations happen before the measuring starts, and leave
        // records that can be reused.
        for (int i = 0; i < 20; i++) s.host.Call("customEvent", args);
        Assert.True(s.host.FlushAnalytics());

        // One call in flight at a time: the written record is there to be reused.
        const int calls = 200;
        long allocated = 0;
        for (int i = 0; i < calls; i++)
        {
            // Counts the bytes of this thread alone, so work done by another thread is left out.
            // The flush stays outside the measured stretch and waits until the record is free
            // again.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.host.Call("customEvent", args);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(s.host.FlushAnalytics());
        }

        // Encoding the line alone took more than this.
        Assert.True(allocated / calls < 16, $"{allocated / calls} B per call");
        Assert.Equal(220, File.ReadAllLines(Path.Combine(s.f.DataDirectory, "host-analytics.jsonl")).Length);
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_told_once_and_the_game_goes_on()
    {
        using var s = new Setup();
        using var cap = Log.Capture();
        // A plain file where the analytics folder should be.
        File.WriteAllText(Path.Combine(s.f.DataDirectory, "taken"), "");
        // The folder part, taken, is a plain file, so the analytics file cannot be created. This
        // host replaces the one from Setup.
        var host = (DesktopHost)HostBridge.Install(HostKind.Desktop, new DesktopHostSettings { analyticsFileName = Path.Combine("taken", "host-analytics.jsonl") })!;
        for (int i = 0; i < 5; i++) host.Call("missionBegin", $"level-0-{i}");
        // The flush returns true although nothing could be written, so its result says the queue
        // is done, not that the lines are on disk.
        Assert.True(host.FlushAnalytics());
        s.Frames(2);

        Assert.Single(cap.Warnings, w => w.Contains("cannot write analytics", StringComparison.Ordinal));
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void The_other_queries_answer_what_the_desktop_has()
    {
        using var s = new Setup();
        using var cap = Log.Capture();
        Assert.False(s.host.Call<bool>("isPackageInstalled", "com.example.store"));
        Assert.False(s.host.Call<bool>("isNoAdsEnabled"));
        Assert.False(s.host.Call<bool>("isShowoppoPrivacy"));
        s.host.Call("oppoGame");
        s.host.Call("removeSlash");
        Assert.Equal(2, cap.Entries.Count(e => e.Message.Contains("OPPO")));
        s.host.Call("noSuchMethod");
        // The capture spans the whole test, so this also shows that the calls before gave no
        // warning: noSuchMethod accounts for the one.
        Assert.Single(cap.Warnings);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void The_manager_calls_removeSlash_on_the_desktop_host_at_start()
    {
        using var m = new ManagerFixture();
        using var cap = Log.Capture();
        m.Start(ManagerFixture.Settings(), HostKind.Desktop);
        Assert.IsType<DesktopHost>(TarnixUtils.GetAndroidJavaObject());
        // An unknown method name logs a warning, as the test above shows, so an empty list means
        // the host knows removeSlash.
        Assert.Empty(cap.Warnings);
        Assert.Empty(cap.Errors);
    }
}
