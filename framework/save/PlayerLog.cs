using Bounce.Engine;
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

    private static readonly Func<DateTime> MachineClock = static () => DateTime.Now;

    /// <summary>The current runtime's local clock behind <see cref="today"/>; tests move it across midnight and back.</summary>
    internal static Func<DateTime> now
    {
        get => Runtime.CurrentOrNull?.GetService<Clock>()?.now ?? MachineClock;
        set => Runtime.Current.Values<Clock>().now = value;
    }

    private sealed class Clock { public Func<DateTime>? now; }

    /// <summary>Replaces the local clock (a demo run on a chosen day); null goes back to the machine's.</summary>
    public static void UseClock(Func<DateTime>? clock) => now = clock ?? MachineClock;

    /// <summary>Today's local date as <see cref="DayFormat"/>.</summary>
    [JsonIgnore] public string today => now().ToString(DayFormat, CultureInfo.InvariantCulture);

    // A stored day on or after today counts: a clock set back must not reopen a sign-in or a claim.
    // A day more than one day ahead was written by a clock set wrong (a day ahead is only a time
    // zone): it would lock the player out until that date comes, so it counts as yesterday.
    [JsonIgnore] public bool hasSigned => IsTodayOrLater(ref logDate, nameof(logDate));
    [JsonIgnore] public bool hasClaimed => IsTodayOrLater(ref claimDate, nameof(claimDate));

    private static bool IsTodayOrLater(ref string stored, string name)
    {
        if (ParseDay(stored) is not DateTime day) return false;
        var todayDate = now().Date;
        if (day <= todayDate.AddDays(1)) return day >= todayDate;
        var yesterday = todayDate.AddDays(-1).ToString(DayFormat, CultureInfo.InvariantCulture);
        Bounce.Engine.Log.Warning($"The save's {name} {stored} is more than a day after today ({todayDate.ToString(DayFormat, CultureInfo.InvariantCulture)}): the clock was wrong, so it counts as {yesterday}.");
        stored = yesterday;
        return false;
    }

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

    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;
}
