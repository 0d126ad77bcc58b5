/*
 * Plays runs to their death through MenuRig and checks what the game-over panel offers, shows and
 * reports. A death leads either straight to the results or to a revive offer, which ends by
 * skipping, running out or being taken. The times used follow the panel's phases: about 1.5
 * seconds before the countdown starts, then the revive wait time. Many checks compare
 * GamesCompleted, because a run must be reported finished once however the offer ends.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Bounce.Game.Flow;

namespace Bounce.Game.Tests.Ui;

public sealed class GameOverPanelTests
{
    /// <summary>
    /// The ways a death can go. The first two get no offer at all; the other four get one and
    /// differ in what the player does with it.
    /// </summary>
    public enum Offer { NoVideo, TooShortARun, Skipped, SkippedInTheFirstSecond, RanOut, Taken }

    /// <summary>
    /// What the panel shows after the offer's moment, and how often the run was reported finished.
    /// A taken revive with a failing video comes back to the results and is then reported once.
    /// </summary>
    [Theory]
    [InlineData(Offer.NoVideo, false, 1)]
    [InlineData(Offer.TooShortARun, false, 1)]
    [InlineData(Offer.Skipped, false, 1)]
    [InlineData(Offer.SkippedInTheFirstSecond, true, 0)]
    [InlineData(Offer.RanOut, false, 1)]
    [InlineData(Offer.Taken, false, 1)]
    public void The_revive_offer_counts_down_and_the_run_is_reported_finished_once(Offer offer, bool offerStillOpen, int completed)
    {
        using var rig = new MenuRig(services: r => r.InstallAchievements());
        rig.ads.ready = offer != Offer.NoVideo;
        rig.Play();
        // Only the distance differs: a death at 5 is too early for an offer even with a video
        // ready, one at 100 is far enough.
        rig.Die(atX: offer == Offer.TooShortARun ? 5f : 100f);
        rig.Step();
        var ui = rig.menus.ui!;
        bool offered = offer is not (Offer.NoVideo or Offer.TooShortARun);
        Assert.Equal(offered, rig.menus.reviveGroup!.activeInHierarchy);
        Assert.Equal(!offered, rig.menus.resultsGroup!.activeInHierarchy);
        // Without an offer the run is over at once and is reported; with one the report waits,
        // since the player may still continue.
        Assert.Equal(offered ? 0 : 1, rig.GamesCompleted);

        switch (offer)
        {
            case Offer.SkippedInTheFirstSecond:
                rig.Seconds(1f);
                rig.Click(rig.menus.skipReviveButton); // before the countdown: no effect
                // Brings the total to 1.6 seconds, just past the opening phase, so the offer is
                // still open because the early click was ignored and not because too little time
                // went by.
                rig.Seconds(0.6f);
                break;
            case Offer.Skipped:
                rig.Seconds(1.6f);
                Assert.True(ui.IsReviveOfferOpen);
                rig.Click(rig.menus.skipReviveButton);
                rig.Step(2);
                break;
            case Offer.RanOut:
                // Opening phase, a two-second countdown and a small margin: 3.7 seconds in all.
                rig.Seconds(1.5f + 2f + 0.2f);
                break;
            case Offer.Taken:
                rig.Seconds(1.6f);
                rig.Click(rig.menus.reviveButton);
                Assert.True(rig.game.isReviveUsed);
                // The revive is used at the click, but its video fails a few frames later and the
                // panel returns to the results, which is when the run is reported.
                rig.Step(3);
                break;
        }
        Assert.Equal(offerStillOpen, ui.IsReviveOfferOpen);
        Assert.Equal(completed, rig.GamesCompleted);
        if (!offerStillOpen) Assert.True(rig.menus.resultsGroup.activeInHierarchy);

        // Long after, nothing more is reported.
        rig.Seconds(4f);
        // The offer whose early skip was ignored has now run for 5.6 seconds and lapsed by itself,
        // so its count goes from 0 to 1. The others must stay where they were.
        Assert.Equal(offerStillOpen ? 1 : completed, rig.GamesCompleted);
    }

    [Fact]
    public void The_countdown_ring_empties_over_the_wait_time()
    {
        using var rig = new MenuRig();
        rig.ads.ready = true;
        rig.Play();
        rig.Die();
        rig.Seconds(1.5f + 1f);
        // One second into a two-second countdown leaves about half the ring; the range allows for
        // frame steps.
        Assert.InRange(rig.menus.ui!.reviveFillImage!.fillAmount, 0.4f, 0.6f);
    }

    [Fact]
    public void A_wait_time_of_zero_lapses_at_once()
    {
        // A zero wait time would make a fill computed as elapsed over total divide by zero, so the
        // panel has to end the offer without relying on it.
        using var rig = new MenuRig(services: r => { r.InstallAchievements(); r.settings.reviveWaitTime = 0f; });
        rig.ads.ready = true;
        rig.Play();
        rig.Die();
        // The opening phase still passes first; the offer lapses as soon as the countdown would
        // begin.
        rig.Seconds(1.6f);
        Assert.False(rig.menus.ui!.IsReviveOfferOpen);
        Assert.Equal(1, rig.GamesCompleted);
        Assert.True(rig.menus.resultsGroup!.activeInHierarchy);
    }

    [Theory]
    [InlineData(10, 12, "12", "gameplay.highscore")]
    [InlineData(12, 12, "12", "gameplay.highscore")]
    [InlineData(15, 12, "15", "gameplay.highscore.new")]
    public void The_results_show_the_score_the_best_and_whether_it_is_new(int score, int storedBest, string best, string caption)
    {
        using var rig = new MenuRig();
        // Stored before the run starts, so that the death compares the score with this best.
        Bounce.Engine.Storage.PlayerPrefs.SetInt(GameKeys.HighScore, storedBest);
        rig.Play();
        rig.game.score = score;
        // Dying at 0 gets no revive offer, so the results appear directly.
        rig.Die(atX: 0f);
        var ui = rig.menus.ui!;
        // The score counts up from zero as the results show.
        Assert.NotEqual(score.ToString(), ui.finalScoreText!.text);
        rig.Seconds(1.5f);
        Assert.Equal(score.ToString(), ui.finalScoreText!.text);
        Assert.Equal(best, ui.highScoreText!.text);
        Assert.Equal(caption, ui.highscoreMultilanguageTextProp!.Key);
        // A new best is the score: it is shown once, not again as the best.
        bool newBest = caption.EndsWith(".new", StringComparison.Ordinal);
        Assert.Equal(!newBest, ui.highScoreText.gameObject.activeInHierarchy);
        int shown = rig.menus.resultsGroup!.GetComponentsInChildren<Text>().Count(t => t.isActiveAndEnabled && t.text == score.ToString());
        // Counts the visible texts equal to the score. Score 10 with best 12 shows "10" once; 12
        // with 12 shows it twice, as score and as best; 15 with 12 shows it once because the best
        // is hidden.
        Assert.Equal(newBest || score != storedBest ? 1 : 2, shown);
    }

    [Fact]
    public void Enter_takes_the_revive_while_it_is_offered_and_replays_on_the_results()
    {
        using var rig = new MenuRig();
        rig.ads.ready = true;
        rig.Play();
        rig.Die();
        rig.Seconds(1.6f);
        // The same key means different things by state, so the press waits until the opening phase
        // is over and the offer can be taken.
        rig.Press(KeyCode.Enter);
        Assert.True(rig.game.isReviveUsed);
        rig.Step(3); // the failing video brings the results back
        Assert.True(rig.menus.resultsGroup!.activeInHierarchy);
        var before = rig.game;
        rig.Press(KeyCode.Enter);
        rig.Step();
        // A replay builds a new controller, so a changed instance proves that the second Enter
        // restarted the game and did not revive the old run.
        Assert.NotSame(before, GameController.instance);
        Assert.True(GameController.IsGameActive);
    }
}
