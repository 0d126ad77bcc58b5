/*
 * Supplies the service and screen components that manager tests register in place of the full
 * ones. The services report their Awake to ServiceLog, so a test can check the start order and
 * what already existed at each step. After that they keep what they receive in public fields or
 * lists for the test to read. The screens do not report their creation; they only keep or count
 * the calls made on them, and most do nothing with the callback.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;

namespace Tarnix.Tests.Manager;

/// <summary>Stand-ins for the framework services of other folders; each notes when it was created.</summary>
public static class ServiceLog
{
    // Per thread: tests beside each other start their own services.
    [ThreadStatic] private static List<string>? _created;

    /// <summary>
    /// Built on first use because an initialiser on a thread-static field runs only for the first
    /// thread; other threads would see null.
    /// </summary>
    public static List<string> Created => _created ??= new List<string>();

    /// <summary>
    /// Records the name plus which managers exist at that moment: "shop+save+web" means both were
    /// set when the shop awoke, plain "shop" that neither was.
    /// </summary>
    public static void Note(string name)
    {
        var s = name;
        if (TarnixManager.gameSaveManager != null) s += "+save";
        if (TarnixManager.webRequest != null) s += "+web";
        Created.Add(s);
    }
}

public sealed class TestShop : Component { protected override void Awake() => ServiceLog.Note("shop"); }

public sealed class TestSpread : Component { protected override void Awake() => ServiceLog.Note("spread"); }

/// <summary>The real ads bridge, noting its creation and every host callback it receives before handling it.</summary>
public sealed class TestAds : Tarnix.Bridge.AdsManager
{
    /// <summary>
    /// Pairs of callback name and message in order of arrival.
    /// </summary>
    public readonly List<(string method, string message)> received = new();
    /// <summary>
    /// Does not call base.Awake, so creation is only noted here.
    /// </summary>
    protected override void Awake() => ServiceLog.Note("ads");
    /// <summary>
    /// Declared with new, not override: a call through a variable of type AdsManager goes straight
    /// to the base method and leaves no entry. The entry is added before the base call, so it stays
    /// even if handling throws.
    /// </summary>
    public new void OnInterstitialAdClicked(string m) { received.Add((nameof(OnInterstitialAdClicked), m)); base.OnInterstitialAdClicked(m); }
    public new void OnInterstitialAdDismissed(string m) { received.Add((nameof(OnInterstitialAdDismissed), m)); base.OnInterstitialAdDismissed(m); }
    public new void OnInterstitialDidFailToPresentScreen(string m) { received.Add((nameof(OnInterstitialDidFailToPresentScreen), m)); base.OnInterstitialDidFailToPresentScreen(m); }
    public new void OnRewardedVideoAdClicked(string m) { received.Add((nameof(OnRewardedVideoAdClicked), m)); base.OnRewardedVideoAdClicked(m); }
    public new void OnRewardedVideoAdDidRewardUser(string m) { received.Add((nameof(OnRewardedVideoAdDidRewardUser), m)); base.OnRewardedVideoAdDidRewardUser(m); }
    public new void OnRewardedVideoAdDismissed(string m) { received.Add((nameof(OnRewardedVideoAdDismissed), m)); base.OnRewardedVideoAdDismissed(m); }
}

public sealed class TestAnalytics : Component, IAnalyticsService
{
    public readonly List<string> calls = new();
    protected override void Awake() => ServiceLog.Note("analytics");
    public void MissionBegin(string missionId) => calls.Add("begin " + missionId);
    public void MissionComplete(string missionId) => calls.Add("complete " + missionId);
    public void MissionFail(string missionId, string reason) => calls.Add($"fail {missionId} {reason}");
    /// <summary>
    /// Joins the pairs into one string, such as "win level=3,stars=2"; an empty dictionary leaves
    /// the id and a trailing space.
    /// </summary>
    public void CustomEvent(string eventId, Dictionary<string, string> eventData) =>
        calls.Add(eventId + " " + string.Join(",", eventData.Select(p => p.Key + "=" + p.Value)));
}

public sealed class TestLocalization : Component, ILocalizationService
{
    public bool chinese;
    public bool isChinese => chinese;
    /// <summary>
    /// Echoes the key, so expected texts in tests are the keys themselves.
    /// </summary>
    public string GetLocalizedValue(string key) => key;
}

public class TestConfirmScreen : Component, IConfirmScreen
{
    public Action<bool>? callback;
    /// <summary>
    /// Keeps the callback without calling it; the test answers the question by invoking the field
    /// with true or false.
    /// </summary>
    public void Setup(Action<bool> callback) => this.callback = callback;
}

public sealed class TestTutorialScreen : TestConfirmScreen, ITutorialScreen { }

public class TestDailyRewardScreen : Component, IDailyRewardScreen
{
    public int opened;
    /// <summary>
    /// Counts the opening and drops the callback, so the opener is not called back from here.
    /// </summary>
    public void Open(Action? callback) => opened++;
    /// <summary>
    /// Only tells the objects above that the screen was dismissed; it does not destroy itself.
    /// </summary>
    public void Close() => gameObject.SendMessageUpwards("ScreenDismissed", this);
}

public class TestSpinWheelScreen : Component, ISpinWheelScreen
{
    public void Open(Action? callback) { }
}

public class TestRewardScreen : Component, IRewardScreen
{
    public string? shown;
    /// <summary>
    /// The last part tells whether icon and preview are the same object, as in "item 3 True"; two
    /// nulls also give True.
    /// </summary>
    public void ShowReward(Sprite? itemIcon, int itemCount, Sprite? rewardPreview, Action? callback) => shown = $"item {itemCount} {ReferenceEquals(itemIcon, rewardPreview)}";
    public void ShowReward(int currencyIndex, int count, Action? callback) => shown = $"currency {currencyIndex} {count}";
}

/// <summary>A screen of a derived type counts as its base kind.</summary>
public sealed class FancyRewardScreen : TestRewardScreen { }
