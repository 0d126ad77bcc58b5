/*
 * Tests AdsManager: choosing an advert source by weight, showing adverts, reporting their results,
 * and picking the configuration and request to start with. The weight tests call AdsManager
 * directly, while the tests of shows on the desktop host start the framework through AdsSetup with
 * a server address that gives no reply, so the built-in configuration is used. Shows reach the
 * host and results return through callbacks, so several tests run frames between a show and its
 * check, or call the bridge's callbacks themselves.
 */
using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Tests.Utils;

namespace Tarnix.Tests.Bridge;

public class AdsManagerTests
{
    private static AdsIds Ids(int weight, int placements = 1) =>
        new() { weight = weight, adsIds = Enumerable.Range(0, placements).Select(i => "p" + i).ToArray() };

    /// <summary>
    /// The running sum must exceed r, not just reach it. For weights 3 and 1 the sums are 3 and 4:
    /// r = 2 gives index 0, while r = 3 is not below the first sum and gives index 1. So r from 0
    /// to total - 1 covers the choices, and -1 means no entry can win.
    /// </summary>
    public static TheoryData<int[], int[], long, int> Weights => new()
    {
        // weights, placements per entry, r, chosen
        { new[] { int.MaxValue, int.MaxValue }, new[] { 1, 1 }, int.MaxValue, 1 }, // the sum passes the int range
        { new[] { int.MaxValue, int.MaxValue }, new[] { 1, 1 }, int.MaxValue - 1L, 0 },
        { new[] { 3, 1 }, new[] { 1, 1 }, 0, 0 },
        { new[] { 3, 1 }, new[] { 1, 1 }, 2, 0 },
        { new[] { 3, 1 }, new[] { 1, 1 }, 3, 1 },
        { new[] { 5, 1 }, new[] { 0, 1 }, 0, 1 },   // no placements: never chosen, not counted
        { new[] { 0, 2 }, new[] { 1, 1 }, 0, 1 },   // weight 0 never wins
        { new[] { 0, 0 }, new[] { 1, 1 }, 0, -1 },
        { new int[0], new int[0], 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void The_source_is_the_first_whose_running_weight_passes_r(int[] weights, int[] placements, long r, int chosen)
    {
        var entries = weights.Select((w, i) => Ids(w, placements[i])).ToList();
        Assert.Equal(chosen, AdsManager.ChooseByWeight(entries, r));
    }

    [Fact]
    public void Weighted_draws_follow_the_weights_and_leave_the_course_generator_alone()
    {
        var entries = new List<AdsIds> { Ids(3), Ids(5, 0), Ids(1) };
        Assert.Equal(4, AdsManager.TotalWeight(entries));
        using var rt = new Runtime();
        // The total is a long: two entries of int.MaxValue would overflow an int sum.
        Assert.Equal(2L * int.MaxValue, AdsManager.TotalWeight(new[] { Ids(int.MaxValue), Ids(int.MaxValue) }));
        // The fixed seed makes the counts below repeatable.
        var ads = new AdsManager { random = new Random(7) };
        // Seeding twice with 11 records the first value and then rewinds, so the last assertion
        // fails if a draw took a number from GameRandom.
        GameRandom.InitState(11);
        float courseFirst = GameRandom.value;
        GameRandom.InitState(11);
        var counts = new int[3];
        for (int i = 0; i < 4000; i++) counts[ads.GetAdsByWeight(entries)]++;
        Assert.Equal(0, counts[1]);
        // Weights 3 and 1 give about 3000 and 1000 of the 4000 draws, a ratio near 3.
        Assert.InRange(counts[0] / (double)counts[2], 2.6, 3.4);
        Assert.Equal(courseFirst, GameRandom.value); // the course's sequence did not move
    }

    [Fact]
    public void Shows_go_to_a_ready_source_by_weight_and_each_completes_once_with_its_result()
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        var results = new List<string>();

        Assert.True(s.ads.IsInterstitialAdReady(0));
        s.ads.ShowInterstitialAd(clicked => results.Add("interstitial " + clicked), 0);
        s.Frames(1);
        Assert.Equal(("desktop", AdKind.Interstitial), (s.host.shownAd!.source, s.host.shownAd.kind));
        s.host.ClickAd();
        s.host.CloseAd();
        s.Frames(2);

        s.ads.ShowRewardedVideoAd(rewarded => results.Add("video " + rewarded), 0);
        s.Frames(1);
        s.host.CloseAd(); // closed early
        s.Frames(2);

        s.ads.ShowRewardedVideoAd(rewarded => results.Add("video " + rewarded), 0);
        s.Frames(1);
        // Ends the 30 s video of these settings without running its time.
        s.host.WatchToEnd();
        s.Frames(2);

        Assert.Equal(new[] { "interstitial True", "video False", "video True" }, results);
        // Events read like adsShow adType=Interstitial, so the part after the equals sign is the
        // kind.
        Assert.Equal(new[] { "Interstitial", "RewardedVideo", "RewardedVideo" },
            s.analytics.calls.Where(c => c.StartsWith("adsShow")).Select(c => c.Split('=')[1]));
    }

    [Fact]
    public void A_dismissal_reported_twice_pays_once()
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        int paid = 0;
        s.ads.ShowRewardedVideoAd(rewarded => { if (rewarded) paid++; }, 0);
        // A reward, then dismissals in both forms the bridge accepts: a JSON report and the
        // per-type callback. One of them completes the show, and the rest must find nothing left
        // to pay.
        s.ads.OnRewardedVideoAdDidRewardUser("");
        s.ads.OnAdsDismissed("{\"clicked\":false,\"rewarded\":true}");
        s.ads.OnRewardedVideoAdDismissed("");
        s.ads.OnAdsDismissed("{\"clicked\":false,\"rewarded\":true}");
        Assert.Equal(1, paid);
        Assert.Single(s.analytics.calls, c => c == "rewardedVideoResult rewardedVideoResult=true");

        int calls = 0;
        s.ads.ShowInterstitialAd(_ => calls++, 0);
        // A failed show completes the callback too, so the dismissal that follows has nothing to
        // complete.
        s.ads.OnInterstitialDidFailToPresentScreen("no fill");
        s.ads.OnInterstitialAdDismissed("");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void When_every_ready_source_weighs_0_the_caller_hears_not_shown()
    {
        // Both sources are ready but their weights sum to 0, so no draw can pick one, as in the 0,
        // 0 row of Weights. The callers must still get false, otherwise a game waiting for the
        // result would get no answer.
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress(), sources: new[] { ("a", 0), ("b", 0) }));
        var results = new List<bool>();
        s.ads.ShowRewardedVideoAd(results.Add, 0);
        s.ads.ShowInterstitialAd(results.Add, 0);
        s.Frames(2);
        Assert.Equal(new[] { false, false }, results);
        Assert.Null(s.host.shownAd);
        Assert.Null(s.ads.callback);
    }

    public static TheoryData<string, bool, bool, bool, bool> NoAdsCases => new()
    {
        // no-ads by, interstitial ready, native ready, rewarded ready, banner shown
        { "nothing", true, true, true, true },
        { "timer", false, false, true, true },
        { "purchase", false, false, true, true },
        { "timer ran out", true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(NoAdsCases))]
    public void No_ads_spares_interstitials_and_natives_but_not_videos_or_the_banner(string by, bool interstitial, bool native, bool rewarded, bool banner)
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        // A positive noAdsTimer suppresses interstitials and natives; a value just below 0 counts
        // as run out.
        if (by == "timer") s.manager.noAdsTimer = 900f;
        if (by == "timer ran out") s.manager.noAdsTimer = -0.01f;
        if (by == "purchase") TarnixManager.gameSaveManager!.noAds = true;

        var shown = new List<bool>();
        s.ads.ShowInterstitialAd(shown.Add, 0);
        s.ads.ShowNativeAd(0);
        s.ads.ShowBannerAd(0);
        s.Frames(1);
        // The value interstitial is used twice: an advert that is not ready must also not reach
        // the host when shown anyway.
        Assert.Equal(
            (interstitial, native, rewarded, banner, interstitial),
            (s.ads.IsInterstitialAdReady(0), s.ads.IsNativeAdRrady(0), s.ads.IsRewardedVideoAdReady(0), s.host.bannerSource != null, s.host.shownAd != null));
        Assert.Equal(native, s.host.nativeAds.Count == 1);
        if (!interstitial) Assert.Empty(shown); // not ready: no callback, callers test first
    }

    [Fact]
    public void Without_a_host_nothing_is_ready_and_shows_only_record_their_event()
    {
        // AdsSetup starts with the desktop host, so this test uses ManagerFixture directly to
        // start with none.
        using var m = new Manager.ManagerFixture();
        var settings = AdsSetup.Settings(LoopbackServer.ClosedAddress());
        m.Start(settings, HostKind.None);
        var ads = (AdsManager)TarnixManager.adsManager!;
        Assert.False(ads.IsInterstitialAdReady(0) || ads.IsRewardedVideoAdReady(0) || ads.IsNativeAdRrady(0));
        Assert.True(ads.NoAdsEnabled());
        ads.ShowBannerAd(0);
        Assert.False(ads.isShowoppogame());
        Assert.Contains("adsShow adType=Banner", ((Manager.TestAnalytics)TarnixManager.analyticsManager!).calls);
    }

    [Fact]
    public void A_second_banner_request_while_one_is_up_is_not_sent()
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        s.ads.ShowBannerAd(0);
        s.ads.ShowBannerAd(0);
        Assert.Single(s.analytics.calls, c => c == "adsShow adType=Banner");
        s.ads.HideBannerAd();
        Assert.Null(s.host.bannerSource);
    }

    [Fact]
    public void Offline_the_built_in_configuration_goes_to_the_host_in_initAds()
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(LoopbackServer.ClosedAddress(), version: 3));
        Assert.True(s.ads.initAdsSent);
        // Version 3 differs from the default 1 of Settings, and -1 marks JSON that does not parse,
        // so a mismatch tells which went wrong.
        Assert.Equal(3, AdsConfig.TryParse(s.host.adsConfigJson, out var sent, out _) ? sent.version : -1);
        // Starting on the built-in configuration leaves the cache unwritten.
        Assert.Equal("", PlayerPrefs.GetString(AdsManager.PLAYER_PREF_ADS_CONFIG_KEY, ""));
    }

    [Fact]
    public void An_unusable_cached_configuration_is_ignored_for_the_built_in_one()
    {
        using var s = new AdsSetup();
        // Stored before Start, which reads the cache. Version 9 is above the built-in 2, so it is
        // the weight of -1 that makes it lose, not its age.
        PlayerPrefs.SetString(AdsManager.PLAYER_PREF_ADS_CONFIG_KEY, "{\"version\":9,\"adsDatas\":[{\"key\":\"x\",\"bannerAds\":{\"weight\":-1,\"adsIds\":[\"b\"]}}]}");
        using var cap = Log.Capture();
        s.Start(AdsSetup.Settings(LoopbackServer.ClosedAddress(), version: 2));
        Assert.Equal(2, s.ads.adsConfig.version);
        Assert.Contains(cap.Warnings, w => w.Contains("cached advert configuration is unusable"));
    }

    [Fact]
    public void The_request_carries_app_platform_and_channel_escaped()
    {
        Assert.Equal("appid=bounce&platform=android&channel=desktop", AdsManager.BuildQuery("bounce", "desktop"));
        Assert.Equal("appid=bounce&platform=android", AdsManager.BuildQuery("bounce", ""));
        // Unescaped, a&b would end the appid value at a and start a new parameter.
        Assert.Equal("appid=a%26b&platform=android&channel=c%3Dd", AdsManager.BuildQuery("a&b", "c=d"));
    }
}
