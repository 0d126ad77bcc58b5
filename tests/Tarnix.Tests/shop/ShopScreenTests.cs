/*
 * Drives the shop screen through its buttons and checks the coins, item state, toasts and saved
 * JSON that follow. A test builds a ShopScreenRig, which starts the meta fixture, credits coins,
 * listens for toasts and then builds and instantiates the screen, so the screen wakes with a
 * running manager behind it. Clicks go straight to the button handlers, after which the shop and
 * preview controllers are read back from the live hierarchy. Currency 0 is the coin balance
 * throughout. The rig hooks a static event, so it must be disposed, which the tests do with a
 * using declaration.
 */
using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.Tests.Meta;
using Tarnix.UI;

namespace Tarnix.Tests.Shop;

/// <summary>The framework's shop screen over the meta fixture's shop (balls: red free, gold 100, power upgradable; trails: unlockables).</summary>
public sealed class ShopScreenRig : IDisposable
{
    public readonly MetaFixture f = new();
    public readonly List<string> toasts = new();
    /// <summary>
    /// Kept in a field so that Dispose takes off the same delegate that the constructor put on the
    /// static event.
    /// </summary>
    private readonly Action<string> _onToast;
    public GameObject screen = null!;

    /// <summary>
    /// The order of steps matters: the manager must be running before coins can be credited, and
    /// the toast listener is added after both, so toasts raised by the start-up itself are not
    /// recorded.
    /// </summary>
    public ShopScreenRig(int coins = 0, bool adverts = false)
    {
        if (adverts)
        {
            var settings = MetaFixture.Settings();
            settings.makersServer = "http://127.0.0.1:9";
            settings.adsChannel = "desktop";
            settings.adsConfig = Tarnix.Tests.Bridge.AdsSetup.Config(1, ("desktop", 1));
            // With both times at zero, the two frames that the video test runs are enough for the
            // test video to be ready, with no real waiting.
            settings.desktopHost = new Tarnix.Bridge.DesktopHostSettings { adLoadSeconds = 0f, rewardedVideoSeconds = 0f };
            f.m.Start(settings, Tarnix.Bridge.HostKind.Desktop);
        }
        else f.Start();
        // The amount is added to the balance, not set as the balance: 99 followed by a later 51
        // gives 150.
        if (coins != 0) f.manager.UpdateCurrency(coins, 0);
        _onToast = toasts.Add;
        GameEvent.ToastPoped += _onToast;
        var canvas = UiKit.CanvasTemplate("ShopCanvas");
        ShopScreen.Build(UiKit.Fill(canvas, "Shop"));
        screen = GameObject.Instantiate(canvas);
        f.Frames(1);
    }

    /// <summary>
    /// Looked up again on each access, so a test reads the live hierarchy; the result is asserted
    /// non-null, so a missing controller shows up as a null reference at its first use.
    /// </summary>
    public ShopController shop => screen.GetComponentInChildren<ShopController>()!;
    public PreviewController preview => screen.GetComponentInChildren<PreviewController>()!;
    /// <summary>
    /// Finds the button among the items listed now. Single throws when the id is not there, so a
    /// test has to click the right category first, as for "trail-pref" under "trails".
    /// </summary>
    public ItemController Button(string id) => shop.itemControllers.Single(c => c.item!.id == id);
    public string Toast(string key) => TarnixManager.localizationManager!.GetLocalizedValue(key);

    /// <summary>
    /// Calls the handler directly, with no mouse position or hit test, so these tests say nothing
    /// about where a button lies or what covers it.
    /// </summary>
    public static void Click(Button button) => button.OnPointerClick(new PointerEventData());

    public void Dispose()
    {
        // The event is static and would otherwise keep this rig's list alive and filling with the
        // toasts of later tests.
        GameEvent.ToastPoped -= _onToast;
        f.Dispose();
    }
}

public class ShopScreenTests
{
    [Theory]
    [InlineData("balls", "ball-gold")]
    [InlineData("trails", "trail-pref")]
    public void Clicking_a_locked_item_previews_it_and_leaves_it_locked_and_the_coins_untouched(string category, string id)
    {
        using var r = new ShopScreenRig(coins: 500);
        ShopScreenRig.Click(r.shop.categoryControllers.Single(c => c.category!.name == category).button!);
        var before = r.f.manager.GetCurrency(0);
        // Clicking an item moves the preview alone. The shop's currentItem stays on the item in
        // use, which is why the two are checked separately below.
        ShopScreenRig.Click(r.Button(id).button!);
        r.f.Frames(1);

        var item = r.f.Item<Item>(id);
        Assert.False(item.unlocked);
        Assert.False(item.active);
        Assert.Equal(before, r.f.manager.GetCurrency(0));
        Assert.Same(item, r.preview.item);
        Assert.NotSame(item, r.shop.currentItem);
        // The fragment depends on "active" directly following "id" in the saved JSON; a change in
        // the order of fields would let this check pass without testing anything.
        Assert.DoesNotContain($"\"id\":\"{id}\",\"active\":true", r.f.SavedJson());
    }

