using System.Globalization;
using System.Text.Json.Serialization;

namespace Tarnix.GameSave;

/// <summary>Daily sign-ins and daily-reward claims.</summary>
[Serializable]
public class PlayerLog
{
    public string logDate = "";
    public int logTimes;
    public string claimDate = "";
    public int claimTimes;
    public List<UltraRewardClaimHistory> ultraRewardClaimHistories = new();

    /// <summary>Local clock behind <see cref="today"/>; tests move it across midnight.</summary>
    internal static Func<DateTime> now = static () => DateTime.Now;

    /// <summary>Today's local date as the short date text of the current culture.</summary>
    [JsonIgnore] public string today => now().ToString("d", CultureInfo.CurrentCulture);
    [JsonIgnore] public bool hasSigned => string.Equals(today, logDate, StringComparison.Ordinal);
    [JsonIgnore] public bool hasClaimed => string.Equals(today, claimDate, StringComparison.Ordinal);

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
