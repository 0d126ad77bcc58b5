/*
 * Tests how the ads bridge refreshes its advert configuration from a makers' server at start.
 * AdsSetup starts the framework with a built-in configuration of version 1, and the gameId passed
 * in its settings picks which reply FlakyMakersServer gives. The tests then compare the manager's
 * adsConfig, the JSON the host received with initAds, and the copy cached in PlayerPrefs.
 * StartAgain starts again on the same data directory, which shows what a later launch takes from
 * the cache.
 */
using System.Diagnostics;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Server;
using Tarnix.Bridge;
using Tarnix.Tests.Utils;

namespace Tarnix.Tests.Bridge;

public class AdsConfigRefreshTests : IClassFixture<FlakyMakersServer>
{
    private readonly FlakyMakersServer _flaky;

    public AdsConfigRefreshTests(FlakyMakersServer flaky) { _flaky = flaky; }

    private static string Cached => PlayerPrefs.GetString(AdsManager.PLAYER_PREF_ADS_CONFIG_KEY, "");

    [Theory]
    [InlineData("good", true)]
    [InlineData("redirect", true)]
    [InlineData("slow", false)]
    [InlineData("garbage", false)]
    [InlineData("error500", false)]
    [InlineData("redirectloop", false)]
    [InlineData("oversize", false)]
    [InlineData("close", false)]
    [InlineData("noplacements", false)]
    [InlineData("negative", false)]
    [InlineData("same", false)]
    [InlineData("unknown-app", false)]
    public void Only_a_usable_newer_reply_replaces_and_is_cached_and_initAds_follows_either_way(string reply, bool accepted)
    {
        using var s = new AdsSetup();
        var clock = Stopwatch.StartNew();
        s.Start(AdsSetup.Settings(_flaky.Url, gameId: reply));
        Assert.True(s.ads.initAdsSent, $"{reply}: no initAds after {clock.Elapsed.TotalSeconds:0.0} s");
        // The web timeout in AdsSetup.Settings is 1 s and Start gives up waiting after 5 s, so 4 s
        // leaves room for a timed-out request but fails a start that ran into the wait's limit.
        Assert.True(clock.Elapsed.TotalSeconds < 4, $"{reply} took {clock.Elapsed.TotalSeconds:0.0} s");

        int expected = accepted ? FlakyMakersServer.GoodVersion : 1;
        Assert.Equal(expected, s.ads.adsConfig.version);
        // The host's copy is parsed separately, because the manager could hold one version and
        // have sent another.
        Assert.True(AdsConfig.TryParse(s.host.adsConfigJson, out var sent, out _));
        Assert.Equal(expected, sent.version);
        if (accepted) Assert.Equal(FlakyMakersServer.Good(), Cached);
        else Assert.Equal("", Cached);
    }

    [Fact]
    public void A_newer_configuration_without_sources_switches_adverts_off_now_and_on_the_next_start()
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(_flaky.Url, gameId: "nosources"));
        Assert.Equal(FlakyMakersServer.GoodVersion, s.ads.adsConfig.version);
        Assert.Empty(s.ads.adsConfig.adsDatas);
        Assert.False(s.ads.IsInterstitialAdReady(0));
        Assert.Contains("\"adsDatas\":[]", Cached);

        // Nothing answers at the closed address, so the served version can come from the cache
        // alone.
        s.StartAgain(AdsSetup.Settings(LoopbackServer.ClosedAddress()));
        Assert.Equal(FlakyMakersServer.GoodVersion, s.ads.adsConfig.version);
        Assert.Empty(s.ads.adsConfig.adsDatas);
        Assert.False(s.ads.IsRewardedVideoAdReady(0));
    }

    [Fact]
    public void A_bad_reply_keeps_a_cached_configuration_that_works()
    {
        using var s = new AdsSetup().Start(AdsSetup.Settings(_flaky.Url, gameId: "good"));
        Assert.Equal(FlakyMakersServer.GoodVersion, s.ads.adsConfig.version);
        // The restarts share one data directory, so a bad reply that overwrote the cache would
        // also show up in the rounds after it.
        foreach (var bad in new[] { "negative", "garbage", "error500" })
        {
            s.StartAgain(AdsSetup.Settings(_flaky.Url, gameId: bad));
            Assert.Equal(FlakyMakersServer.GoodVersion, s.ads.adsConfig.version);
            Assert.Equal("served", Assert.Single(s.ads.adsConfig.adsDatas).key);
            Assert.Equal(FlakyMakersServer.Good(), Cached);
        }
    }

    [Fact]
    public void A_newer_configuration_from_the_real_server_is_used_now_and_on_the_next_start_without_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "tarnix-tests", "server-" + Guid.NewGuid().ToString("N"));
        CopyFolder(RunningServer.SampleData, data);
        // The log callback may run on a server thread, so the list is locked both where lines are
        // added and in Logged.
        var requests = new List<string>();
        // Waited for on this thread, not awaited: the runtime the test makes belongs to this thread.
#pragma warning disable xUnit1031
        var server = RunningServer.StartOnLoopbackAsync(data, line => { lock (requests) requests.Add(line); }).GetAwaiter().GetResult();
#pragma warning restore xUnit1031
        using var s = new AdsSetup();
        try
        {
            s.Start(AdsSetup.Settings(server.url));
            // The server writes its line once the reply is out, which may be after the game has read it.
            bool Logged() { lock (requests) return requests.Any(l => l.Contains("GET /ads/update.php?appid=bounce&platform=android&channel=desktop 200")); }
            for (var wait = Stopwatch.StartNew(); !Logged() && wait.Elapsed.TotalSeconds < 5;) Thread.Sleep(5);
            Assert.True(Logged(), "the server logged no advert configuration request");
            var served = File.ReadAllText(Path.Combine(data, "ads", "bounce", "desktop.json"));
            // The cache holds the server's text as sent, not a rewritten form of the parsed
            // configuration.
            Assert.Equal(served, Cached);
            Assert.Equal(2, s.ads.adsConfig.version);
            Assert.Equal(new[] { "desktop", "desktop-b" }, s.ads.adsConfig.adsDatas.Select(d => d.key));

            // The same version again changes nothing.
            s.StartAgain(AdsSetup.Settings(server.url));
            Assert.Equal(served, Cached);
        }
        finally
        {
#pragma warning disable xUnit1031
            // The server must be down before the last StartAgain below, which uses the same
            // address to get no reply.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore xUnit1031
            // A folder that cannot be deleted yet is left behind rather than failing the test.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }

        using var cap = Log.Capture();
        s.StartAgain(AdsSetup.Settings(server.url));
        Assert.Equal(2, s.ads.adsConfig.version);
        Assert.True(AdsConfig.TryParse(s.host.adsConfigJson, out var sent, out _));
        Assert.Equal(2, sent.version);
        Assert.Contains(cap.Entries, e => e.Message.StartsWith("Advert configuration kept at version 2: no reply"));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so ads/bounce/desktop.json lands at the same
            // place under the target. File.Copy does not create folders and throws if the file
            // exists, hence the CreateDirectory below and the fresh GUID folder the caller passes.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
