using System.Diagnostics;
using System.Text.Json.Nodes;
using Bounce.Engine;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Tests.Manager;

namespace Tarnix.Tests.Bridge;

/// <summary>
/// The framework started with the real ads bridge on the desktop host (adverts load at once), a
/// language, and a makers' server address; frames run until the bridge has sent "initAds".
/// </summary>
public sealed class AdsSetup : IDisposable
{
    public readonly ManagerFixture m;
    public TarnixManager manager = null!;

    public AdsSetup(ManagerFixture? reuse = null) { m = reuse ?? new ManagerFixture(); }

    public static GameSettings Settings(string server, string gameId = "bounce", int version = 1, params (string key, int weight)[] sources)
    {
        var s = ManagerFixture.Settings();
        s.makersServer = server;
        s.gameId = gameId;
        s.adsChannel = "desktop";
        s.webTimeoutSeconds = 1f;
        s.webMaxResponseBytes = 16 * 1024;
        s.desktopHost = new DesktopHostSettings { adLoadSeconds = 0f, rewardedVideoSeconds = 30f };
        if (sources.Length == 0) sources = new[] { ("desktop", 1) };
        s.adsConfig = Config(version, sources);
        return s;
    }

    /// <summary>A configuration whose sources have one placement of every type, with the given weights.</summary>
    public static JsonObject Config(int version, params (string key, int weight)[] sources)
    {
        var list = new JsonArray();
        foreach (var (key, weight) in sources)
        {
            JsonObject Ids(string kind) => new() { ["weight"] = weight, ["adsIds"] = new JsonArray(kind + "-0") };
            list.Add(new JsonObject
            {
                ["key"] = key, ["appid"] = key,
                ["bannerAds"] = Ids("banner"), ["interstitialAds"] = Ids("interstitial"),
                ["rewardedVideoAds"] = Ids("rewarded"), ["nativeAds"] = Ids("native"),
            });
        }
        return new JsonObject { ["version"] = version, ["adsDatas"] = list };
    }

    private Runtime? _again;

    /// <summary>Ends this run and starts the framework again on the same data directory, as a later launch.</summary>
    public AdsSetup StartAgain(GameSettings settings, bool chinese = false)
    {
        m.rt.Shutdown();
        _again?.Dispose();
        _again = new Runtime { RethrowExceptions = true, DataDirectory = m.f.DataDirectory };
        m.UseServicesAgain();
        TarnixStartup.RegisterInitScene(_again.Scenes, new TarnixOptions { settings = settings, host = HostKind.Desktop });
        _again.Scenes.Register("Game", 1, static _ => { });
        _again.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);
        TarnixManager.instance!.gameObject.AddComponent<TestLocalization>().chinese = chinese;
        manager = TarnixManager.instance!;
        var clock = Stopwatch.StartNew();
        while (!(TarnixManager.adsManager is AdsManager a && a.initAdsSent) && clock.Elapsed.TotalSeconds < 5)
        {
            _again.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        return this;
    }

    public TestAds ads => (TestAds)TarnixManager.adsManager!;
    public DesktopHost host => (DesktopHost)HostBridge.activity!;
    public TestAnalytics analytics => (TestAnalytics)TarnixManager.analyticsManager!;

    public AdsSetup Start(GameSettings settings, bool chinese = false)
    {
        manager = m.Start(settings, HostKind.Desktop, mgr => mgr.gameObject.AddComponent<TestLocalization>().chinese = chinese);
        Until(() => ads.initAdsSent, 5);
        return this;
    }

    /// <summary>Runs frames (with real time passing for web replies) until <paramref name="done"/> or the time is up.</summary>
    public void Until(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            m.rt.Tick(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) m.rt.Tick(1f / 60f); }

    public void Dispose()
    {
        _again?.Dispose();
        m.Dispose();
    }
}
