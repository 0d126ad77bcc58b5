using Tarnix.Utils;
using Bounce.Engine;
using Tarnix.Bridge;
using Tarnix.Manager;

namespace Tarnix.Tests.Manager;

// Inside Tarnix, the name alone means the Tarnix.Currency namespace.
using Currency = Tarnix.Manager.Currency;

/// <summary>A runtime with the "Init" scene of the framework and a stand-in "Game" scene.</summary>
public sealed class ManagerFixture : IDisposable
{
    public readonly TarnixFixture f;

    public ManagerFixture(bool services = true)
    {
        f = new TarnixFixture();
        ServiceLog.Created.Clear();
        if (services)
        {
            Use<TestShop>(TarnixServiceSlot.Shop);
            Use<TestAds>(TarnixServiceSlot.Ads);
            Use<TestAnalytics>(TarnixServiceSlot.Analytics);
            Use<TestSpread>(TarnixServiceSlot.Spread);
        }
        else
        {
            foreach (var slot in Enum.GetValues<TarnixServiceSlot>()) Keep(() => TarnixServices.UseNone(slot));
        }
    }

    // The services chosen for this test: a runtime started again (a later launch) gets them too.
    private readonly List<Action> _services = new();

    public void Use<T>(TarnixServiceSlot slot) where T : Component, new() => Keep(() => TarnixServices.Use<T>(slot));

    private void Keep(Action use)
    {
        _services.Add(use);
        use();
    }

    /// <summary>Gives the runtime just made on this thread the device and the services this test chose.</summary>
    public void UseServicesAgain()
    {
        DeviceIdentity.SetOverride(TarnixFixture.DeviceId);
        foreach (var use in _services) use();
    }

    public Runtime rt => f.rt;

    public static GameSettings Settings(params (SwitcherType type, bool value)[] switches)
    {
        var s = new GameSettings
        {
            switchers = switches.Select(x => new Switcher { type = x.type, value = x.value }).ToArray(),
            gameCategory = new[] { new CategoryInfo { categoryName = "A", levelObjects = new[] { "a0", "a1", "a2" } } },
            currencies = new[] { new Currency { name = "coin" }, new Currency { name = "key" } },
            confirmRemoveAdsScreenTemplate = "confirm",
            confirmUnlockLevelScreenTemplate = "confirm",
            confirmSpinWheelScreenTemplate = "confirm",
            tutorialScreenTemplate = "tutorial",
            dailyRewardScreenTemplate = "daily",
            spinWheelScreenTemplate = "wheel",
            rewardScreenTemplate = "reward",
        };
        return s;
    }

    /// <summary>Builds "Init", runs its first frame (services start, "Game" loads at its end).</summary>
    public TarnixManager Start(GameSettings? settings, HostKind host = HostKind.None, Action<TarnixManager>? beforeStart = null)
    {
        var options = new TarnixOptions { settings = settings, host = host };
        if (settings == null) options.settingsAsset = "tarnix/missing.json";
        TarnixStartup.RegisterInitScene(rt.Scenes, options);
        if (!rt.Scenes.IsRegistered("Game")) rt.Scenes.Register("Game", 1, static scene => { _ = new GameObject("GameRoot"); });
        rt.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);
        var manager = TarnixManager.instance!;
        beforeStart?.Invoke(manager);
        rt.Tick(1f / 60f);
        return manager;
    }

    public static GameObject Template<T>(string name) where T : Component, new()
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<T>();
        return t;
    }

    public void Dispose()
    {
        f.Dispose();
    }
}
