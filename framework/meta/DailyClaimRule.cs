namespace Tarnix.UI;

/// <summary>
/// The daily reward's rule, apart from its screen: from the player log's claim count and whether
/// today is claimed, which days show ticked and which one a claim gives; and what a claim pays.
/// </summary>
public static class DailyClaimRule
{
    /// <summary>
    /// The days of a cycle of <paramref name="cycleDays"/>: the first <c>ticked</c> are ticked;
    /// <c>today</c> is the day a claim gives, or -1 when today is claimed. A damaged negative count
    /// counts as none.
    /// </summary>
    public static (int today, int ticked) Days(bool claimedToday, int claimTimes, int cycleDays)
    {
        int n = Math.Max(0, claimTimes);
        if (claimedToday) return (-1, n == 0 ? 0 : (n - 1) % cycleDays + 1);
        int c = n % cycleDays;
        return (c, c);
    }

    /// <summary>Whether the claim just made ended a whole cycle (the last day then shows the item it gave).</summary>
    public static bool CycleJustCompleted(bool claimedToday, int claimTimes, int cycleDays) =>
        claimedToday && claimTimes > 0 && claimTimes % cycleDays == 0;

    /// <summary>Whether the claim of <paramref name="day"/> gives a shop item instead of currency: the last day, when the table says so and an item is still locked.</summary>
    public static bool GivesShopItem(int day, int cycleDays, bool ultraFromShopItems, bool lockedItemLeft) =>
        day == cycleDays - 1 && ultraFromShopItems && lockedItemLeft;

    /// <summary>The currency a claim pays: the day's count, doubled after a watched video.</summary>
    public static int Amount(int count, bool doubled) => doubled ? count * 2 : count;
}
