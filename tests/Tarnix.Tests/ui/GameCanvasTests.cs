/*
 * Checks what happens between a forward move and the next level: an interstitial, a daily reward,
 * a wheel offer or nothing at all. ForwardRig starts the ads fixture, adds a canvas and notes each
 * raise of the static ForwardLevel event in a list; a test then calls MoveForward, runs frames,
 * answers what opened and counts the moves. ForwardOffersTests does the same on the meta fixture.
 * Handlers must come off the static event again, or they would go on counting in later tests.
 */
using Bounce.Engine;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Tests.Bridge;
using Tarnix.Tests.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.UI;

/// <summary>The in-level canvas's way forward over the real ads bridge on the desktop host (adverts ready at once).</summary>
public sealed class ForwardRig : IDisposable
{
    public readonly AdsSetup s = new();
    public readonly List<string> moves = new();
    private readonly Action _onForward;
    public GameCanvasController game = null!;

    public ForwardRig(int level, int seed, params (string key, int weight)[] sources)
    {
        ScreenTemplates.Register("confirm", ManagerFixture.Template<TestConfirmScreen>("confirm"));
        var settings = AdsSetup.Settings("http://127.0.0.1:9", sources: sources);
        settings.gameCategory = new[] { new CategoryInfo { categoryName = "A", levelObjects = new[] { "a" }, unlimitLevel = true } };
        s.Start(settings);
        s.manager.level = level;
        _onForward = () => moves.Add("forward");
        GameEvent.ForwardLevel += _onForward;
        game = new GameObject("GameCanvas").AddComponent<GameCanvasController>();
        // A seeded Random takes the place of the canvas's own before any move, so a test can hold
        // a second one with the same seed and know the draws in advance.
        game.random = new Random(seed);
        s.Frames(1);
    }

    public DesktopHost host => s.host;
    /// <summary>Answers the open confirmation, if any, once (as the real screen does) and closes it.</summary>
    public void Answer(bool yes)
    {
        var screen = TarnixManager.instance!.gameObject.GetComponentInChildren<TestConfirmScreen>();
        if (screen == null) return;
        var callback = screen.callback;
        // The callback is taken off and the screen destroyed before the call, so a second Answer
        // cannot reach it again, and a confirmation opened by the callback itself is left
        // standing.
        screen.callback = null;
        screen.gameObject.DestroyImmediate();
        callback?.Invoke(yes);
    }

    public void Dispose()
    {
        GameEvent.ForwardLevel -= _onForward;
        s.Dispose();
    }
}

public class GameCanvasTests
{
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(7, 14)]
    public void An_interstitial_comes_on_the_moves_whose_draw_is_0_from_level_2_on_and_every_move_moves_on(int level, int seed)
    {
        using var r = new ForwardRig(level, seed);
        // Repeats the canvas's draws from the same seed, which works only while the canvas draws
        // Next(3) once per move and nothing else.
        var twin = new Random(seed);
        int shown = 0, expected = 0;
        for (int move = 0; move < 30; move++)
        {
            // The level is tested first, so below level 2 twin draws nothing and expected stays 0.
            bool draws0 = level >= 2 && twin.Next(3) == 0;
            if (draws0) expected++;
            r.game.MoveForward();
            r.s.Frames(1);
            if (r.host.shownAd is { kind: AdKind.Interstitial })
            {
                shown++;
                r.host.CloseAd();
                r.s.Frames(1);
                r.Answer(false); // the remove-ads offer, made once
                r.s.Frames(1);
            }
            // An advert holds the move back until it is closed, so the count is checked only after
            // the advert and the offer behind it are out of the way.
            Assert.Equal(move + 1, r.moves.Count);
        }
        Assert.Equal(expected, shown);
        if (level < 2) Assert.Equal(0, shown);
        else Assert.InRange(shown, 4, 16); // about one move in three
    }

    [Fact]
    public void Without_a_ready_interstitial_nothing_is_shown_and_the_move_goes_on()
    {
        using var r = new ForwardRig(5, 1);
        TarnixManager.instance!.noAdsTimer = 600f; // no-ads time: interstitials are not ready
        for (int i = 0; i < 10; i++) r.game.MoveForward();
        r.s.Frames(1);
        Assert.Null(r.host.shownAd);
        Assert.Equal(10, r.moves.Count);
    }

    [Fact]
    public void A_forward_move_whose_interstitial_is_never_answered_still_moves_on_once()
    {
        // Seed 2 draws 0 first: the first move from level 2 tries an interstitial.
        int seed = Enumerable.Range(0, 100).First(s => new Random(s).Next(3) == 0);
        // Level 3 is past the limit and this seed's first draw is 0, so the first move is sure to
        // try an advert.
        using var r = new ForwardRig(3, seed);
        r.game.MoveForward();
        r.s.Frames(1);
        Assert.NotNull(r.host.shownAd);
        Assert.Empty(r.moves);

        Assert.Contains(r.s.m.rt.Keys.Open, k => k.Name == "advert"); // the page waits for the answer
        // The limit is turned into frames at 60 a second; 5 more carry the canvas past it, where
        // it gives up on the advert and moves on.
        r.s.Frames((int)(GameCanvasController.AdvertAnswerSeconds * 60f) + 5);
        r.Answer(false);
        Assert.Single(r.moves);
        Assert.DoesNotContain(r.s.m.rt.Keys.Open, k => k.Name == "advert"); // and stops waiting when the move gives up on it

        r.host.CloseAd(); // the late answer does not move twice
        r.s.Frames(2);
        r.Answer(false);
        Assert.Single(r.moves);
    }

    [Fact]
    public void An_advert_with_no_source_to_show_answers_at_once_and_the_move_goes_on()
    {
        int seed = Enumerable.Range(0, 100).First(s => new Random(s).Next(3) == 0);
        using var r = new ForwardRig(3, seed, ("desktop", 0)); // ready, but every source weighs 0
        r.game.MoveForward();
        r.s.Frames(1);
        r.Answer(false);
        Assert.Null(r.host.shownAd);
        Assert.Single(r.moves);
    }

    [Fact]
    public void The_extra_award_adds_the_rate_times_the_amount_on_top_of_the_win()
    {
        using var r = new ForwardRig(0, 1);
        Assert.Equal(2, r.game.ExtraBonusRate); // the default rate
        // The first argument is the total so far and the second the currency, so 10 and then 30
        // leave 30, not 40.
        GameEvent.CurrencyCollected?.Invoke(10, 0);
        GameEvent.CurrencyCollected?.Invoke(30, 0); // the running total replaces the last one
        GameEvent.CurrencyCollected?.Invoke(5, 7);  // not a currency: ignored
        GameEvent.LevelComplete?.Invoke();
        Assert.Equal(30, r.s.manager.GetCurrency(0));
        r.game.ClaimAwardEx();
        Assert.Equal(90, r.s.manager.GetCurrency(0));
        Assert.Single(r.moves);
        r.game.ExtraBonusRate = 3;
        // The collected 30 is still remembered after the first claim. The win gave 30, the claim
        // at rate 2 made it 30 + 2 × 30 = 90, and rate 3 makes it 90 + 3 × 30 = 180.
        r.game.ClaimAwardEx();
        Assert.Equal(180, r.s.manager.GetCurrency(0));
    }
}

