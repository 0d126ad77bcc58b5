/*
 * Drives the daily reward screen through a started framework and checks cells, balance, player log
 * and save. A typical test opens the screen, reads its cells as a string, claims, and runs frames
 * until the screens have gone. Two clocks matter: f.Seconds advances frames and animations, while
 * the calendar day comes from f.now and moves only when a test sets it. The last two tests need no
 * screen and check how PlayerLog reads stored dates.
 */
using Bounce.Engine;
using Tarnix.GameSave;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.UI;

namespace Tarnix.Tests.Meta;

public class DailyRewardTests
{
    /// <summary>
    /// Looks the screen up under the canvas right after the manager was asked to show it, without
    /// running a frame. The null passed means no callback on close.
    /// </summary>
    private static DailyRewardController Open(MetaFixture f)
    {
        f.manager.ShowDailyReward(null);
        return f.manager.UICanvas!.gameObject.GetComponentInChildren<DailyRewardController>()!;
    }

    /// <summary>
    /// Draws the week as one character per cell: x for ticked, * for the day on offer, a dot for
    /// neither. The tick wins if both marks are active. "x*....." is day one claimed and day two on
    /// offer.
    /// </summary>
    private static string Cells(DailyRewardController screen) =>
        string.Concat(screen.itemControllers.Select(c => c.claimMark!.activeSelf ? "x" : c.radient!.activeSelf ? "*" : "."));

    /// <summary>
    /// Fetched anew on each use, so it follows the current save manager even after a restart.
    /// </summary>
    private static PlayerLog Log => TarnixManager.gameSaveManager!.GetPlayerLog();

    /// <summary>Claims today's reward and lets the screen and the reward screen go away.</summary>
    private static void ClaimAndDismiss(MetaFixture f, DailyRewardController screen)
    {
        // Half a second lets the daily screen close after the claim. The reward screen is looked
        // up with ?. because a refused claim brings none up.
        screen.ClaimNormal();
        f.Seconds(0.5f);
        f.manager.UICanvas!.gameObject.GetComponentInChildren<RewardScreenController>()?.Close();
        f.Frames(1);
    }

    [Fact]
    public void A_new_player_claims_day_one_once_however_often_they_click_and_the_claim_is_saved_at_once()
    {
        using var f = new MetaFixture();
        f.Start();
        var screen = Open(f);
        Assert.Equal("*......", Cells(screen));
        Assert.Equal("10", screen.itemControllers[0].itemCount!.text);
        Assert.True(screen.itemControllers[0].isGlowing);

        // Three attempts on both buttons must pay once: the balance stays at 10, day one's amount
        // in the fixture's table.
        screen.ClaimNormal();
        screen.ClaimNormal();
        screen.ClaimEx();
        Assert.Equal(10, f.manager.GetCurrency(0));
        Assert.Equal(1, Log.claimTimes);
        Assert.Equal("2026-03-14", Log.claimDate);
        // The test asks for no save itself, so the count can only be in the file if the claim
        // queued the write.
        var written = f.SavedJson();
        Assert.Contains("\"claimTimes\":1", written);

        f.Seconds(0.5f);
        Assert.False(f.manager.isDailyRewardShowing);
        Assert.True(f.manager.isRewardScreenShowing);
        f.manager.UICanvas!.gameObject.GetComponentInChildren<RewardScreenController>()!.Close();
        f.Frames(1);
        var again = Open(f);
        Assert.Equal("x......", Cells(again));
        Assert.True(again.labelClaimed!.activeSelf);
        Assert.False(again.buttonsClaim!.activeSelf);
        // A claim on the reopened screen must be refused by the code too, since hiding the buttons
        // does not stop a direct call.
        again.ClaimNormal();
        Assert.Equal(10, f.manager.GetCurrency(0));
    }

