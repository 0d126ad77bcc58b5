using Bounce.Engine;

namespace Tarnix.Manager;

/// <summary>
/// The services that other folders of the framework provide, found by name when the manager
/// starts. A service whose class is not built in is skipped; tests may put their own types here.
/// </summary>
public static class TarnixServiceTypes
{
    public const string ShopManagerName = "Tarnix.Shop.ShopManager";
    public const string AdsManagerName = "Tarnix.Bridge.AdsManager";
    public const string AnalyticsManagerName = "Tarnix.Analytics.AnalyticsManager";
    public const string SpreadManagerName = "Tarnix.Spread.SpreadManager";

    public static Type? ShopManager = Find(ShopManagerName);
    public static Type? AdsManager = Find(AdsManagerName);
    public static Type? AnalyticsManager = Find(AnalyticsManagerName);
    public static Type? SpreadManager = Find(SpreadManagerName);

    public static void Reset()
    {
        ShopManager = Find(ShopManagerName);
        AdsManager = Find(AdsManagerName);
        AnalyticsManager = Find(AnalyticsManagerName);
        SpreadManager = Find(SpreadManagerName);
    }

    private static Type? Find(string fullName)
    {
        var t = typeof(TarnixServiceTypes).Assembly.GetType(fullName, throwOnError: false);
        return t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null ? t : null;
    }

    /// <summary>Adds a component of <paramref name="type"/> to <paramref name="host"/>; null when there is no such service.</summary>
    internal static Component? Add(Type? type, GameObject host)
    {
        if (type == null) return null;
        return host.AddComponent((Component)Activator.CreateInstance(type)!);
    }
}