    [Fact]
    public void Unlock_charges_the_item_price_refuses_when_short_and_saves()
    {
        // One coin short of the gold ball's price of 100, so the first click on unlock has to be
        // refused with the balance kept at 99.
        using var r = new ShopScreenRig(coins: 99);
        ShopScreenRig.Click(r.Button("ball-gold").button!);
        Assert.Equal(UiKit.L("UNLOCK"), r.preview.buttonLabel!.text);
        Assert.Equal("100", r.preview.costLabel!.text);

        ShopScreenRig.Click(r.preview.button!);
        Assert.Equal(new[] { r.Toast(Constants.LOCALIZATION_KEY_NOT_ENOUGH_COIN) }, r.toasts);
        Assert.False(r.f.Item<Item>("ball-gold").unlocked);
        Assert.Equal(99, r.f.manager.GetCurrency(0));

        // 99 + 51 = 150 coins, and paying 100 leaves the 50 expected below. The preview stays on
        // the same item, so its button can simply be clicked again.
        r.f.manager.UpdateCurrency(51, 0);
        ShopScreenRig.Click(r.preview.button!);
        Assert.True(r.f.Item<Item>("ball-gold").unlocked);
        Assert.Equal(50, r.f.manager.GetCurrency(0));
        Assert.Equal(UiKit.L("ACTIVATE"), r.preview.buttonLabel!.text);
        var saved = r.f.SavedJson();
        // Unlocking does not activate: the saved entry has "unlocked" true and "active" still
        // false, and the same button now offers the second step.
        Assert.Contains("\"id\":\"ball-gold\",\"active\":false,\"level\":1,\"unlocked\":true", saved);
        Assert.Contains("\"key\":\"currency-0\",\"value\":50", saved);

        ShopScreenRig.Click(r.preview.button!); // activate: now it is the ball in use
        Assert.True(r.f.Item<Item>("ball-gold").active);
        Assert.False(r.f.Item<Item>("ball-red").active);
        Assert.Same(r.f.Item<Item>("ball-gold"), r.shop.currentItem);
        Assert.Equal(UiKit.L("ACTIVATED"), r.preview.buttonLabel!.text);
        Assert.False(r.preview.button!.interactable);
    }

    [Fact]
    public void Upgrade_charges_each_level_price_of_the_shop_manager_and_stops_when_short()
    {
        // Traced: 300 - 115 = 185 at level 1, 185 - 150 = 35 at level 2, and the 205 asked at
        // level 3 is more than 35, so the third click changes nothing but the toast list.
        using var r = new ShopScreenRig(coins: 300);
        var power = r.f.Item<ItemUpgradable>("ball-power");
        ShopScreenRig.Click(r.Button("ball-power").button!);
        Assert.Equal(1, power.level);
        Assert.Equal(UiKit.L("UPGRADE"), r.preview.buttonLabel!.text);

        foreach (var (price, left) in new[] { (115, 185), (150, 35) })
        {
            // The label is compared before the click, since a successful upgrade replaces it with
            // the price of the next level.
            Assert.Equal(price.ToString(CultureInfo.CurrentCulture), r.preview.costLabel!.text);
            ShopScreenRig.Click(r.preview.button!);
            Assert.Equal(left, r.f.manager.GetCurrency(0));
        }
        Assert.Equal(3, power.level);
        Assert.Equal("205", r.preview.costLabel!.text);
        ShopScreenRig.Click(r.preview.button!);
        Assert.Equal(3, power.level);
        Assert.Equal(35, r.f.manager.GetCurrency(0));
        Assert.Single(r.toasts);
        Assert.Contains("\"id\":\"ball-power\",\"active\":false,\"level\":3", r.f.SavedJson());
    }

    [Theory]
    [InlineData(200, 0, 1, false)]
    [InlineData(199, 199, 0, true)]
    public void A_random_unlock_costs_its_price_and_unlocks_one_item(int coins, int left, int unlockedMore, bool toast)
    {
        using var r = new ShopScreenRig(coins);
        // Counted first because some balls are unlocked from the start; the test compares the
        // difference, not an absolute number. The two cases sit on either side of the price: 200
        // coins pay for one item, 199 buy none.
        int before = r.f.Category("balls").items.Count(i => i.unlocked);
        r.shop.UnlockRandom();
        Assert.Equal(left, r.f.manager.GetCurrency(0));
        Assert.Equal(before + unlockedMore, r.f.Category("balls").items.Count(i => i.unlocked));
        Assert.Equal(toast ? new[] { r.Toast(Constants.LOCALIZATION_KEY_NOT_ENOUGH_COIN) } : Array.Empty<string>(), r.toasts);
    }

