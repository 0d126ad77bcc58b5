/*
 * Checks how HostCalls behaves with no host, with a host that throws and with the desktop host.
 * The active host is static state in HostBridge, so each test installs the one it needs before it
 * calls HostCalls. The Queries table feeds two theories, so a query added there is checked both
 * without a host and against the throwing one. Tests that install a throwing or desktop host put
 * null back in a finally block, or the next test would inherit it.
 */
using Bounce.Engine;
using Tarnix.Bridge;

namespace Tarnix.Tests.Bridge;

public class HostCallsTests
{
    /// <summary>
    /// Each row holds the method name expected in the error log, the query, and the answer due when
    /// no host can give one. Only the ad-removal query falls back to true.
    /// </summary>
    public static TheoryData<string, Func<bool>, bool> Queries => new()
    {
        { "isNoAdsEnabled", HostCalls.IsNoAdsEnabled, true },
        { "isBannerAdShown", HostCalls.IsBannerAdShown, false },
        { "isInterstitialAdReady", () => HostCalls.IsInterstitialAdReady("desktop", 0), false },
        { "isRewardedVideoAdReady", () => HostCalls.IsRewardedVideoAdReady("desktop", 0), false },
        { "isNativeAdReady", () => HostCalls.IsNativeAdReady("desktop", 0), false },
        { "isShowoppoPrivacy", HostCalls.IsShowOppoPrivacy, false },
        { "isPackageInstalled", () => HostCalls.IsPackageInstalled("com.example.store"), false },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Without_a_host_every_query_answers_its_fallback(string method, Func<bool> query, bool fallback)
    {
        using var f = new TarnixFixture();
        HostBridge.Install(HostKind.None);
        using var cap = Log.Capture();
        Assert.Equal(fallback, query());
        Assert.Empty(cap.Entries);
        _ = method; // names the case in the test list
    }

    [Fact]
    public void Without_a_host_every_call_is_skipped()
    {
        using var f = new TarnixFixture();
        HostBridge.Install(HostKind.None);
        using var cap = Log.Capture();
        HostCalls.InitAds("{}");
        HostCalls.Refresh("{}");
        HostCalls.ShowBannerAd("desktop", 0);
        HostCalls.HideBannerAd();
        HostCalls.ShowInterstitialAd("desktop", 0);
        HostCalls.ShowRewardedVideoAd("desktop", 0);
        HostCalls.ShowNativeAd("desktop", 0);
        HostCalls.HideNativeAd(0);
        HostCalls.OppoGame();
        HostCalls.MissionBegin("m");
        HostCalls.MissionComplete("m");
        HostCalls.MissionFail("m", "r");
        HostCalls.CustomEvent("e", "{}");
        HostCalls.RemoveSlash();
        // Gives work that a call might have deferred a chance to run before the log and the
        // analytics file are checked.
        f.rt.Advance(0.1f);
        Assert.Empty(cap.Entries);
        Assert.False(File.Exists(Path.Combine(f.DataDirectory, "host-analytics.jsonl")));
    }

    private sealed class FailingHost : IHostActivity
    {
        public void Call(string methodName, params object[] args) => throw new InvalidOperationException("no activity");
        public T Call<T>(string methodName, params object[] args) => throw new InvalidOperationException("no activity");
        public void Dispose() { }
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_failing_host_is_logged_and_answers_the_fallback(string method, Func<bool> query, bool fallback)
    {
        using var f = new TarnixFixture();
        HostBridge.Use(new FailingHost());
        try
        {
            using var cap = Log.Capture();
            Assert.Equal(fallback, query());
            HostCalls.RemoveSlash();
            // Comparing the whole array proves one error per call, in call order, for example
            // "isBannerAdShown error:no activity" and then the removeSlash line.
            Assert.Equal(new[] { method + " error:no activity", "removeSlash error:no activity" }, cap.Errors);
        }
        finally { HostBridge.Use(null); }
    }

    [Fact]
    public void With_the_desktop_host_queries_reach_it()
    {
        using var f = new TarnixFixture();
        // A load time of zero lets the rewarded video be ready without a frame passing.
        HostBridge.Install(HostKind.Desktop, new DesktopHostSettings { adLoadSeconds = 0 });
        try
        {
            // The fallback here would be true, so false can only have come from the host.
            Assert.False(HostCalls.IsNoAdsEnabled());
            Assert.True(HostCalls.IsRewardedVideoAdReady("desktop", 0));
            HostCalls.ShowBannerAd("desktop", 0);
            Assert.True(HostCalls.IsBannerAdShown());
        }
        finally { HostBridge.Use(null); }
    }
}
