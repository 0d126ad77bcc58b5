/*
 * Checks what the end of a run passes on to the achievements and the skin store. OverAfter starts
 * a run, writes the score and the player's counters, and calls GameOver, which makes the report;
 * the tests then read the progress through the rig. The counters therefore have to be set after
 * the run starts and before GameOver.
 */
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Tests.Player;
using Bounce.Game.Achievements;

namespace Bounce.Game.Tests.Flow;

public class GameOverReportTests
{
    /// <summary>
    /// The rig is returned still running, and the caller must dispose it.
    /// </summary>
    private static AppearanceRig OverAfter(int score, int bounces, int powerUps, string? achievementsFile = null)
    {
        var a = new AppearanceRig(achievementsFile: achievementsFile);
        a.Appear();
        GameController.StartGame();
        a.Step();
        a.game.score = score;
        a.player.bouncesAmount = bounces;
        a.player.powerUpsPicked = powerUps;
        a.game.GameOver(DeathReason.Falling);
        return a;
    }

    [Theory]
    [InlineData(12, 7, 2)]
    [InlineData(0, 3, 0)]
    public void Game_over_reports_the_runs_counters_score_and_skin(int score, int bounces, int powerUps)
    {
        using var a = OverAfter(score, bounces, powerUps);

        // Achievements with different targets are fed by the same counter, so 7 bounces show as 7
        // in both.
        Assert.Equal((bounces, bounces), (a.State(AchievementIds.Bounces200), a.State(AchievementIds.Bounces2000)));
        Assert.Equal((powerUps, powerUps), (a.State(AchievementIds.PowerUps50), a.State(AchievementIds.PowerUps10)));
        // The report takes the counters and leaves them at zero, so a second game over in the same
        // run has nothing left to add.
        Assert.Equal((0, 0), (a.player.bouncesAmount, a.player.powerUpsPicked));
        Assert.Equal((score, score), (a.State(AchievementIds.Score30), a.State(AchievementIds.Score100)));
        Assert.Equal(score == 0, a.Unlocked(AchievementIds.ScoreZero));
        Assert.True(a.store.IsPlayed(AppearanceRig.PlainId));
        Assert.Equal(1, a.State(AchievementIds.SkinsPlayed2));
    }

    [Fact]
    public void A_damaged_achievements_file_still_gives_the_whole_report()
    {
        // Capturing starts before the rig is built, because the warning comes while it loads the
        // file.
        using var log = Log.Capture();
        using var a = OverAfter(score: 12, bounces: 7, powerUps: 2, achievementsFile: "{\"achievements\": null}");

        Assert.Single(log.Warnings, w => w.Contains("achievements"));
        Assert.Equal((7, 7), (a.State(AchievementIds.Bounces200), a.State(AchievementIds.Bounces2000)));
        Assert.Equal((12, 12), (a.State(AchievementIds.Score30), a.State(AchievementIds.Score100)));
        Assert.True(a.store.IsPlayed(AppearanceRig.PlainId));
        Assert.Equal(1, a.State(AchievementIds.SkinsPlayed2));
    }

    [Fact]
    public void A_failed_revive_shows_the_panel_again_without_counting_the_run_twice()
    {
        using var a = OverAfter(score: 9, bounces: 7, powerUps: 1);

        a.game.RevivePlayer();
        a.Step(2);

        Assert.False(a.game.LastGameOver.reviveAvailable);
        // The failed video ends the run a second time, but the emptied counters add 0, so 7 stays
        // 7.
        Assert.Equal(7, a.State(AchievementIds.Bounces200));
        Assert.Equal(1, a.State(AchievementIds.PowerUps50));
        Assert.Equal(1, a.State(AchievementIds.SkinsPlayed2));
        // The attempt counts as one revive even though the video failed.
        Assert.Equal((1, 1), (a.State(AchievementIds.Revives1), a.State(AchievementIds.Revives10)));
    }

    [Fact]
    public void A_completed_run_counts_towards_the_games_played()
    {
        using var a = OverAfter(score: 4, bounces: 1, powerUps: 0);
        a.game.OnGameCompleted();
        Assert.Equal((1, 1), (a.State(AchievementIds.GamesCompleted10), a.State(AchievementIds.GamesCompleted50)));
    }
}
