/*
 * Exercises the store controller through StoreFixture, which supplies the store file, the captured
 * log and the achievements. Tests install a catalogue, open, buy, play or select products, and
 * then read the state back from the controller. Where saving matters, f.Restart ends the session
 * and a second InstallStore with new product objects has to recover the state from disk. Ids are
 * the link between the two sessions, so the catalogue must give the same ids both times.
 */
using Bounce.Engine.Storage;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Store;
using Bounce.Game.Tests.Store;

namespace Bounce.Game.Tests.TemplateKit;

public class StoreControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's store
    /// file or log.
    /// </summary>
    private readonly StoreFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// A product whose answers are set by the test and which counts its calls, so a test can tell a
    /// refused purchase (check false, buys stays 0) from a completed one.
    /// </summary>
    private sealed class Counting : StoreProduct
    {
        public int inits, buys;
        public bool check = true, active = true;
        public override void Init() => inits++;
        public override bool Check() => check;
        public override void Buy() => buys++;
        public override bool IsActive() => active;
    }

    /// <summary>
    /// Builds new product objects on each call, so nothing unlocked in one session can leak into
    /// the next through a shared instance. The order 0, 5, 7, 2 is deliberately unsorted for the
    /// list test.
    /// </summary>
    private static StoreProduct[] Catalogue() => new StoreProduct[]
    {
        new StoreSkinDefault { id = 0 },
        new StoreSkinAdsProduct { id = 5 },
        new StoreSkinShareProduct { id = 7 },
        new StoreSkinProduct { id = 2, achievementID = AchievementIds.Score100 },
    };

    [Fact]
    public void Every_product_is_initialised_once_when_the_controller_is_made()
    {
        f.InstallAchievements(StoreFixture.Best(AchievementIds.Score100, 100));
        var a = new Counting { id = 1 };
        var skin = new StoreSkinProduct { id = 2, achievementID = AchievementIds.Score100 };
        f.InstallStore(a, skin);
        Assert.Equal(1, a.inits);
        // Init looks the achievement up, so the achievements have to be installed before the
        // store.
        Assert.NotNull(skin.achievement);
    }

    [Fact]
    public void Opening_records_a_product_once_and_notifies_once()
    {
        var store = f.InstallStore(Catalogue());
        var bought = new List<int>();
        store.ProductBought += p => bought.Add(p.id);
        store.OpenProduct(0);
        store.OpenProduct(0);
        store.OpenProduct(42); // no such product
        Assert.Equal(new[] { 0 }, bought);
        Assert.True(store.IsBought(0));
        // The one warning belongs to the unknown id 42; opening 0 a second time is silent.
        Assert.Single(f.log.Warnings);
    }

    [Fact]
    public void Buying_asks_the_product_first()
    {
        var yes = new Counting { id = 1 };
        var no = new Counting { id = 2, check = false };
        var store = f.InstallStore(yes, no);
        var bought = new List<int>();
        store.ProductBought += p => bought.Add(p.id);
        Assert.True(store.BuyProduct(yes));
        Assert.False(store.BuyProduct(no));
        // The refused product's Buy is never reached, so a product can rely on Check having passed
        // before it is charged for.
        Assert.Equal((1, 0), (yes.buys, no.buys));
        Assert.Equal(new[] { 1 }, bought);
        Assert.False(store.IsBought(2));
    }

    [Fact]
    public void Lists_and_counts()
    {
        var hidden = new Counting { id = 9, active = false };
        var products = Catalogue().Append(hidden).ToArray();
        var store = f.InstallStore(products);
        // Active products keep catalogue order and leave out the hidden one, while the product
        // count below still includes it: 4 listed, 5 counted.
        Assert.Equal(new[] { 0, 5, 7, 2 }, store.GetActiveProducts().Select(p => p.id));
        Assert.Equal(5, store.GetProductsCount());
        // Only the default skin is open at first. Sharing then opens skin 7 without a purchase,
        // which takes the count from 1 to 2.
        Assert.Equal(1, store.GetOpenedProductsCount());
        ((StoreSkinShareProduct)store.GetProduct(7)!).Share();
        Assert.Equal(2, store.GetOpenedProductsCount());
        Assert.Null(store.GetProduct(3));
    }

    [Fact]
    public void A_repeated_id_is_left_out_with_an_error()
    {
        var store = f.InstallStore(new StoreSkinDefault { id = 0 }, new StoreSkinAdsProduct { id = 0 });
        Assert.Equal(1, store.GetProductsCount());
        // The first product with an id wins; the later one is dropped and not swapped in.
        Assert.IsType<StoreSkinDefault>(store.GetProduct(0));
        Assert.Single(f.log.Errors);
    }

    [Fact]
    public void Only_a_skins_first_play_advances_the_skins_played_achievements()
    {
        var m = f.InstallAchievements(StoreFixture.SkinsPlayed());
        var store = f.InstallStore(Catalogue());
        int State(int id) => ((AchievementProgress)m.GetAchievement(id)!).CurrentState;

        store.PlayProduct(0);
        store.PlayProduct(0);
        store.PlayProduct(5);
        // Three plays of two different skins: 0 counts once, its repeat adds nothing, and 5 counts
        // once, so the three achievements stand at 2.
        Assert.Equal(new[] { 2, 2, 2 }, new[] { State(AchievementIds.SkinsPlayed2), State(AchievementIds.SkinsPlayed4), State(AchievementIds.SkinsPlayed8) });

        // Achievement progress is saved explicitly here; without it the counts compared after the
        // restart would have nothing to continue from.
        m.Save();
        f.Restart();
        m = f.InstallAchievements(StoreFixture.SkinsPlayed());
        store = f.InstallStore(Catalogue());
        store.PlayProduct(5);
        Assert.True(store.IsPlayed(0));
        // Skin 5 was played before the restart. The state stays at 2 because the played ids came
        // back from the store file; had they been lost, this play would have counted again and
        // given 3.
        Assert.Equal(2, State(AchievementIds.SkinsPlayed2));
        store.PlayProduct(7);
        Assert.Equal(new[] { 3, 3, 3 }, new[] { State(AchievementIds.SkinsPlayed2), State(AchievementIds.SkinsPlayed4), State(AchievementIds.SkinsPlayed8) });
    }

    [Fact]
    public void Bought_ids_survive_a_restart_and_keep_view_and_share_skins_unlocked()
    {
        var store = f.InstallStore(Catalogue());
        var ads = (StoreSkinAdsProduct)store.GetProduct(5)!;
        // Three rewarded views unlock the ads skin, and BuyProduct then records its id.
        for (int i = 0; i < 3; i++) ads.OnRewardedView(null);
        store.BuyProduct(ads);
        var share = (StoreSkinShareProduct)store.GetProduct(7)!;
        share.Share();
        store.BuyProduct(share);

        f.Restart();
        store = f.InstallStore(Catalogue()); // fresh products, as after loading the assets again
        Assert.True(store.IsBought(5));
        Assert.True(store.GetProduct(5)!.IsOpened());
        Assert.True(store.GetProduct(7)!.IsOpened());
        // Skins 0, 5 and 7 are open; skin 2 stays locked because no achievement was earned for it.
        Assert.Equal(3, store.GetOpenedProductsCount());
    }

    [Theory]
    [InlineData("{ \"bought\": [0, ")]
    [InlineData("{\"bought\":null,\"played\":[0]}")]
    [InlineData("{\"bought\":[5],\"played\":null}")]
    [InlineData("{\"bought\":[null],\"played\":[0]}")]
    [InlineData("{\"bought\":[5,5],\"played\":[0]}")]
    [InlineData("{\"bought\":[5],\"played\":[1e39]}")]
    public void A_damaged_store_file_gives_one_warning_a_kept_copy_and_a_fresh_start(string content)
    {
        // The contents cover a cut-off file, null lists, a null entry, a repeated id and a number
        // too large for an int. Each makes the whole file count as damaged, so even a readable
        // bought list with 5 in it is not used.
        File.WriteAllText(f.StorePath, content);
        var store = f.InstallStore(Catalogue());
        Assert.Single(f.log.Warnings);
        Assert.False(store.IsBought(5));
        var kept = Assert.Single(KeptCopies.Of(f.StorePath));
        store.OpenProduct(0);
        f.Restart();
        Assert.True(f.InstallStore(Catalogue()).IsBought(0));
        // The copy must still hold the damaged text after a new store file has been saved beside
        // it.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Theory]
    [InlineData("{\"bought\":[5],\"played\":[0],\"viewsLeft\":{},\"shown\":[],\"newer\":{\"a\":[1]}}", false)]
    [InlineData("{\"bought\":[5],\"plbyed\":[0]}", true)] // a damaged name, or a member renamed: a copy as read
    public void Members_of_another_version_are_kept_and_written_back(string content, bool copy)
    {
        File.WriteAllText(f.StorePath, content);
        var store = f.InstallStore(Catalogue());
        Assert.Single(f.log.Warnings, w => w.Contains("does not know"));
        Assert.True(store.IsBought(5));
        Assert.Equal(copy ? 1 : 0, KeptCopies.Of(f.StorePath).Count);
        store.OpenProduct(0);
        f.Restart();
        Assert.True(f.InstallStore(Catalogue()).IsBought(0));
        // Cuts out the unknown members as text. The first cut starts after the bought list and
        // drops the closing brace, leaving "plbyed":[0] in the second case. In the first case that
        // remainder still begins with the known played list, so a second cut leaves the part from
        // "viewsLeft" on.
        var other = content[(content.IndexOf("],\"", StringComparison.Ordinal) + 2)..^1];
        if (!copy) other = other[(other.IndexOf("],\"", StringComparison.Ordinal) + 2)..];
        Assert.Contains(other.Replace(" ", ""), File.ReadAllText(f.StorePath).Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Theory]
    [InlineData(null, 0)]   // nothing stored
    [InlineData(7, 7)]
    [InlineData(99, 0)]     // no such skin: the starting one
    public void The_selected_skin_comes_from_the_stored_id(int? stored, int expected)
    {
        if (stored.HasValue) PlayerPrefs.SetInt(GameKeys.LastSkinId, stored.Value);
        var store = f.InstallStore(Catalogue());
        Assert.Equal(expected, store.GetSelectedProduct()!.id);
        // Only the stored id that matches no skin is worth a warning; having nothing stored is the
        // normal first start.
        Assert.Equal(stored == 99 ? 1 : 0, f.log.Warnings.Count());
    }

    [Fact]
    public void Selecting_equips_only_unlocked_skins()
    {
        var store = f.InstallStore(Catalogue());
        var equipped = new List<int>();
        store.SkinSelected += p => equipped.Add(p.id);
        Assert.False(store.SelectSkin(5)); // locked
        Assert.False(store.SelectSkin(3)); // unknown
        // GetInt falls back to 0, so this shows that neither refused id was stored.
        Assert.Equal(0, PlayerPrefs.GetInt(GameKeys.LastSkinId, 0));
        ((StoreSkinShareProduct)store.GetProduct(7)!).Share();
        Assert.True(store.SelectSkin(7));
        Assert.Equal(7, PlayerPrefs.GetInt(GameKeys.LastSkinId, 0));
        Assert.Equal(new[] { 7 }, equipped);
    }
}
