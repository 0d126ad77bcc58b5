/*
 * Checks the shop's rules without its screen: what items cost, when they unlock, which one is
 * active, when they carry a mark, and how a broken shop table is reported. Most tests start a
 * MetaFixture, set the coins through its manager, act on items fetched by id, and then read the
 * balance, the item state or the saved JSON. Restart is used where the state has to come back from
 * the save.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.Tests.Meta;

namespace Tarnix.Tests.Shop;

public class ShopManagerTests
{
    /// <summary>
    /// The first three rows fit basePrice + scaleFactor × level² + growAmount × level: level 3
    /// gives 100 + 90 + 15 = 205.
    /// </summary>
    [Theory]
    [InlineData(1, 115)]
    [InlineData(2, 150)]
    [InlineData(3, 205)]
    [InlineData(10_000, ItemUpgradable.MaxCost)]        // 1e9 + 50 100: past the cap
    [InlineData(int.MaxValue, ItemUpgradable.MaxCost)] // the float formula overflows an int here
    public void Upgrade_costs_follow_the_level_and_stop_at_the_cap(int level, int cost)
    {
        var item = new ItemUpgradable { id = "u", basePrice = 100, scaleFactor = 10, growAmount = 5, save = new() { level = level } };
        Assert.Equal(cost, item.cost);
    }

    [Fact]
    public void Start_up_activates_the_default_item_of_a_category_with_none_active_and_writes_the_save()
    {
        using var f = new MetaFixture();
        f.Start();
        var red = f.Item<Item>("ball-red");
        Assert.True(red.active);
        Assert.True(red.unlocked);
        Assert.False(red.save!.notable);
        Assert.Equal("balls", red.category);
        // The saved JSON is checked as well as the objects, since the choice made at start-up must
        // already be written without any action by the player.
        Assert.Contains("\"id\":\"ball-red\",\"active\":true", f.SavedJson());
        Assert.Same(red, f.shop.FindActiveItem("balls"));
        Assert.Null(f.shop.FindActiveItem("no-such-category"));
    }

    [Fact]
    public void A_category_with_an_active_item_keeps_it_over_its_default_and_the_choice_survives_a_restart()
    {
        using var f = new MetaFixture();
        f.Start();
        f.manager.UpdateCurrency(300, 0);
        var gold = f.Item<ItemPurchasable>("ball-gold");
        Assert.True(gold.Purchase());
        gold.Activate();
        // Activating gold also switches red off, so the category keeps one active item.
        Assert.False(f.Item<Item>("ball-red").active);

        f.Restart();
        // Looked up again by id, since the state must now come from the save and not from the item
        // held before the restart.
        Assert.Same(f.Item<Item>("ball-gold"), f.shop.FindActiveItem("balls"));
        Assert.False(f.Item<Item>("ball-red").active);
        // The 300 coins less the price of 100, which shows that the spending was saved along with
        // the item.
        Assert.Equal(200, f.manager.GetCurrency(0));
    }

    [Fact]
    public void Buying_needs_the_price_spends_it_once_and_the_locked_item_is_marked_while_affordable()
    {
        using var f = new MetaFixture();
        f.Start();
        var gold = f.Item<ItemPurchasable>("ball-gold");
        // One coin short of the price of 100; the single coin added below makes the balance equal
        // to the price, which is enough.
        f.manager.UpdateCurrency(99, 0);
        Assert.False(gold.notable);
        Assert.False(gold.Purchase());
        Assert.Equal(99, f.manager.GetCurrency(0));

        f.manager.UpdateCurrency(1, 0);
        Assert.True(gold.notable);
        Assert.True(gold.Purchase());
        Assert.True(gold.unlocked);
        Assert.Equal(0, f.manager.GetCurrency(0));
        Assert.True(gold.notable); // bought but not yet used: its own new-item mark
        gold.Activate();
        Assert.False(gold.notable);
    }

    [Fact]
    public void An_upgradable_item_is_always_unlocked_marked_exactly_while_affordable_and_upgrades_for_its_cost()
    {
        using var f = new MetaFixture();
        f.Start();
        var power = f.Item<ItemUpgradable>("ball-power");
        Assert.True(power.unlocked);
        f.manager.UpdateCurrency(200, 0);
        Assert.True(power.notable);
        int updates = 0;
        // Kept in a variable so the finally block removes the same delegate; the event is static
        // and would otherwise go on calling it after this test.
        Action<Item> onUpdate = _ => updates++;
        Item.ItemUpdated += onUpdate;
        try
        {
            Assert.True(power.Upgrade());
            Assert.Equal(2, power.level);
            // 200 coins less the level 1 cost of 115 leave 85. The next cost is 150, so the mark
            // goes out, the second Upgrade is refused, and the refusal raises no further update.
            Assert.Equal(85, f.manager.GetCurrency(0));
            Assert.Equal(150, power.cost);
            Assert.False(power.notable);
            Assert.False(power.Upgrade());
            Assert.Equal(1, updates);
        }
        finally { Item.ItemUpdated -= onUpdate; }
        f.Restart();
        Assert.Equal(2, f.Item<ItemUpgradable>("ball-power").level);
    }

    [Fact]
    public void An_item_at_the_highest_level_cannot_upgrade_further()
    {
        using var f = new MetaFixture();
        f.Start();
        var power = f.Item<ItemUpgradable>("ball-power");
        power.save!.level = int.MaxValue;
        // The balance equals the highest possible cost, so a lack of coins cannot be the reason
        // for the refusal; the level has no higher int to go to.
        f.manager.UpdateCurrency(ItemUpgradable.MaxCost, 0);
        Assert.False(power.Upgrade());
        Assert.Equal(int.MaxValue, power.level);
        Assert.Equal(ItemUpgradable.MaxCost, f.manager.GetCurrency(0));
    }

    /// <summary>
    /// The rows stand on both sides of each condition: 3 stars stay locked and 3.5 unlock, two
    /// logins stay locked and three unlock. Nothing is bought; the unlocked state is read straight
    /// after the value changes.
    /// </summary>
    [Theory]
    [InlineData("trail-pref", 3f, 0, false)]
    [InlineData("trail-pref", 3.5f, 0, true)]
    [InlineData("trail-logins", 0f, 2, false)]
    [InlineData("trail-logins", 0f, 3, true)]
    public void Unlockable_items_follow_their_condition(string id, float prefValue, int logins, bool unlocked)
    {
        using var f = new MetaFixture();
        f.Start();
        TarnixManager.gameSaveManager!.GetUserPref("stars-won", 0f).value = prefValue;
        // A row with 0 logins leaves the count as start-up set it.
        if (logins > 0) TarnixManager.gameSaveManager.GetPlayerLog().logTimes = logins;
        Assert.Equal(unlocked, f.Item<Item>(id).unlocked);
    }

    [Fact]
    public void The_first_locked_item_is_found_in_order_and_SetActive_on_a_locked_item_unlocks_it()
    {
        using var f = new MetaFixture();
        f.Start();
        // Skips ball-power, because an upgradable item counts as unlocked. Once gold is unlocked
        // the balls have no locked item left, so the search moves on to the trails.
        Assert.Equal("ball-gold", f.shop.FindFirstLockedItem()!.id);
        f.Item<Item>("ball-gold").SetActive(true, false);
        Assert.True(f.Item<Item>("ball-gold").unlocked);
        Assert.Equal("trail-pref", f.shop.FindFirstLockedItem()!.id);
    }

    [Fact]
    public void Prices_need_the_framework_manager()
    {
        // The cost of 0 rules out a lack of coins as the reason for the refusal, and no fixture is
        // started, so there is no manager to ask.
        var item = new ItemPurchasable { id = "p", cost = 0, save = new("p") };
        Assert.False(item.EnoughCurrency());
        Assert.False(item.Purchase());
    }

    [Theory]
    [InlineData("""[ { "name": "hats" }, { "name": "hats" } ]""", "the category \"hats\" is listed twice")]
    [InlineData("""[ { "name": "hats", "items": [ { "kind": "rented", "id": "x" } ] } ]""", "unknown kind \"rented\"")]
    [InlineData("""[ { "name": "hats", "items": [ { "kind": "purchasable" } ] } ]""", "has no id")]
    [InlineData("""[ { "name": "hats", "items": [ { "kind": "purchasable", "id": "x", "cost": "ten" } ] } ]""", "cannot be read")]
    public void A_broken_shop_table_is_a_load_error_that_names_the_fault(string json, string message)
    {
        Assert.False(ShopCatalog.TryLoad((JsonArray)JsonNode.Parse(json)!, out _, out var error));
        Assert.Contains(message, error);

        // The same table now goes through a real start: the message has to reach the log, and the
        // shop stays empty instead of keeping entries that came before the fault, such as the
        // first "hats".
        using var f = new MetaFixture();
        using var cap = Log.Capture();
        f.Start(MetaFixture.Settings((JsonArray)JsonNode.Parse(json)!));
        Assert.Contains(cap.Errors, e => e.Contains(message));
        Assert.Empty(f.shop.shopItems);
        Assert.Null(f.shop.FindFirstLockedItem());
    }
}
