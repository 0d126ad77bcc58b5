using System.Globalization;
using System.Text.Json.Serialization;

namespace Tarnix.GameSave;

/// <summary>Daily sign-ins and daily-reward claims.</summary>
[Serializable]
public sealed class PlayerLog
{
    public string logDate = "";
    public int logTimes;
    public string claimDate = "";
    public int claimTimes;
    public List<UltraRewardClaimHistory> ultraRewardClaimHistories = new();

    /// <summary>The stored form of a day: the same on every device and in every language.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>Local clock behind <see cref="today"/>; tests move it across midnight and back.</summary>
    internal static Func<DateTime> now = static () => DateTime.Now;

    /// <summary>Replaces the local clock (a demo run on a chosen day); null goes back to the machine's.</summary>
    public static void UseClock(Func<DateTime>? clock) => now = clock ?? (static () => DateTime.Now);

    /// <summary>Today's local date as <see cref="DayFormat"/>.</summary>
    [JsonIgnore] public string today => now().ToString(DayFormat, CultureInfo.InvariantCulture);

    // A stored day on or after today counts: a clock set back must not reopen a sign-in or a claim.
    [JsonIgnore] public bool hasSigned => IsTodayOrLater(logDate);
    [JsonIgnore] public bool hasClaimed => IsTodayOrLater(claimDate);

    private static bool IsTodayOrLater(string stored) => ParseDay(stored) is DateTime day && day >= now().Date;

    /// <summary>
    /// A stored day: the invariant form, or the short date of the current culture that older saves
    /// wrote. Null when it is neither (an empty field, or a date written under another culture).
    /// </summary>
    internal static DateTime? ParseDay(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        if (DateTime.TryParseExact(stored, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return day.Date;
        if (DateTime.TryParseExact(stored, "d", CultureInfo.CurrentCulture, DateTimeStyles.None, out day)) return day.Date;
        return null;
    }

    /// <summary>Daily sign-in: counts each distinct day once.</summary>
    public void Log()
    {
        if (hasSigned) return;
        logDate = today;
        logTimes++;
    }

    public void Claim()
    {
        claimDate = today;
        claimTimes++;
    }

    public void ClaimUltraRewardFromShop(string category, string index)
    {
        Claim();
        ultraRewardClaimHistories.Add(new UltraRewardClaimHistory { isShopItem = true, shopCategoryName = category, shopItemId = index });
    }

    public void ClaimUltraRewardFromCustomize(int index)
    {
        Claim();
        ultraRewardClaimHistories.Add(new UltraRewardClaimHistory { isShopItem = false, customizeItemIndex = index });
    }
}
