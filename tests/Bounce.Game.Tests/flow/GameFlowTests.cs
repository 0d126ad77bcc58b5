/*
 * Covers the rules GameController keeps for a run: scoring, the high score and its pointer, the
 * revive offer, the interstitial cadence, restarts and the music low-pass; a second class covers
 * the designer settings files. Most tests build a PlayerRig, set the score or the body's position
 * directly, and call GameOver to read the outcome from LastGameOver and PlayerPrefs. A stored high
 * score has to be in place before the scene's first Step, which puts up the pointer. A restart
 * builds a new controller, while static values such as playedGames and lastAddsTime carry over.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Pooling;
using Bounce.Engine.Storage;
using Bounce.Game.Tests.Player;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// Two bare objects are enough, since the tests look only at the pointer's position and the
    /// active count. The callback reads Runtime.Current when it runs, not when this method is
    /// called.
    /// </summary>
    private static PlayerRig WithPointerPool() => new(extra: _ =>
        Runtime.Current.Pools.CreatePool(PoolNames.ScorePointer, GameObject.CreateTemplate("ScorePointer"), 2));

    [Fact]
    public void The_first_scoring_landing_of_a_run_is_swallowed_and_nothing_scores_outside_a_run()
    {
        using var rig = new PlayerRig();
        rig.Step();
        // Points offered before the run are dropped and do not use up the swallowed landing. In
        // the run the first 4 is swallowed, then 3 + 2 gives 5.
        rig.game.AddScorePoints(4);
        Assert.False(rig.game.skipedFirstHitScoreIncreasing);

        GameController.StartGame();
        rig.game.AddScorePoints(4);
        Assert.Equal(0, rig.game.CurrentScore);
        rig.game.AddScorePoints(3);
        rig.game.AddScorePoints(2);
        Assert.Equal(5, rig.game.CurrentScore);
    }

    /// <summary>
    /// Only a strictly higher score is a new best: 12 against 10 is stored, while 10 against 10 and
    /// 0 against 0 leave the value alone and report isNew as false.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 12, true)]
    [InlineData(10, 10, 10, false)]
    [InlineData(10, 3, 10, false)]
    [InlineData(0, 0, 0, false)]
    public void The_high_score_is_stored_only_when_beaten(int stored, int score, int expectedStored, bool isNew)
    {
        using var rig = new PlayerRig();
        PlayerPrefs.SetInt(GameKeys.HighScore, stored);
        rig.StartRun();
        rig.game.score = score;
        rig.game.GameOver(DeathReason.Spikes);

        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(expectedStored, PlayerPrefs.GetInt(GameKeys.HighScore, -1));
        Assert.Equal(new GameOverSummary(score, expectedStored, isNew, false), rig.game.LastGameOver);
        Assert.Equal(DeathReason.Spikes, rig.game.lastDeathReson);
        Assert.False(GameController.IsGameActive);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(57, true)]
    public void A_high_score_of_three_or_more_gets_a_pointer_at_its_x(int highScore, bool placed)
    {
        using var rig = WithPointerPool();
        // Only the score is stored here, not the place where it was reached, so the pointer falls
        // back to x = score: 57 stands at (57, 0, 0).
        PlayerPrefs.SetInt(GameKeys.HighScore, highScore);
        rig.Step();
        var pool = Runtime.Current.Pools.GetPoolByName(PoolNames.ScorePointer)!;
        Assert.Equal(placed ? 1 : 0, pool.ActiveCount);
        if (placed)
        {
            Assert.NotNull(rig.game.playerHighscorePointer);
            Assert.Equal(new Vector3(highScore, 0f, 0f), rig.game.playerHighscorePointer!.transform.position);
        }
    }

    [Fact]
    public void A_new_best_is_flagged_next_run_where_it_was_reached()
    {
        using (var rig = WithPointerPool())
        {
            rig.StartRun();
            // Marks the swallowed landing as spent, so both additions count: 20 + 1 = 21, with the
            // last point scored at x = 84.5.
            rig.game.skipedFirstHitScoreIncreasing = true;
            rig.Body.position = new Vector2(60f, 2f);
            rig.game.AddScorePoints(20);
            rig.Body.position = new Vector2(84.5f, 2f);
            rig.game.AddScorePoints(1);
            rig.Body.position = new Vector2(90f, 2f); // no score here: the best stood at 84.5
            rig.Step();
            rig.game.GameOver(DeathReason.Falling);
            Assert.Equal(21, PlayerPrefs.GetInt(GameKeys.HighScore, -1));

            // The next scene's pointer.
            rig.rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
            rig.Step();
            // The recorded place wins over the fallback, which would have put the pointer at x =
            // 21.
            Assert.Equal(new Vector3(84.5f, 0f, 0f), GameController.instance!.playerHighscorePointer!.transform.position);
        }
    }

    [Theory]
    [InlineData(19.9f, false)]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    public void The_revive_is_offered_once_and_only_from_the_minimum_distance(float x, bool offered)
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        // Pins the minimum that the inline cases are built around: 19.9 falls short and exactly 20
        // is enough.
        Assert.Equal(20, rig.game.minDistanceForRevive);
        rig.Body.position = new Vector2(x, 1f);
        rig.game.GameOver(DeathReason.Mob);
        Assert.Equal(offered, rig.game.LastGameOver.reviveAvailable);

        // No ads bridge: the video fails, and one frame later the panel comes back without the offer.
        rig.game.RevivePlayer();
        // The revive is marked as used at once, but LastGameOver keeps its old offer until the
        // failed video ends the run again on the next frame.
        Assert.True(rig.game.isReviveUsed);
        Assert.Equal(offered, rig.game.LastGameOver.reviveAvailable);
        rig.Step();
        Assert.False(rig.game.LastGameOver.reviveAvailable);
        Assert.False(GameController.IsGameActive);
    }

    /// <summary>
    /// The run number must be a multiple of the interval and the delay must have passed: at run 10,
    /// 35 - 10 = 25 seconds is too soon for a delay of 30, and 41 - 10 = 31 is enough. A last time
    /// of float.MinValue means no advert yet, so run 5 is due even at 0.5 seconds. An interval of 0
    /// turns interstitials off and must not reach a remainder, which would throw.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1000f, float.MinValue, 30, false)]
    [InlineData(4, 5, 1000f, float.MinValue, 30, false)]
    [InlineData(5, 5, 0.5f, float.MinValue, 30, true)]
    [InlineData(10, 5, 35f, 10f, 30, false)]
    [InlineData(10, 5, 41f, 10f, 30, true)]
    [InlineData(10, 0, 1000f, float.MinValue, 30, false)]
    public void An_interstitial_is_due_every_nth_run_and_not_within_the_delay(int played, int every, float now, float last, int delay, bool due) =>
        Assert.Equal(due, GameController.IsInterstitialDue(played, every, now, last, delay));

    [Fact]
    public void Restarts_follow_the_cadence_across_scene_reloads()
    {
        using var rig = new PlayerRig();
        var shownAt = new List<int>();
        for (int run = 1; run <= 15; run++)
        {
            rig.Step(); // the scene's first frame counts the run
            Assert.Equal(run, GameController.playedGames);
            // Runs 5, 10 and 15 hit the interval, but only a few frames separate 5 from 10, so the
            // 30 second delay blocks 10. Moving the clock by 31 seconds at run 11 lets 15 through.
            if (run == 11) rig.rt.Advance(31f);
            // A change in this time is the sign that the restart counted as an interstitial, as
            // the rig has no advert to look at.
            float before = GameController.lastAddsTime;
            GameController.RestartGame(false);
            if (GameController.lastAddsTime != before) shownAt.Add(run);
            rig.Step(); // the reload happens at the end of this frame
        }
        Assert.Equal(new[] { 5, 15 }, shownAt);
    }

    [Fact]
    public void A_restart_reloads_the_game_scene_with_fresh_run_state()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        var first = rig.game;
        // Dirties the score and the revive flag, so that the clean values after the restart prove
        // a reset.
        rig.game.score = 9;
        rig.game.GameOver(DeathReason.Falling);
        rig.game.RevivePlayer();

        GameController.RestartGame(false);
        rig.Step();

        Assert.Equal(2, rig.builds);
        Assert.NotSame(first, GameController.instance);
        Assert.Same(rig.game, GameController.instance);
        Assert.False(GameController.showMenu);
        Assert.Equal(0, rig.game.score);
        Assert.False(rig.game.isReviveUsed);
        Assert.False(GameController.IsGameActive);
        Assert.Same(rig.player, PlayerController.instance);
    }

    [Fact]
    public void The_low_pass_on_the_music_closes_and_opens_in_unscaled_time()
    {
        using var rig = new PlayerRig();
        var mixer = Bounce.Engine.Audio.AudioMixer.CreateDefault();
        rig.registry.musicEffectsMixer = mixer;
        rig.Step();
        Time.timeScale = 0f; // the game-over panel may pause the game
        rig.game.EnableLowpassMusicEffect();
        rig.rt.Advance(0.35f);
        Assert.True(mixer.GetFloat(GameKeys.LowpassParam, out var closed));
        // The last argument is a number of decimals: 0 compares rounded whole values, which leaves
        // room for float error at the end of the fade.
        Assert.Equal(450f, closed, 0);
        rig.game.DisableLowpassMusicEffect();
        rig.rt.Advance(0.35f);
        mixer.GetFloat(GameKeys.LowpassParam, out var open);
        Assert.Equal(10000f, open, 0);
    }
}

public class DesignerDataTests
{
    [Fact]
    public void The_shipped_player_combo_and_flow_files_load_cleanly()
    {
        using var assets = RepoAssets.Use();
        using var cap = Log.Capture();
        var flow = GameFlowSettings.Load();
        var player = PlayerSettings.Load();
        var combo = ComboSettings.Load();
        Assert.Empty(cap.Errors);
        // Zero is a valid interval, since it switches interstitials off; the revive distance has
        // to be positive.
        Assert.True(flow.showInterstitialEveryGame >= 0 && flow.reviveMinDistance > 0);
        Assert.True(player.platformHitForce.X > 0f && player.platformHitForce.Y > 0f && player.tapForceY > 0f);
        Assert.True(player.body.radius > 0f && player.body.gravityScale > 0f);
        // The three combo thresholds must rise strictly, or a state would have no hits of its own.
        Assert.True(combo.basicStateHits < combo.middleStateHits && combo.middleStateHits < combo.ultraStateHits);
        Assert.True(combo.trigger.size.X > 0f && combo.trigger.size.Y > 0f);
    }

    [Fact]
    public void A_broken_settings_file_logs_one_error_and_keeps_the_defaults()
    {
        // Assets.Root is shared static state, so it is put back in the finally block before the
        // temporary folder goes.
        var saved = Assets.Root;
        var dir = Path.Combine(Path.GetTempPath(), "bounce-flow-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "game", "flow"));
            // Well-formed JSON with text where a number belongs, so it is the conversion that
            // fails and not the parsing.
            File.WriteAllText(Path.Combine(dir, "game", "flow", "game_settings.json"), "{ \"showInterstitialDelay\": \"soon\" }");
            Assets.Root = dir;
            using var cap = Log.Capture();
            var flow = GameFlowSettings.Load();
            Assert.Single(cap.Errors);
            Assert.DoesNotContain('\n', cap.Errors.Single());
            // The fields missing from the file keep their defaults along with the broken one.
            Assert.Equal((30, 5, 20), (flow.showInterstitialDelay, flow.showInterstitialEveryGame, flow.reviveMinDistance));
        }
        finally
        {
            Assets.Root = saved;
            Directory.Delete(dir, true);
        }
    }
}
