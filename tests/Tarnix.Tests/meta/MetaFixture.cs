using System.Text.Json.Nodes;
using Bounce.Engine;
using Tarnix.GameSave;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.Tests.Manager;

namespace Tarnix.Tests.Meta;

/// <summary>
/// The framework started with the real shop manager, the framework's own screens and a small
/// shop, a seven-day table and an eight-sector wheel; a settable clock for the day logic.
/// </summary>
public sealed class MetaFixture : IDisposable
{
    public readonly ManagerFixture m = new();
    public DateTime now = new(2026, 3, 14, 10, 0, 0);

    public MetaFixture()
    {
        m.Use<ShopManager>(TarnixServiceSlot.Shop);
        PlayerLog.now = () => now;
    }

    private Runtime? _restarted;
    private GameSettings? _settings;

    public Runtime rt => _restarted ?? m.rt;
    public TarnixManager manager => TarnixManager.instance!;
    public ShopManager shop => ShopManager.instance!;

    public static JsonArray Shop() => (JsonArray)JsonNode.Parse("""
        [
          { "name": "balls", "items": [
              { "kind": "purchasable", "id": "ball-red", "defaultItem": true, "currencyIndex": 0, "cost": 0 },
              { "kind": "purchasable", "id": "ball-gold", "currencyIndex": 0, "cost": 100 },
              { "kind": "upgradable", "id": "ball-power", "currencyIndex": 0, "basePrice": 100, "scaleFactor": 10, "growAmount": 5 } ] },
          { "name": "trails", "items": [
              { "kind": "unlockable", "id": "trail-pref", "type": 2, "key": "stars-won", "threshold": 3 },
              { "kind": "unlockable", "id": "trail-logins", "type": 3, "threshold": 3 },
              { "kind": "unlockable", "id": "trail-free", "defaultItem": true, "type": 0, "threshold": 0 } ] }
        ]
        """)!;

    public static GameSettings Settings(JsonArray? shop = null)
    {
        var s = ManagerFixture.Settings((SwitcherType.SHOP, true), (SwitcherType.DAILY_REWARD, true), (SwitcherType.SPIN_WHEEL, true));
        s.shopItems = shop ?? Shop();
        s.dailyRewardSetting = new DailyReward
        {
            rewardCurrencies = Enumerable.Range(1, 7).Select(d => new RewardCurrency { currencyIndex = 0, count = d * 10 }).ToArray(),
            ultraRewardFromShopItems = true,
        };
        s.spinWheelSetting = new SpinWheel
        {
            rewardCurrencies = Enumerable.Range(0, 8).Select(i => new SpinRewardCurrency { currencyIndex = 0, count = (i + 1) * 5, weight = 1 }).ToArray(),
        };
        return s;
    }

    public TarnixManager Start(GameSettings? settings = null) => m.Start(_settings = settings ?? Settings());

    /// <summary>Ends the run (the save is written on the way out) and starts a new one on the same data folder.</summary>
    public TarnixManager Restart()
    {
        rt.Shutdown();
        _restarted?.Dispose();
        _restarted = new Runtime { RethrowExceptions = true, DataDirectory = m.f.DataDirectory };
        m.UseServicesAgain();
        PlayerLog.now = () => now;
        TarnixStartup.RegisterInitScene(_restarted.Scenes, new TarnixOptions { settings = _settings, host = Tarnix.Bridge.HostKind.None });
        _restarted.Scenes.Register("Game", 1, static scene => { _ = new GameObject("GameRoot"); });
        _restarted.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);
        _restarted.Tick(1f / 60f);
        return manager;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Tick(1f / 60f);
            rt.Input.EndFrame(); // as the hosts do: a key is "down" for one frame
        }
    }

    /// <summary>A key pressed for one frame and released.</summary>
    public void Key(KeyCode key)
    {
        rt.Input.PressKey(key);
        Frames(1);
        rt.Input.ReleaseKey(key);
        Frames(1);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames at 60 per second.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>The save file's JSON once the writer has finished.</summary>
    public string SavedJson()
    {
        Bounce.Engine.Storage.BackgroundWriter.Shared.Drain();
        return Tarnix.Tests.Save.SaveFileCipher.Decrypt(File.ReadAllBytes(m.f.SavePath), TarnixFixture.DeviceId);
    }

    public ItemCategory Category(string name) => shop.GetCategoryByName(name)!;
    public T Item<T>(string id) where T : Item => (T)shop.shopItems.SelectMany(c => c.items).First(i => i.id == id);

    public void Dispose()
    {
        _restarted?.Dispose();
        m.Dispose();
    }
}
