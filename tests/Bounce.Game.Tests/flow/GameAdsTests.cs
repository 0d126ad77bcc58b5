/*
 * Runs the composed game with a desktop advert host and checks when banners, videos and
 * interstitials appear and what they do to a run. AdsGame registers the init and game scenes,
 * loads the first and ticks until the second runs; the tests then act through GameController and
 * answer adverts through DesktopHost. Revives and restarts take effect over later frames, so the
 * tests step with Frames or Advance before they assert. What was reported is read back from the
 * host's analytics file.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Tarnix;
using Tarnix.Bridge;
using Tarnix.Manager;
using Bounce.Game.Flow;

namespace Bounce.Game.Tests.Flow;

/// <summary>
/// The composed game under the framework with the desktop host's test adverts (ready at once,
/// rewarded after <c>video</c> seconds), as the app starts it.
/// </summary>
internal sealed class AdsGame : IDisposable
{
    private readonly IDisposable _assets;
    /// <summary>
    /// A new folder name for each instance keeps the data stored by one test from reaching the
    /// next; Dispose deletes it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "bounce-ads-tests-" + Guid.NewGuid().ToString("N"));
    public readonly Runtime rt;

    public AdsGame(float video = 30f)
    {
        _assets = RepoAssets.Use();
        Log.ToConsole = false;
        rt = new Runtime { RethrowExceptions = true, DataDirectory = _data };
        var settings = new GameSettings
        {
            gameId = "bounce",
            makersServer = "http://127.0.0.1:9",
            adsConfig = (JsonObject)JsonNode.Parse("""
                {"version":1,"adsDatas":[{"key":"desktop","appid":"d",
                 "bannerAds":{"weight":1,"adsIds":["b"]},"interstitialAds":{"weight":1,"adsIds":["i"]},
                 "rewardedVideoAds":{"weight":1,"adsIds":["r"]},"nativeAds":{"weight":1,"adsIds":["n"]}}]}
                """)!,
            desktopHost = new DesktopHostSettings { adLoadSeconds = 0f, rewardedVideoSeconds = video },
        };
        // Both scenes must be registered before the init scene loads, since that scene goes on to
        // load the game scene by itself within the three frames below.
        TarnixStartup.RegisterInitScene(rt.Scenes, new TarnixOptions { settings = settings, host = HostKind.Desktop, deviceId = "test-device-0001" });
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
        rt.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);
        Frames(3); // the manager starts, "Game" loads, its first frame runs
    }

    /// <summary>
    /// Looked up on each use because a restart replaces the controller; a test that needs the old
    /// one must keep it in a local.
    /// </summary>
    public GameController game => GameController.instance!;
    public DesktopHost host => (DesktopHost)HostBridge.activity!;
    public TarnixManager manager => TarnixManager.instance!;

    // As the hosts do: a press or release is an edge of one frame only, or it repeats as a click every frame.
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Tick(1f / 60f);
            rt.Input.EndFrame();
        }
    }

    /// <summary>The analytics log: one (method, first argument, rest) per line.</summary>
    public List<string> Analytics()
    {
        // Flushing first brings pending events into the file. A line such as
        // {"method":"missionBegin","args":["level-0-0"]} comes back as "missionBegin level-0-0",
        // and a missing file gives an empty list.
        host.FlushAnalytics();
        var path = host.analyticsPath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l =>
        {
            var args = JsonNode.Parse(l)!["args"]!.AsArray().Select(a => (string)a!).ToList();
            return (string)JsonNode.Parse(l)!["method"]! + " " + string.Join(" ", args);
        }).ToList();
    }

    /// <summary>Ends the run where it stands with the revive offered.</summary>
    public void Die()
    {
        GameController.StartGame();
        Frames(2);
        // A minimum far below any x the player can have after two frames, so the distance rule
        // cannot refuse the revive.
        game.minDistanceForRevive = -1000;
        game.GameOver(DeathReason.Falling);
    }

    public void Dispose()
    {
        // The runtime goes first so that it is finished with the data folder before the delete. A
        // folder that still cannot be removed, or was never created, raises an IOException, which
        // must not fail the test.
        rt.Dispose();
        _assets.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}

public class GameAdsTests
{
    [Fact]
    public void The_banner_shows_when_the_game_scene_starts_and_the_launch_is_reported()
    {
        using var g = new AdsGame();
        Assert.Equal("desktop", g.host.bannerSource);
        var events = g.Analytics();
        Assert.Contains(events, e => e.StartsWith("customEvent playTimes {\"eventData\":[{\"key\":\"playTimes\",\"value\":\"1\"}]}"));
        Assert.Contains(events, e => e == "customEvent adsShow {\"eventData\":[{\"key\":\"adType\",\"value\":\"Banner\"}]}");
    }

    [Fact]
    public void A_video_watched_to_the_end_revives_the_player_on_a_revive_platform()
    {
        using var g = new AdsGame();
        g.Die();
        Assert.True(g.game.LastGameOver.reviveAvailable);
        g.game.RevivePlayer();
        g.Frames(1);
        Assert.Equal(AdKind.RewardedVideo, g.host.shownAd?.kind);
        // The run stays stopped while the video is up; starting it only asks for the revive.
        Assert.False(GameController.IsGameActive);

        g.host.WatchToEnd();
        // Three more seconds pass before the check, so the test requires that the run resumes but
        // not on which frame.
        g.rt.Advance(3f);
        Assert.True(GameController.IsGameActive);
        Assert.Null(g.host.shownAd);
        Assert.Contains(g.Analytics(), e => e.Contains("\"value\":\"RewardedVideo\""));
    }

    [Fact]
    public void A_video_closed_early_goes_on_to_game_over_without_a_second_offer()
    {
        using var g = new AdsGame();
        g.Die();
        g.game.RevivePlayer();
        g.Frames(1);
        g.host.CloseAd();
        g.Frames(3);
        Assert.False(GameController.IsGameActive);
        Assert.False(g.game.LastGameOver.reviveAvailable);
        // A video closed early still spends the revive, which is why the offer does not return.
        Assert.True(g.game.isReviveUsed);
    }

    [Fact]
    public void Without_a_ready_video_the_revive_fails_at_once()
    {
        using var g = new AdsGame();
        g.host.CloseAd();
        // Die leaves the distance rule satisfied, so the refusal below comes from the missing
        // video alone.
        g.Die();
        HostBridge.Use(null); // no host: nothing is ready
        g.game.RevivePlayer();
        g.Frames(2);
        Assert.False(g.game.LastGameOver.reviveAvailable);
        Assert.False(GameController.IsGameActive);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void On_the_fifth_restart_an_interstitial_shows_and_the_next_run_loads_after_it_unless_no_ads(bool noAdsTime, bool shown)
    {
        using var g = new AdsGame();
        if (noAdsTime) g.manager.noAdsTimer = 900f;
        // Run 1 was counted while AdsGame started, and each pass lets the next scene count itself.
        // After pass 4 playedGames is 5, so the restart below is the first that can bring an
        // interstitial.
        for (int run = 1; run <= 4; run++)
        {
            GameController.RestartGame(false);
            g.Frames(2);
            Assert.Null(g.host.shownAd);
        }
        var fifth = g.game;
        GameController.RestartGame(false);
        g.Frames(3);
        Assert.Equal(shown, g.host.shownAd?.kind == AdKind.Interstitial);
        if (shown)
        {
            Assert.Same(fifth, GameController.instance); // waits behind the advert
            GameController.RestartGame(false);           // a second tap changes nothing
            g.host.CloseAd();
            g.Frames(3);
        }
        Assert.NotSame(fifth, GameController.instance);
        // The first run plus five restarts make 6 in both cases: the second tap behind the advert
        // adds none.
        Assert.Equal(6, GameController.playedGames);
        // A replay goes straight into the run, which hides the banner; back on the menu it shows, no-ads or not.
        Assert.Null(g.host.bannerSource);
        GameController.RestartGame(true);
        g.Frames(3);
        Assert.Equal("desktop", g.host.bannerSource);
    }

    [Theory]
    [InlineData(true, "Falling")]
    [InlineData(false, "Quit")] // left through pause and Home: no death to name
    public void A_run_reports_its_mission_begin_and_its_failure_with_the_death_reason(bool died, string reason)
    {
        using var g = new AdsGame();
        if (died) g.Die();
        else
        {
            GameController.StartGame();
            g.Frames(2);
        }
        GameController.RestartGame(true);
        g.Frames(2);
        var missions = g.Analytics().Where(e => e.StartsWith("mission")).ToList();
        // Comparing the whole list fixes the order and also fails if game over and the restart
        // each reported a missionFail.
        Assert.Equal(new[] { "missionBegin level-0-0", "missionFail level-0-0 " + reason }, missions);
    }
}
