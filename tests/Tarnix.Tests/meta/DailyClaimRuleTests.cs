using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.Meta;

/// <summary>The daily claim and the wheel's draw as rules, without a screen.</summary>
public class DailyClaimRuleTests
{
    // Claims so far, whether today is claimed → the day a claim gives (-1: none today) and the ticked days.
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(3, false, 3, 3)]
    [InlineData(6, false, 6, 6)]   // the last day of the first week
    [InlineData(7, false, 0, 0)]   // a new week starts empty
    [InlineData(15, false, 1, 1)]
    [InlineData(1, true, -1, 1)]
    [InlineData(7, true, -1, 7)]   // the week just finished shows whole
    [InlineData(8, true, -1, 1)]
    [InlineData(0, true, -1, 0)]
    [InlineData(-1, false, 0, 0)]  // a damaged count is no claim, not a day before the first
    public void Days_tick_the_claims_of_this_week_and_offer_the_next(int claimTimes, bool claimedToday, int today, int ticked)
    {
        Assert.Equal((today, ticked), DailyClaimRule.Days(claimedToday, claimTimes, 7));
    }

    [Theory]
    [InlineData(true, 7, true)]
    [InlineData(true, 14, true)]
    [InlineData(true, 6, false)]
    [InlineData(false, 7, false)] // not claimed today: the next week has begun
    [InlineData(true, 0, false)]
    public void A_cycle_is_just_completed_after_its_last_claim_today(bool claimedToday, int claimTimes, bool completed)
    {
        Assert.Equal(completed, DailyClaimRule.CycleJustCompleted(claimedToday, claimTimes, 7));
    }

    [Theory]
    [InlineData(6, true, true, true)]
    [InlineData(6, true, false, false)] // every item unlocked: the day's currency
    [InlineData(6, false, true, false)]
    [InlineData(5, true, true, false)]
    public void Only_the_last_day_gives_a_shop_item_and_only_while_one_is_locked(int day, bool fromShop, bool lockedLeft, bool item)
    {
        Assert.Equal(item, DailyClaimRule.GivesShopItem(day, 7, fromShop, lockedLeft));
    }

    [Theory]
    [InlineData(50, false, 50)]
    [InlineData(50, true, 100)]
    public void A_watched_video_doubles_the_amount(int count, bool doubled, int amount)
    {
        Assert.Equal(amount, DailyClaimRule.Amount(count, doubled));
    }

    // Weights, the drawn r → the sector (-1: nothing can be drawn).
    [Theory]
    [InlineData("1,0,3", 0, 0)]
    [InlineData("1,0,3", 1, 2)]
    [InlineData("1,0,3", 3, 2)]
    [InlineData("0,0", 0, -1)]
    [InlineData("-5,2", 0, 1)]                       // a negative weight counts as none
    [InlineData("2147483647,2147483647", 2147483647, 1)] // summed in 64 bits: no overflow to the first
    public void The_wheel_draws_the_first_sector_whose_running_weight_passes_r(string weights, long r, int sector)
    {
        var entries = weights.Split(',').Select(w => new SpinRewardCurrency { weight = int.Parse(w) }).ToArray();
        long total = 0;
        Assert.Equal(sector, WheelDraw.Pick(entries, max => { total = max; return r; }));
        if (sector >= 0) Assert.Equal(entries.Sum(e => (long)Math.Max(0, e.weight)), total);
    }
}
