/*
 * Checks the game manager's rules for feature switches, level progress and gates, currency, pop-up
 * screens, notifications and no-ads time. Nearly all tests build a ManagerFixture, adjust the
 * settings object, start a manager from it, then act on the manager or raise a GameEvent and
 * assert on the outcome. Settings have to be complete before Start, while save records reached
 * through the static TarnixManager.gameSaveManager are changed after it. Handlers put on static
 * events are removed in finally blocks, since they would otherwise outlive the test and count
 * changes made by others.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.GameSave;
using Tarnix.Localization;
using Tarnix.Manager;

namespace Tarnix.Tests.Manager;

public class TarnixManagerTests
{
    /// <summary>
    /// Each row gives the feature, its switch, a content label and the expected answer. The test
    /// compares labels literally: "no tables" and the empty label match no branch, so those rows
    /// run on the fixture's default settings. RATE has no content to look for, so its switch alone
    /// decides.
    /// </summary>
    public static TheoryData<SwitcherType, bool, string, bool> IsOnCases => new()
    {
        { SwitcherType.SHOP, true, "no shop items", false },
        { SwitcherType.SHOP, true, "shop items", true },
        { SwitcherType.SHOP, false, "shop items", false },
        { SwitcherType.DAILY_REWARD, true, "empty tables", false },
        { SwitcherType.DAILY_REWARD, true, "no tables", false },
        { SwitcherType.DAILY_REWARD, true, "tables", true },
        { SwitcherType.SPIN_WHEEL, true, "empty tables", false },
        { SwitcherType.SPIN_WHEEL, true, "tables", true },
        { SwitcherType.SPIN_WHEEL, false, "tables", false },
        { SwitcherType.RATE, true, "", true },
        { SwitcherType.RATE, false, "", false },
    };

    [Theory]
    [MemberData(nameof(IsOnCases))]
    public void IsOn_needs_the_switch_and_for_some_features_their_content(SwitcherType type, bool switchOn, string content, bool expected)
    {
        using var m = new ManagerFixture();
        var s = ManagerFixture.Settings((type, switchOn));
        if (content == "shop items") s.shopItems = new JsonArray(new JsonObject());
        if (content == "no shop items") s.shopItems = new JsonArray();
        // Both settings objects exist here but name no rewards, which must count the same as
        // having no settings at all. Both are filled so that one label serves the daily reward and
        // the spin wheel.
        if (content == "empty tables") { s.dailyRewardSetting = new DailyReward(); s.spinWheelSetting = new SpinWheel(); }
        if (content == "tables")
        {
            s.dailyRewardSetting = new DailyReward { rewardCurrencies = new[] { new RewardCurrency { count = 1 } } };
            s.spinWheelSetting = new SpinWheel { rewardCurrencies = new[] { new SpinRewardCurrency { count = 1, weight = 1 } } };
        }
        var manager = m.Start(s);
        Assert.Equal(expected, manager.IsOn(type));
        Assert.False(manager.IsOn(SwitcherType.LEADERBOARD)); // not listed at all
    }

    /// <summary>
    /// The minus sign of a negative number stays next to the separator, so category -1 and level
    /// -20 give "level-" + "-1" + "-" + "-20". The names double as save keys, so a changed format
    /// would lose stored results.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "level-0-3")]
    [InlineData(12, 0, "level-12-0")]
    [InlineData(-1, -20, "level--1--20")]
    public void Level_names_use_plain_decimal_numbers(int category, int level, string expected)
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        Assert.Equal(expected, manager.GetLevelName(category, level));
        // The parameterless calls read these two fields, so the selection has to be set first. A
        // level without a stored result still yields a record, with the value -1.
        manager.category = category; manager.level = level;
        Assert.Equal(expected, manager.GetCurrentLevelName());
        Assert.Equal(-1f, manager.GetCurrentLevelSave()!.value);
    }

    [Fact]
    public void CompleteLevel_writes_the_save_only_when_the_result_improves()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        // Counts announced saves through a named local function, because the same delegate must be
        // handed to both += and -=.
        int saves = 0;
        void Count() => saves++;
        GameSaveManager.OnDataSaved += Count;
        try
        {
            manager.level = 2;
            // The first result of 1 beats the initial -1 and is written. The second is equal and
            // the third lower, so neither may cause a write nor replace the stored 1. Category
            // stays at 0, which makes the key "level-0-2".
            manager.CompleteLevel(1);
            manager.CompleteLevel(1);
            manager.CompleteLevel(0);
            // Draining has to come before the tick: a tick taken while the write is still pending
            // would have nothing to announce, and the count would stay 0.
            Bounce.Engine.Storage.BackgroundWriter.Shared.Drain();
            m.rt.Tick(1f / 60f); // the write is announced on the main thread
        }
        finally { GameSaveManager.OnDataSaved -= Count; }
        Assert.Equal(1, saves);
        Assert.Equal(1f, TarnixManager.gameSaveManager!.GetUserPref("level-0-2", -1).value);
    }

    /// <summary>
    /// With the counter at 1, gate 5 is open (5 / 5 = 1), while gates 10 (2) and 15 (3) lie beyond
    /// it. Level 0 is not a gate, and 11 reads as unlocked although it comes after the closed gate
    /// 10: the answer concerns the level asked about, not the path to it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(15, true)]
    public void Every_fifth_level_is_a_gate_opened_by_the_unlock_counter(int level, bool locked)
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        // The counter of opened gates is kept per category in the live save, under "category-" and
        // the category index. Changing it after Start works because the lock is worked out when
        // asked for.
        TarnixManager.gameSaveManager!.GetUserPref("category-0", 0).value = 1;
        Assert.Equal(locked, manager.IsLevelLocked(level));
    }

    [Fact]
    public void Without_a_step_no_level_is_locked()
    {
        using var m = new ManagerFixture();
        var s = ManagerFixture.Settings();
        // Zero means no gates and must not reach a division or remainder. Levels 5 and 10 are the
        // telling ones: the counter is left alone here, so a step of five would lock both.
        s.gameCategory![0].levelUnlockStep = 0;
        var manager = m.Start(s);
        Assert.False(manager.IsLevelLocked(5));
        Assert.False(manager.IsLevelLocked(10));
    }

    [Fact]
    public void FindNextLevel_stops_at_the_first_unfinished_level_or_the_very_last()
    {
        using var m = new ManagerFixture();
        var s = ManagerFixture.Settings();
        // Two categories of different length, two levels and three, so the search has to cross a
        // category border and use the second length for the end.
        s.gameCategory = new[]
        {
            new CategoryInfo { levelObjects = new[] { "a", "b" } },
            new CategoryInfo { levelObjects = new[] { "c", "d", "e" } },
        };
        var manager = m.Start(s);
        var save = TarnixManager.gameSaveManager!;
        save.GetUserPref("level-0-0", -1).value = 1;
        save.GetUserPref("level-0-1", -1).value = 1;
        save.GetUserPref("level-1-0", -1).value = 1;
        // Half a result is not a finished level; the search passes over levels with the value 1.
        save.GetUserPref("level-1-1", -1).value = 0.5f;

        // The search walks past 0-0, 0-1 and 1-0, then stops at 1-1 with its 0.5.
        manager.FindNextLevel();
        Assert.Equal((1, 1), (manager.category, manager.level));

        save.GetUserPref("level-1-1", -1).value = 1;
        save.GetUserPref("level-1-2", -1).value = 1;
        // With all five levels finished there is nothing left to find, so the selection rests on
        // the last level, 1-2, instead of running past the end.
        manager.FindNextLevel();
        Assert.Equal((1, 2), (manager.category, manager.level));
        Assert.False(manager.HasNextLevel());
        // HasNextLevel goes by position, not progress: from 1-1 there is a next level even though
        // 1-2 is already finished.
        manager.level = 1;
        Assert.True(manager.HasNextLevel());
    }

    [Fact]
    public void Currency_changes_raise_the_truncated_balance_and_stay_in_the_live_save()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        var raised = new List<(int balance, int index)>();
        // The event passes the new balance first and the currency index second, matching the order
        // of amount and index in UpdateCurrency.
        void OnUpdated(int b, int i) => raised.Add((b, i));
        GameEvent.CurrencyUpdated += OnUpdated;
        try
        {
            manager.UpdateCurrency(10, 1);
            manager.ConsumeCurrency(3, 1);
            // Written straight into the record to get a negative fraction. The cut is towards
            // zero, so -2.5 becomes -2, where rounding down would give -3. The following change of
            // 0 still raises the event.
            TarnixManager.gameSaveManager!.GetUserPref("currency-0", 0).value = -2.5f;
            manager.UpdateCurrency(0, 0);
        }
        finally { GameEvent.CurrencyUpdated -= OnUpdated; }
        Assert.Equal(new[] { (10, 1), (7, 1), (-2, 0) }, raised);
        Assert.Equal(7, manager.GetCurrency(1));
        Assert.Equal(-2, manager.GetCurrency(0));
        // Currency changes alone touch the records in memory; no file appears until something asks
        // for a save.
        Assert.False(File.Exists(m.f.SavePath));
    }

    [Fact]
    public void A_confirmation_opens_once_and_its_answer_applies_before_the_callback()
    {
        using var m = new ManagerFixture();
        // The lookups below find TestConfirmScreen, so this template, registered before Start, is
        // still the one in use after start-up.
        ScreenTemplates.Register("confirm", ManagerFixture.Template<TestConfirmScreen>("Confirm"));
        var manager = m.Start(ManagerFixture.Settings());

        var answers = new List<string>();
        // The text is built when the callback runs, so the 900 in it proves the timer was raised
        // before the caller heard the answer.
        manager.ConfirmRemoveAds(ok => answers.Add($"first {ok} {manager.noAdsTimer}"));
        // A request made while a dialog is open is dropped together with its callback, which is
        // why "ignored" must not turn up in the answers.
        manager.ConfirmUnlockLevel(ok => answers.Add("ignored"));
        var screens = manager.UICanvas!.gameObject.GetComponentsInChildren<TestConfirmScreen>();
        var screen = Assert.Single(screens);
        Assert.True(manager.isConfirmScreenShowing);

        screen.callback!(true);
        Assert.Equal(new[] { "first True 900" }, answers);
        Assert.False(manager.isConfirmScreenShowing);

        // A timer run down to -0.01 starts again at exactly 900, not at 899.99. When time is left
        // the new grant is added to it, so the next yes gives 900 + 900 = 1800.
        manager.noAdsTimer = -0.01f;
        manager.ConfirmRemoveAds(null);
        // The test dialog does not remove itself when answered, so older ones stay under the
        // canvas and the last match is the newest.
        manager.UICanvas!.gameObject.GetComponentsInChildren<TestConfirmScreen>()[^1].callback!(true);
        Assert.Equal(900f, manager.noAdsTimer);
        manager.ConfirmRemoveAds(null);
        manager.UICanvas!.gameObject.GetComponentsInChildren<TestConfirmScreen>()[^1].callback!(true);
        Assert.Equal(1800f, manager.noAdsTimer);

        // The counter starts at 0, so gate 5 is closed. A no leaves it closed; a yes opens it
        // before the assertion reads it.
        Assert.True(manager.IsLevelLocked(5));
        manager.ConfirmUnlockLevel(null);
        manager.UICanvas!.gameObject.GetComponentsInChildren<TestConfirmScreen>()[^1].callback!(false);
        Assert.True(manager.IsLevelLocked(5));
        manager.ConfirmUnlockLevel(ok => answers.Add($"unlock {ok}"));
        manager.UICanvas!.gameObject.GetComponentsInChildren<TestConfirmScreen>()[^1].callback!(true);
        Assert.False(manager.IsLevelLocked(5));
        Assert.Equal("unlock True", answers[^1]);
    }

    [Fact]
    public void A_missing_template_is_reported_and_keeps_that_screen_closed()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        ScreenTemplates.Unregister("confirm"); // the framework's own dialog went in at start-up
        // Capturing begins after start-up so that the single expected error can come from the two
        // calls below and nothing earlier.
        using var cap = Log.Capture();
        bool called = false;
        // The first call reports the missing template and leaves the showing flag set. That flag
        // stops the second call before it looks for the template again, so there is one error, not
        // two, and neither callback runs.
        manager.ConfirmSpinWheel(_ => called = true);
        manager.ConfirmSpinWheel(_ => called = true);
        Assert.Single(cap.Errors);
        Assert.True(manager.isConfirmScreenShowing);
        Assert.False(called);
    }

    [Fact]
    public void Screens_open_one_at_a_time_until_they_report_ScreenDismissed()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        // After start-up, which registers the framework's own screens under these names.
        ScreenTemplates.Register("daily", ManagerFixture.Template<TestDailyRewardScreen>("Daily"));
        ScreenTemplates.Register("reward", ManagerFixture.Template<FancyRewardScreen>("Reward"));
        ScreenTemplates.Register("wheel", ManagerFixture.Template<TestSpinWheelScreen>("Wheel"));
        ScreenTemplates.Register("tutorial", ManagerFixture.Template<TestTutorialScreen>("Tutorial"));

        // The second call finds the screen already showing and does nothing, hence one instance,
        // opened once.
        manager.ShowDailyReward(null);
        manager.ShowDailyReward(null);
        var daily = Assert.Single(manager.UICanvas!.gameObject.GetComponentsInChildren<TestDailyRewardScreen>());
        Assert.Equal(1, daily.opened);
        daily.Close(); // sends "ScreenDismissed" up to the manager
        Assert.False(manager.isDailyRewardShowing);

        // The second request differs in kind and count, so had it got through, the text would read
        // "item 2" instead of "currency 1 5".
        manager.ShowRewardScreen(currencyIndex: 1, count: 5, callback: null);
        manager.ShowRewardScreen(null, 2, null);
        var reward = Assert.Single(manager.UICanvas!.gameObject.GetComponentsInChildren<FancyRewardScreen>());
        Assert.Equal("currency 1 5", reward.shown);
        // A dismissal is matched against the open screen. A foreign object or null must leave the
        // flag set, or a stray message would let a second screen open over the first.
        manager.ScreenDismissed(new GameObject("unrelated"));
        manager.ScreenDismissed(null);
        Assert.True(manager.isRewardScreenShowing);
        // Dismissal accepts the screen's game object here and its component further down; the
        // daily screen's message also passes a component.
        manager.ScreenDismissed(reward.gameObject);
        Assert.False(manager.isRewardScreenShowing);
        manager.ShowRewardScreen(null, 2, null);
        // With a null item, icon and preview arrive as the same reference, which the test screen
        // prints as True.
        Assert.Equal("item 2 True", manager.UICanvas!.gameObject.GetComponentsInChildren<FancyRewardScreen>()[^1].shown);

        manager.ShowSpinWheel(null);
        Assert.True(manager.isSpinWheelShowing);
        manager.ScreenDismissed(manager.UICanvas!.GetComponentInChildren<TestSpinWheelScreen>());
        Assert.False(manager.isSpinWheelShowing);

        Assert.False(manager.hasTutorialShown);
        manager.ShowTutorial(null);
        Assert.True(manager.hasTutorialShown);
        Assert.True(manager.isTutorialShowing);
        // The tutorial test screen derives from the confirm one and so fits both interfaces.
        // Opening it must not set the confirm flag.
        Assert.False(manager.isConfirmScreenShowing);
        manager.ScreenDismissed(manager.UICanvas!.GetComponentInChildren<TestTutorialScreen>());
        Assert.False(manager.isTutorialShowing);
        // The tutorial mark goes to PlayerPrefs, apart from the game save.
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.PREF_KEY_TUTORIAL_SHOWN));
    }

    [Fact]
    public void Notifications_are_offered_at_most_once_per_run()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());

        // Reading these properties has an effect: a true answer uses up the offer for this run, so
        // two reads in a row differ.
        Assert.True(manager.canNotifyDailyReward);
        Assert.False(manager.canNotifyDailyReward);

        // A refusal for lack of keys does not use up the offer. Once currency 1 holds a key, the
        // next read is true.
        Assert.False(manager.canNotifySpinWheel);
        Assert.False(manager.hasNotifySpinWheelKeys);
        manager.UpdateCurrency(1, 1);
        Assert.True(manager.hasNotifySpinWheelKeys);
        Assert.True(manager.canNotifySpinWheel);
        Assert.False(manager.canNotifySpinWheel);

        // A running timer refuses without spending the offer, and 0 then grants it. The offer is
        // spent by the last read, which alone is enough for its false.
        manager.noAdsTimer = 10;
        Assert.False(manager.canNotifyRemoveAds);
        manager.noAdsTimer = 0;
        Assert.True(manager.canNotifyRemoveAds);
        manager.noAdsTimer = -1;
        Assert.False(manager.canNotifyRemoveAds);
    }

    [Fact]
    public void A_claimed_day_or_no_ads_suppress_their_notifications()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        // The claim comes before any read of canNotifyDailyReward, because an earlier true would
        // itself explain the false asserted below.
        TarnixManager.gameSaveManager!.GetPlayerLog().Claim();
        Assert.True(manager.hasDailyRewardClaimed);
        Assert.False(manager.canNotifyDailyReward);
        TarnixManager.gameSaveManager.GetUserPref("noads", 0).value = 1;
        Assert.True(manager.noAds);
        Assert.False(manager.canNotifyRemoveAds);
    }

    [Fact]
    public void No_ads_time_runs_down_by_physics_steps_and_stops_with_game_time()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        manager.noAdsTimer = 1f;
        // Ten ticks of 0.02 take 0.2 off the starting 1. The comparison uses four decimals to
        // absorb float error.
        for (int i = 0; i < 10; i++) m.rt.Tick(0.02f);
        Assert.Equal(0.8f, manager.noAdsTimer, 4);

        // Time scale is global state; it goes back to 1 for the countdown below and for whatever
        // runs later.
        Time.timeScale = 0f;
        m.rt.Advance(1f);
        Assert.Equal(0.8f, manager.noAdsTimer, 4);
        Time.timeScale = 1f;

        // Two steps lead from 0.03 to 0.01 to -0.01. Without the stop, the five ticks would reach
        // -0.07.
        manager.noAdsTimer = 0.03f;
        for (int i = 0; i < 5; i++) m.rt.Tick(0.02f);
        Assert.Equal(-0.01f, manager.noAdsTimer, 4); // stops once at or below zero
    }

    [Fact]
    public void Level_events_move_the_selection_and_report_missions()
    {
        using var m = new ManagerFixture();
        var manager = m.Start(ManagerFixture.Settings());
        // Raised through the static delegates, as game code would, with the selection first: the
        // mission name is built from the category and level set at that moment.
        GameEvent.CategorySelected?.Invoke(2);
        GameEvent.LevelSelected?.Invoke(7);
        GameEvent.LevelBegin?.Invoke();
        GameEvent.LevelComplete?.Invoke();
        GameEvent.LevelFail?.Invoke("fell");
        Assert.Equal((2, 7), (manager.category, manager.level));
        var calls = ((TestAnalytics)TarnixManager.analyticsManager!).calls;
        // One call was recorded before these events, so it is skipped.
        Assert.Equal(new[] { "begin level-2-7", "complete level-2-7", "fail level-2-7 fell" }, calls.Skip(1));

        // Disabling must take the manager off the static events; a handler left behind would keep
        // a dead manager reacting.
        manager.enabled = false;
        Assert.Null(GameEvent.LevelSelected);
        Assert.Null(GameEvent.LevelFail);
    }

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, true, "zh")]
    [InlineData(true, false, "en")]
    public void Service_addresses_follow_the_language_of_the_localisation_service(bool withLocalisation, bool chinese, string expected)
    {
        using var m = new ManagerFixture();
        var s = ManagerFixture.Settings();
        var manager = m.Start(s, beforeStart: mgr =>
        {
            Assert.Equal("", mgr.adsHostUrl); // before the start step found the localisation service
            var localization = mgr.GetComponentInChildren<LocalizationManager>(includeInactive: true)!;
            // The service is either given a language or destroyed before the start step looks for
            // it. Without it both addresses stay empty. The codes "zh" and "en" merely tell the
            // test to expect an address.
            if (withLocalisation) localization.defaultyLanguage = chinese ? Language.CHINESE : Language.ENGLISH;
            else Component.Destroy(localization);
        });
        // One base address serves both languages.
        var want = expected == "" ? "" : s.makersServer + "/ads/update.php";
        Assert.Equal(want, manager.adsHostUrl);
        Assert.Equal(expected == "" ? "" : s.makersServer + "/spread/update.php", manager.spreadHostUrl);
    }

    [Fact]
    public void Log_lines_need_the_DEBUG_switch_but_errors_always_show()
    {
        using var m = new ManagerFixture();
        // DEBUG is listed but off, which silences Log and leaves LogError untouched.
        var manager = m.Start(ManagerFixture.Settings((SwitcherType.DEBUG, false)));
        using var cap = Log.Capture();
        manager.Log("quiet");
        manager.LogError("loud");
        Assert.False(cap.Contains("quiet"));
        Assert.Contains("loud", cap.Errors);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void GameSwitcher_shows_its_object_by_the_switch(bool on, bool active)
    {
        using var m = new ManagerFixture();
        m.Start(ManagerFixture.Settings((SwitcherType.RATE, on)));
        var go = new GameObject("RateButton");
        // The type is assigned after AddComponent has returned, so the switcher cannot act on it
        // before the following tick.
        go.AddComponent<GameSwitcher>().type = SwitcherType.RATE;
        m.rt.Tick(1f / 60f);
        Assert.Equal(active, go.activeSelf);
    }

    [Fact]
    public void GameSwitcher_without_a_manager_leaves_its_object_alone()
    {
        // This fixture brings up the runtime without a manager. With no switch to ask, the object
        // must stay active rather than vanish.
        using var f = new TarnixFixture();
        var go = new GameObject("RateButton");
        go.AddComponent<GameSwitcher>().type = SwitcherType.RATE;
        f.rt.Tick(1f / 60f);
        Assert.True(go.activeSelf);
    }
}
