/*
 * Checks the rules of the save data in memory, without files or a running framework. Values, items
 * and achievements are created with defaults when first asked for and returned as the same object
 * afterwards. The noAds flag is derived from three product values and then stays on, while the
 * player log counts claims and records ultra rewards.
 */
using Tarnix.GameSave;

namespace Tarnix.Tests.Save;

public class GameSaveTests
{
    [Fact]
    public void A_fresh_save_reads_noAds_false_and_keeps_the_three_product_values()
    {
        var save = new GameSave.GameSave();
        Assert.False(save.noAds);
        // The keys are compared after noAds was read, so entries created by that read are
        // included.
        Assert.Equal(new[] { "noads", "package1", "package2" }, save.prefDictionary.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(save.prefDictionary.Values, p => Assert.Equal(0f, p.value));
    }

    [Theory]
    [InlineData("noads")]
    [InlineData("package1")]
    [InlineData("package2")]
    public void A_product_value_of_exactly_one_switches_noAds_on_for_good(string key)
    {
        var save = new GameSave.GameSave();
        Assert.False(save.noAds);
        save.GetUserPref(key, 0).value = 1;
        Assert.True(save.noAds);
        Assert.True(save._noAds);
        // Once noAds was seen as true it is kept in _noAds, so setting the product value back to 0
        // does not bring adverts back.
        save.GetUserPref(key, 0).value = 0;
        Assert.True(save.noAds);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(1.0001f)]
    public void Other_product_values_leave_adverts_on(float value)
    {
        var save = new GameSave.GameSave();
        // Only exactly 1 counts: 2 would pass a test for "at least 1", and 1.0001 would pass one
        // with a loose tolerance.
        save.GetUserPref("package1", 0).value = value;
        Assert.False(save.noAds);
    }

    [Fact]
    public void GetUserPref_uses_the_default_only_when_it_creates_the_value()
    {
        var save = new GameSave.GameSave();
        Assert.Equal(5f, save.GetUserPref("missing", 5).value);
        // The first call created the entry with 5, so the default of 7 is ignored. Callers share
        // one object, and a change to its value is visible to them all.
        Assert.Equal(5f, save.GetUserPref("missing", 7).value);
        Assert.Same(save.GetUserPref("missing", 7), save.GetUserPref("missing", 1));
    }

    [Fact]
    public void A_new_item_state_has_the_defaults()
    {
        var item = new GameSave.GameSave().GetItemSave("new");
        Assert.Equal(("new", 1, true, false, false), (item.id, item.level, item.notable, item.active, item.unlocked));
        var ach = new GameSave.GameSave().GetAchievementSave("a");
        Assert.Equal((0, 0, 0), (ach.progress, ach.unlocks, ach.claims));
    }

    [Fact]
    public void Claims_count_up_and_record_the_ultra_rewards()
    {
        var log = new PlayerLog();
        Assert.False(log.hasClaimed);
        log.Claim();
        log.ClaimUltraRewardFromShop("hats", "red");
        log.ClaimUltraRewardFromCustomize(3);
        Assert.True(log.hasClaimed);
        // Each ultra reward counts as a claim too: one plain claim and two ultra rewards make 3,
        // but only the latter two enter the history.
        Assert.Equal(3, log.claimTimes);
        // The fields that do not apply hold fixed fillers: index -1 for a shop item, empty names
        // for a customize item.
        Assert.Collection(log.ultraRewardClaimHistories,
            h => Assert.Equal((true, "hats", "red", -1), (h.isShopItem, h.shopCategoryName, h.shopItemId, h.customizeItemIndex)),
            h => Assert.Equal((false, "", "", 3), (h.isShopItem, h.shopCategoryName, h.shopItemId, h.customizeItemIndex)));
    }
}