    [Theory]
    [InlineData(1, "2026-03-15", true)]   // the next day
    [InlineData(5, "2026-03-19", true)]   // days skipped: the cycle goes on where it was
    [InlineData(-1, "2026-03-13", false)] // the clock set back a day: today stays claimed
    [InlineData(-30, "2026-02-12", true)] // the claim was made under a clock set wrong: it counts as yesterday
    public void The_next_claim_follows_the_last_one_whatever_the_clock_did(int days, string today, bool canClaim)
    {
        // The first claim is made on 2026-03-14 and pays 10; then the calendar moves by the given
        // days. An accepted second claim pays day two's 20, giving 30 in all, while a refused one
        // leaves 10 and a count of 1.
        using var f = new MetaFixture();
        f.Start();
        ClaimAndDismiss(f, Open(f));
        f.now = f.now.AddDays(days);
        Assert.Equal(today, Log.today);

        var screen = Open(f);
        Assert.Equal(canClaim ? "x*....." : "x......", Cells(screen));
        ClaimAndDismiss(f, screen);
        Assert.Equal(canClaim ? 30 : 10, f.manager.GetCurrency(0));
        Assert.Equal(canClaim ? 2 : 1, Log.claimTimes);
    }

    [Fact]
    public void A_claim_just_before_midnight_opens_the_next_day_just_after_it_and_survives_a_restart()
    {
        using var f = new MetaFixture();
        // Frames do not move this clock, so the claim is stamped with the 14th however long the
        // screens take. Adding 20 seconds then gives 00:00:10 on the 15th.
        f.now = new DateTime(2026, 3, 14, 23, 59, 50);
        f.Start();
        ClaimAndDismiss(f, Open(f));
        f.now = f.now.AddSeconds(20);
        f.Restart();
        Assert.False(f.manager.hasDailyRewardClaimed);
        Assert.Equal(10, f.manager.GetCurrency(0));
        Assert.Equal("x*.....", Cells(Open(f)));
    }

    [Fact]
    public void Day_seven_gives_the_first_locked_item_and_then_shows_it_until_the_cycle_starts_again()
    {
        using var f = new MetaFixture();
        f.Start();
        // Six claims are set directly instead of played through; the next one is the seventh, at
        // cell index 6.
        Log.claimTimes = 6;
        var screen = Open(f);
        Assert.Equal("xxxxxx*", Cells(screen));
        var gold = f.Item<Item>("ball-gold");
        Assert.Same(gold, screen.ultraItem);
        // An item counts as one piece; the currency of that day would read 70.
        Assert.Equal("1", screen.itemControllers[6].itemCount!.text);

        ClaimAndDismiss(f, screen);
        Assert.True(gold.unlocked);
        // The item replaces the currency of day seven, so nothing is paid on top.
        Assert.Equal(0, f.manager.GetCurrency(0));
        Assert.Equal(7, Log.claimTimes);
        Assert.Equal("ball-gold", Assert.Single(Log.ultraRewardClaimHistories).shopItemId);
        // Seven claims with today's among them show the full week. Only on the next day does the
        // same count of 7 wrap to an empty week.
        Assert.Equal("xxxxxxx", Cells(Open(f)));
        f.manager.UICanvas!.gameObject.GetComponentInChildren<DailyRewardController>()!.CloseDailyReward();
        f.Seconds(0.5f);

        f.now = f.now.AddDays(1);
        Assert.Equal("*......", Cells(Open(f)));
    }

    [Fact]
    public void Day_seven_with_every_item_unlocked_gives_its_currency_and_the_doubled_claim_doubles_it()
    {
        using var f = new MetaFixture();
        f.Start();
        foreach (var item in f.shop.shopItems.SelectMany(c => c.items)) item.SetEnable(true, false);
        // Both values pass the threshold of 3 that the fixture's locked trails ask for. With these
        // and the loop above no item is left to give, so day seven falls back to its 70, and the
        // doubled claim pays 140.
        TarnixManager.gameSaveManager!.GetUserPref("stars-won", 0f).value = 10f;
        TarnixManager.gameSaveManager.GetPlayerLog().logTimes = 10;
        Log.claimTimes = 6;
        var screen = Open(f);
        Assert.Null(screen.ultraItem);
        Assert.Equal("70", screen.itemControllers[6].itemCount!.text);
        screen.ClaimEx();
        Assert.Equal(140, f.manager.GetCurrency(0));
    }