public class ForwardOffersTests
{
    [Fact]
    public void The_first_forward_move_offers_the_daily_reward_and_moves_on_when_it_closes_later_moves_go_straight_on()
    {
        using var f = new Tarnix.Tests.Meta.MetaFixture();
        f.Start();
        var moves = new List<int>();
        Action onForward = () => moves.Add(f.manager.level);
        GameEvent.ForwardLevel += onForward;
        // The finally block runs before the fixture is disposed, so the handler, which reads
        // f.manager, is gone while the manager still exists.
        try
        {
            var game = new GameObject("GameCanvas").AddComponent<GameCanvasController>();
            f.Frames(1);
            game.MoveForward();
            f.Frames(2);
            Assert.True(f.manager.isDailyRewardShowing);
            Assert.Empty(moves);

            var screen = f.manager.gameObject.GetComponentInChildren<DailyRewardController>()!;
            screen.CloseDailyReward();
            f.Seconds(1f);
            Assert.Single(moves);

            game.MoveForward(); // offered once per run; no keys for the wheel; level 0: no advert
            Assert.Equal(2, moves.Count);
            Assert.False(f.manager.isDailyRewardShowing);
        }
        finally { GameEvent.ForwardLevel -= onForward; }
    }

    [Theory]
    [InlineData("daily reward")]
    [InlineData("spin wheel confirmation")]
    public void A_forward_step_whose_screen_does_not_open_moves_on_with_a_warning(string screen)
    {
        using var f = new Tarnix.Tests.Meta.MetaFixture();
        f.Start();
        var moves = new List<int>();
        Action onForward = () => moves.Add(f.manager.level);
        GameEvent.ForwardLevel += onForward;
        try
        {
            var game = new GameObject("GameCanvas").AddComponent<GameCanvasController>();
            f.Frames(1);
            // Each case sets the flag that says a screen is already showing, so the request to
            // open one is turned down and the move must not wait for a close that will never come.
            if (screen == "daily reward") f.manager.isDailyRewardShowing = true; // a guard left set
            else
            {
                // Reading the property is what uses up the daily offer; without it the move would
                // stop at the daily reward and not reach the wheel.
                _ = f.manager.canNotifyDailyReward; // offered already
                f.manager.UpdateCurrency(1, 1);    // a key for the wheel
                f.manager.isConfirmScreenShowing = true;
            }
            // Capture starts after the set-up, so only warnings from the move itself are counted.
            using var cap = Bounce.Engine.Log.Capture();
            game.MoveForward();
            f.Frames(2);
            Assert.Single(moves);
            Assert.Single(cap.Warnings, w => w.Contains($"The {screen} screen did not open"));
        }
        finally { GameEvent.ForwardLevel -= onForward; }
    }
}
