using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Tests.Player;

namespace Bounce.Game.Tests.Flow;

public class GameOverReportTests
{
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

        Assert.Equal((bounces, bounces), (a.State(3), a.State(4)));
        Assert.Equal((powerUps, powerUps), (a.State(21), a.State(10)));
        Assert.Equal((0, 0), (a.player.bouncesAmount, a.player.powerUpsPicked));
        Assert.Equal((score, score), (a.State(5), a.State(6)));
        Assert.Equal(score == 0, a.Unlocked(14));
        Assert.True(a.store.IsPlayed(AppearanceRig.PlainId));
        Assert.Equal(1, a.State(15));
    }

    [Fact]
    public void A_damaged_achievements_file_still_gives_the_whole_report()
    {
        using var log = Log.Capture();
        using var a = OverAfter(score: 12, bounces: 7, powerUps: 2, achievementsFile: "{\"achievements\": null}");

        Assert.Single(log.Warnings, w => w.Contains("achievements"));
        Assert.Equal((7, 7), (a.State(3), a.State(4)));
        Assert.Equal((12, 12), (a.State(5), a.State(6)));
        Assert.True(a.store.IsPlayed(AppearanceRig.PlainId));
        Assert.Equal(1, a.State(15));
    }

    [Fact]
    public void A_failed_revive_shows_the_panel_again_without_counting_the_run_twice()
    {
        using var a = OverAfter(score: 9, bounces: 7, powerUps: 1);

        a.game.RevivePlayer();
        a.Step(2);

        Assert.False(a.game.LastGameOver.reviveAvailable);
        Assert.Equal(7, a.State(3));
        Assert.Equal(1, a.State(21));
        Assert.Equal(1, a.State(15));
        Assert.Equal((1, 1), (a.State(12), a.State(13)));
    }

    [Fact]
    public void A_completed_run_counts_towards_the_games_played()
    {
        using var a = OverAfter(score: 4, bounces: 1, powerUps: 0);
        a.game.OnGameCompleted();
        Assert.Equal((1, 1), (a.State(1), a.State(2)));
    }
}