    [Fact]
    public void The_normal_claim_takes_clicks_only_after_its_fade_in_and_Escape_closes_without_claiming()
    {
        using var f = new MetaFixture();
        f.Start();
        var screen = Open(f);
        // The two waits bracket the moment the button becomes ready: not yet after 2.4 seconds,
        // but by 2.6.
        f.Seconds(2.4f);
        Assert.False(screen.normalClaimReady);
        f.Seconds(0.2f);
        Assert.True(screen.normalClaimReady);

        bool closed = false;
        f.Key(KeyCode.Escape);
        f.Seconds(0.5f);
        Assert.True(screen.gameObject.IsDestroyed);
        Assert.False(f.manager.isDailyRewardShowing);
        Assert.Equal(0, Log.claimTimes);
        // The first opening had no callback, so a second one checks that closing without a claim
        // still calls the opener back.
        f.manager.ShowDailyReward(() => closed = true);
        f.manager.UICanvas!.gameObject.GetComponentInChildren<DailyRewardController>()!.CloseDailyReward();
        f.Seconds(0.5f);
        Assert.True(closed);
    }

    [Fact]
    public void A_reward_table_shorter_than_the_cycle_is_reported_and_the_screen_closes_without_paying()
    {
        using var f = new MetaFixture();
        var settings = MetaFixture.Settings();
        // Leaves five of the seven days the screen needs.
        settings.dailyRewardSetting!.rewardCurrencies = settings.dailyRewardSetting.rewardCurrencies[..5];
        f.Start(settings);
        // Capturing starts before the screen opens, so an error logged during opening is caught as
        // well.
        using var cap = Bounce.Engine.Log.Capture();
        var screen = Open(f);
        // Claims on the faulty table all the same, to show that the balance stays 0.
        screen.ClaimNormal();
        f.Seconds(0.5f);
        Assert.Contains(cap.Errors, e => e.Contains("has 5 days"));
        Assert.Equal(0, f.manager.GetCurrency(0));
        Assert.False(f.manager.isDailyRewardShowing);
    }

    [Theory]
    [InlineData("2026-03-14", true)]
    [InlineData("2026-03-15", true)]  // a day ahead: another time zone
    [InlineData("2026-03-20", false)] // written under a clock set wrong: counts as yesterday
    [InlineData("2026-03-13", false)]
    [InlineData("", false)]
    [InlineData("not a date", false)]
    public void Stored_days_count_as_claimed_from_that_day_on(string claimDate, bool claimed)
    {
        using var rt = new Runtime();
        // Fixes today as 2026-03-14 for the comparison with each stored day; empty or unreadable
        // text must give false rather than throw.
        PlayerLog.now = () => new DateTime(2026, 3, 14, 8, 0, 0);
        Assert.Equal(claimed, new PlayerLog { claimDate = claimDate }.hasClaimed);
    }

    [Fact]
    public void A_day_an_older_save_wrote_in_the_culture_s_short_form_still_reads()
    {
        using var rt = new Runtime();
        {
            var day = new DateTime(2026, 3, 14, 8, 0, 0);
            PlayerLog.now = () => day;
            // Formats with the culture of the machine running the test, so the text differs
            // between machines but must read back as the same day.
            string old = day.ToString("d", System.Globalization.CultureInfo.CurrentCulture);
            var log = new PlayerLog { claimDate = old, logDate = old, logTimes = 4 };
            Assert.True(log.hasClaimed);
            // A second log on the same day leaves the count at 4, which works only if the old form
            // is recognised as today. The next day raises it to 5 and stores the date in
            // year-month-day form.
            log.Log();
            Assert.Equal(4, log.logTimes);
            PlayerLog.now = () => day.AddDays(1);
            log.Log();
            Assert.Equal(5, log.logTimes);
            Assert.Equal("2026-03-15", log.logDate);
        }
    }
}