    [Fact]
    public void A_random_unlock_never_charges_for_items_that_unlock_on_a_condition()
    {
        // With 1000 coins the refusal cannot come from a lack of money. UnlockRandom works on the
        // listed category, so "trails" is selected first, and its locked items do not count as
        // something to buy.
        using var r = new ShopScreenRig(coins: 1000);
        ShopScreenRig.Click(r.shop.categoryControllers.Single(c => c.category!.name == "trails").button!);
        r.shop.UnlockRandom();
        Assert.Equal(1000, r.f.manager.GetCurrency(0));
        Assert.Equal(new[] { r.Toast(Constants.LOCALIZATION_KEY_ALL_ITEM_UNLOCKED) }, r.toasts);
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 0)]
    public void A_video_watched_to_the_end_pays_its_award_and_one_closed_early_says_so(bool toTheEnd, int coins)
    {
        using var r = new ShopScreenRig(adverts: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits on the wall clock, at most five seconds, for the advert set-up to be sent; the
        // sleep gives other threads time to work. Without an adverts manager the pattern does not
        // match and the loop ends at once.
        while (TarnixManager.adsManager is { initAdsSent: false } && clock.Elapsed.TotalSeconds < 5)
        {
            r.f.Frames(1);
            Thread.Sleep(1);
        }
        r.f.Frames(2); // the desktop host loads its test video
        ShopScreenRig.Click(r.shop.watchVideoButton!);
        // The cast holds because the rig was started with HostKind.Desktop when adverts are on.
        var host = (Tarnix.Bridge.DesktopHost)Tarnix.Bridge.HostBridge.activity!;
        Assert.NotNull(host.shownAd);
        if (toTheEnd) host.WatchToEnd(); else host.CloseAd();
        // The award or the toast is expected within two frames of the video's end, not inside the
        // host call itself.
        r.f.Frames(2);
        Assert.Equal(coins, r.f.manager.GetCurrency(0));
        if (toTheEnd) Assert.Contains("\"key\":\"currency-0\",\"value\":100", r.f.SavedJson());
        else Assert.Equal(new[] { r.Toast(Constants.LOCALIZATION_KEY_VIDEO_NOT_FINISH) }, r.toasts);
    }

    [Fact]
    public void Without_a_video_the_button_says_so_and_pays_nothing()
    {
        using var r = new ShopScreenRig();
        ShopScreenRig.Click(r.shop.watchVideoButton!);
        Assert.Equal(0, r.f.manager.GetCurrency(0));
        Assert.Equal(new[] { r.Toast(Constants.LOCALIZATION_KEY_NO_VIDEO) }, r.toasts);
    }

    [Fact]
    public void Reopening_keeps_one_button_per_category_and_the_category_listed()
    {
        using var r = new ShopScreenRig();
        var shop = r.shop;
        ShopScreenRig.Click(shop.categoryControllers[1].button!);
        // Hiding and showing runs the screen's enabling code again. If that code added buttons
        // without clearing the old ones, three rounds would leave 8 category buttons instead of 2.
        for (int i = 0; i < 3; i++)
        {
            shop.gameObject.SetActive(false);
            shop.gameObject.SetActive(true);
        }
        r.f.Frames(1);
        Assert.Equal(2, r.shop.categoryRoot!.childCount);
        Assert.Equal(2, r.shop.categoryControllers.Count);
        Assert.Equal("trails", r.shop.currentItemCategory!.name);
        Assert.True(r.shop.currentCategoryController!.selected);
        Assert.Same(r.shop.currentItemCategory, r.shop.currentCategoryController.category);
        Assert.Equal(3, r.shop.listRoot!.childCount);
        // Selecting "trails" must also have cleared the mark on the category that was selected at
        // first.
        Assert.Single(r.shop.categoryControllers, c => c.selected);
    }

    [Theory]
    [InlineData(",", "12,345")]
    [InlineData(" ", "12 345")]
    public void Prices_are_grouped_in_the_culture_of_the_device(string separator, string shown)
    {
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed; it keeps groups of three
        // digits, which turns 12345 into 12 and 345 around the separator.
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.NumberFormat.NumberGroupSeparator = separator;
        CultureInfo.CurrentCulture = device;
        try
        {
            using var r = new ShopScreenRig();
            // The price is changed before the click, because the click is what makes the preview
            // write its cost label.
            r.f.Item<ItemPurchasable>("ball-gold").cost = 12345;
            ShopScreenRig.Click(r.Button("ball-gold").button!);
            Assert.Equal(shown, r.preview.costLabel!.text);
            Assert.Equal(1f, r.preview.costGroup!.alpha);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
