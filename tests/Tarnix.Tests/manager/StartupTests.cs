/*
 * Tests the start and end of a run: which services TarnixManager creates and in what order, how
 * launches are counted, what a second manager does and what is saved on quitting. ManagerFixture
 * supplies the runtime and test services, and its Start method builds the "Init" scene and runs
 * one frame, at the end of which "Game" loads. Created services are noted in the static
 * ServiceLog, which each fixture clears. The last tests need no runtime and check the settings
 * themselves.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.Manager;
using Tarnix.Tests.Save;

namespace Tarnix.Tests.Manager;

public class StartupTests
{
    [Fact]
    public void Init_creates_the_services_in_order_then_loads_Game_with_the_manager_alive()
    {
        using var m = new ManagerFixture();
        // The shop needs shopItems and the spread service needs its switch. With plain settings
        // only ads and analytics are created.
        var settings = ManagerFixture.Settings((SwitcherType.SPREAD, true));
        settings.shopItems = new JsonArray(new JsonObject { ["name"] = "hats" });
        var manager = m.Start(settings);

        Assert.Equal(new[] { "shop", "ads", "analytics", "spread+save+web" }, ServiceLog.Created);
        Assert.Equal("Game", m.rt.Scenes.activeScene.name);
        Assert.True(TarnixManager.IsInstanceExists);
        Assert.Same(manager, TarnixManager.instance);
        Assert.NotNull(GameObject.Find("GameRoot"));

        var ads = GameObject.Find("AdsManager");
        Assert.NotNull(ads);
        // Being a child of the manager is what carries the service object through scene loads
        // along with it.
        Assert.Same(manager.transform, ads!.transform.parent);
        Assert.IsType<TestAds>(TarnixManager.adsManager);
        Assert.NotNull(TarnixManager.gameSaveManager);
        Assert.NotNull(TarnixManager.webRequest);
        Assert.NotNull(TarnixManager.shopManager);
        Assert.NotNull(TarnixManager.spreadManager);

        // A later scene load keeps the manager and its children.
        m.rt.Scenes.LoadSceneImmediate("Game");
        Assert.False(manager.gameObject.IsDestroyed);
        Assert.False(ads.IsDestroyed);
    }

    [Fact]
    public void Services_whose_condition_fails_or_whose_class_is_missing_are_skipped()
    {
        using var m = new ManagerFixture(services: false);
        // The switch is on, so the spread service is absent for want of a class. The shop also
        // lacks its condition, as no shopItems are set.
        m.Start(ManagerFixture.Settings((SwitcherType.SPREAD, true)));
        Assert.Null(TarnixManager.shopManager);
        Assert.Null(TarnixManager.adsManager);
        Assert.Null(TarnixManager.analyticsManager);
        Assert.Null(TarnixManager.spreadManager);
        Assert.NotNull(TarnixManager.gameSaveManager);
        // The AdsManager object is made even when its slot holds no service.
        Assert.NotNull(GameObject.Find("AdsManager"));
        // The preference holds the number of the next launch, so it reads 2 after the first.
        Assert.Equal(2, PlayerPrefs.GetInt(Constants.PREF_KEY_PLAY_TIMES));
    }

    [Fact]
    public void Each_empty_service_slot_is_named_once_in_the_log_at_start()
    {
        using var m = new ManagerFixture(services: false);
        using var cap = Log.Capture();
        m.Start(ManagerFixture.Settings((SwitcherType.SPREAD, true)));
        foreach (var slot in new[] { "Ads", "Analytics", "Spread" })
            Assert.Single(cap.Entries, e => e.Message == $"Tarnix: no {slot} service is built in; skipped.");
    }

    [Fact]
    public void A_service_is_found_by_its_type_whatever_namespace_it_lives_in()
    {
        using var m = new ManagerFixture(services: false);
        // Replaces the empty choice the fixture made for this slot, and must come before Start,
        // which creates the services.
        m.Use<Tarnix.shop.LowerCaseShop>(TarnixServiceSlot.Shop);
        var settings = ManagerFixture.Settings();
        settings.shopItems = new JsonArray(new JsonObject { ["name"] = "hats" });
        m.Start(settings);
        Assert.IsType<Tarnix.shop.LowerCaseShop>(TarnixManager.shopManager);
    }

    [Fact]
    public void Launches_are_counted_and_reported_as_playTimes()
    {
        using var m = new ManagerFixture();
        m.Start(ManagerFixture.Settings());
        Assert.Contains("playTimes playTimes=1", ((TestAnalytics)TarnixManager.analyticsManager!).calls);
        Assert.Equal(2, PlayerPrefs.GetInt(Constants.PREF_KEY_PLAY_TIMES));
        // The first runtime has to end before the second starts, so that its preferences are on
        // disk for the next launch to read.
        m.rt.Shutdown();

        // Sharing the data directory is what makes this a later launch of the same game and not a
        // first one.
        using var second = new Runtime { RethrowExceptions = true, DataDirectory = m.f.DataDirectory };
        // A new runtime starts without the test's device id and services, so both are given again
        // before the Init scene is built.
        m.UseServicesAgain();
        var options = new TarnixOptions { settings = ManagerFixture.Settings(), host = Tarnix.Bridge.HostKind.None };
        TarnixStartup.RegisterInitScene(second.Scenes, options);
        second.Scenes.Register("Game", 1, static _ => { });
        second.Scenes.LoadSceneImmediate("Init");
        second.Tick(1f / 60f);
        Assert.Contains("playTimes playTimes=2", ((TestAnalytics)TarnixManager.analyticsManager!).calls);
        Assert.Equal(3, PlayerPrefs.GetInt(Constants.PREF_KEY_PLAY_TIMES));
    }

    [Fact]
    public void The_launch_count_stops_at_the_largest_count_instead_of_turning_negative()
    {
        using var m = new ManagerFixture();
        // One more than int.MaxValue would wrap to a negative number, so the count must stay put
        // both in the report and in the preference.
        PlayerPrefs.SetInt(Constants.PREF_KEY_PLAY_TIMES, int.MaxValue);
        m.Start(ManagerFixture.Settings());
        Assert.Contains($"playTimes playTimes={int.MaxValue}", ((TestAnalytics)TarnixManager.analyticsManager!).calls);
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(Constants.PREF_KEY_PLAY_TIMES));
    }

    [Fact]
    public void Without_settings_the_manager_logs_and_creates_nothing()
    {
        using var m = new ManagerFixture();
        using var cap = Log.Capture();
        // Lets the run go on after an exception during start, so that the state left behind can be
        // checked.
        m.f.rt.RethrowExceptions = false;
        // Null settings make the fixture name an asset that does not exist, so the shipped
        // settings are not picked up instead.
        var manager = m.Start(null);
        Assert.Contains("Please assign TarnixSettings...", cap.Errors);
        Assert.Null(TarnixManager.gameSaveManager);
        Assert.Empty(ServiceLog.Created);
        Assert.False(manager.noAds);
        Assert.False(manager.IsLevelLocked(5));
        Assert.Equal(0, manager.GetCurrency(0));
    }

    [Fact]
    public void A_second_manager_from_a_later_scene_removes_itself_without_starting_services()
    {
        using var m = new ManagerFixture();
        var first = m.Start(ManagerFixture.Settings());
        GameObject? other = null;
        m.rt.Scenes.Register("WithManager", 2, _ =>
        {
            other = new GameObject("Another");
            // Kept inactive until gameSettings is assigned, so the component does not wake without
            // settings.
            other.SetActive(false);
            other.AddComponent<TarnixManager>().gameSettings = ManagerFixture.Settings();
            other.SetActive(true);
        });
        m.rt.Scenes.LoadScene("WithManager");
        m.rt.Tick(1f / 60f); // loads at the end of this frame
        m.rt.Tick(1f / 60f); // the newcomer's first frame
        Assert.True(other!.IsDestroyed);
        Assert.Same(first, TarnixManager.instance);
        // The newcomer added no services, and the launch count below is still 2, so it did not
        // count as a launch either.
        Assert.Equal(new[] { "ads", "analytics" }, ServiceLog.Created);
        Assert.Equal(2, PlayerPrefs.GetInt(Constants.PREF_KEY_PLAY_TIMES));
        // GameEvent is static, so this proves that the newcomer's removal left the first manager's
        // subscription in place.
        GameEvent.LevelSelected?.Invoke(4);
        Assert.Equal(4, first.level);
    }

    [Fact]
    public void Quitting_writes_a_save_that_an_independent_reader_opens()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        // The amount comes first and the currency index second, hence 25 under the key
        // "currency-0" below.
        manager.UpdateCurrency(25, 0);
        m.rt.Shutdown();

        // Decrypts the file directly with the device id instead of loading it through the save
        // manager, so a mistake shared by its writing and reading would still show.
        var json = JsonNode.Parse(SaveFileCipher.Decrypt(File.ReadAllBytes(m.f.SavePath), TarnixFixture.DeviceId))!;
        Assert.Equal(TarnixFixture.DeviceId, (string?)json["_playerId"]);
        Assert.Contains(json["prefs"]!.AsArray(), p => (string?)p!["key"] == "currency-0" && (float)p["value"]! == 25f);
    }

    [Fact]
    public void The_shipped_settings_asset_loads_with_every_section()
    {
        using var cap = Log.Capture();
        var s = GameSettings.LoadAsset();
        Assert.NotNull(s);
        Assert.Empty(cap.Errors);
        Assert.Equal("Game", s!.gameSceneName);
        Assert.NotEmpty(s.gameCategory!);
        Assert.NotEmpty(s.currencies!);
        Assert.NotNull(s.shopItems);
        Assert.NotEmpty(s.dailyRewardSetting!.rewardCurrencies);
        Assert.Equal(8, s.spinWheelSetting!.rewardCurrencies.Length);
        Assert.NotNull(s.adsConfig?["adsDatas"]);
        Assert.NotNull(s.marketInfo?["marketId"]);
        Assert.NotNull(s.spreadConfig?["step"]);
        // The service addresses are built from makersServer, so changing the server in the asset
        // must move them too.
        Assert.Equal(s.makersServer + "/ads/update.php", s.adsHostEnUrl);
        Assert.Equal(s.makersServer + "/spread/update.php", s.spreadHostZhUrl);
        Assert.Equal(SaveFileCipher.Salt, s.GetSaveSalt());
    }

    [Fact]
    public void A_category_without_a_step_in_the_asset_gates_every_fifth_level()
    {
        // The JSON leaves out levelUnlockStep, so the class's own default of 5 has to survive
        // deserialization.
        var c = Bounce.Engine.Data.Json.Deserialize<CategoryInfo>("{\"categoryName\":\"x\"}");
        Assert.Equal(5, c.levelUnlockStep);
    }

    [Fact]
    public void A_repeated_switcher_is_reported_and_the_first_one_counts()
    {
        // The values differ on purpose: if the last entry won, the switch would read false.
        var s = ManagerFixture.Settings((SwitcherType.DEBUG, true), (SwitcherType.DEBUG, false));
        using var cap = Log.Capture();
        s.Init();
        Assert.Single(cap.Errors);
        Assert.True(s.IsSwitcherOn(SwitcherType.DEBUG));
    }
}
