/*
 * Tests the store page against a fixed shop of six skins: tile order, highlighting, equipping,
 * unlocking by videos or sharing, saving, and the tile pictures. Shop installs achievements and
 * products before the scene loads, OpenStore clicks through from the main page, and Tile finds a
 * tile by product id because the page sorts its tiles. MenuRig.Restart runs Shop again with the
 * same starting values, so progress that differs from them afterwards has come from the saved
 * data.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Bounce.Engine.Storage;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

public sealed class StorePageTests
{
    /// <summary>
    /// The ids follow the authored order, so among tiles of equal progress the lower id comes
    /// first. The store files written as text below name Videos by its id, 1.
    /// </summary>
    private const int Classic = 0, Videos = 1, Shared = 2, Medal = 3, MoreVideos = 4, Crate = 5;
    private const int MedalAchievement = 50;

    /// <summary>
    /// Fills in the fields that the skins share and returns the same product under its own type, so
    /// a product can be made right inside an argument list.
    /// </summary>
    private static T Skin<T>(T p, int id, string name) where T : StoreProduct
    {
        p.id = id;
        p.productName = name;
        p.skinTemplate = GameObject.CreateTemplate(name + " Model");
        return p;
    }

    /// <summary>
    /// Authored order: classic, videos (3 views), shared, medal (achievement half done), more videos
    /// (4 views, one seen), crate (always open).
    /// </summary>
    private static void Shop(MenuRig r, int viewsSeenOfMoreVideos = 1)
    {
        r.InstallAchievements(new AchievementProgress { id = MedalAchievement, requiredState = 10, currentState = 5, description = "ACH_SCORE_100" });
        var more = Skin(new StoreSkinAdsProduct { requiredViews = 4 }, MoreVideos, "More Videos");
        // The field holds the views still needed, not those seen: 4 - 1 = 3 are left, which makes
        // the progress 1/4.
        more.SetSpecialFieldValue(StoreSkinAdsProduct.SPECIAL_FIELD_VIEWS, (4 - viewsSeenOfMoreVideos).ToString());
        var videos = Skin(new StoreSkinAdsProduct { requiredViews = 3 }, Videos, "Videos");
        videos.SetSpecialFieldValue(StoreSkinAdsProduct.SPECIAL_FIELD_VIEWS, "3");
        r.InstallStore(
            Skin(new StoreSkinDefault(), Classic, "Classic"),
            videos,
            Skin(new StoreSkinShareProduct(), Shared, "Shared"),
            Skin(new StoreSkinProduct { achievementID = MedalAchievement }, Medal, "Medal"),
            more,
            Skin(new StoreSkinDefault(), Crate, "Crate"));
    }

    private static MenuRig OpenStore(Action<MenuRig>? more = null)
    {
        // Shop goes first, so that the extra step finds achievements and store installed. Both run
        // before the scene loads, and again on every Restart.
        var rig = new MenuRig(services: r => { Shop(r); more?.Invoke(r); }, appearance: true);
        rig.OnMainPage();
        rig.Click(rig.menus.storeButton);
        rig.Seconds(0.5f);
        Assert.Equal(PageType.Store, rig.menus.pageController!.CurrentPage);
        return rig;
    }

    /// <summary>
    /// Reads the order of the container's children, not their places on screen: while tiles are
    /// moving, the two differ.
    /// </summary>
    private static int[] TileOrder(MenuRig rig) =>
        rig.menus.storePage!.skinUIContainer!.transform.children.Select(t => t.gameObject.GetComponent<UIStoreSkin>()!.ID).ToArray();

    private static UIStoreSkin Tile(MenuRig rig, int id) => rig.menus.storePage!.storeElements.First(t => t.ID == id);

    [Fact]
    public void Tiles_are_ordered_by_unlock_progress_keeping_the_authored_order_among_equals()
    {
        using var rig = OpenStore();
        // Opened (1.0): classic, crate; medal 0.5; more videos 0.25; videos and shared 0.
        Assert.Equal(new[] { Classic, Crate, Medal, MoreVideos, Videos, Shared }, TileOrder(rig));
        Assert.Equal(0.5f, Tile(rig, Medal).Progress);
        // Two opened skins, classic and crate, out of six.
        Assert.Equal("2/6", rig.menus.storePage!.storeButtonText!.text);
    }

    [Fact]
    public void Highlighting_a_locked_skin_previews_it_without_equipping_it()
    {
        using var rig = OpenStore();
        var page = rig.menus.storePage!;
        // Kept to compare by reference: previewing a locked skin must leave the very same model on
        // the player.
        var worn = rig.player.graphicsTransformRef;
        rig.Click(Tile(rig, Medal).background);
        Assert.Same(Tile(rig, Medal), page.selectedStoreSkin);
        Assert.Equal(Medal, page.preview!.Shown!.id);
        Assert.Equal(Classic, page.enabledSkinID);
        Assert.Equal(Classic, PlayerPrefs.GetInt(GameKeys.LastSkinId, -1));
        Assert.Same(worn, rig.player.graphicsTransformRef);
        Assert.True(page.skinDescriptionPanel!.activeSelf);
        Assert.Equal(WordTable.Get("ACH_SCORE_100"), page.skinDescription!.text);
    }

    [Fact]
    public void Highlighting_an_unlocked_skin_equips_it_and_highlighting_it_again_changes_nothing()
    {
        using var rig = OpenStore();
        var page = rig.menus.storePage!;
        // The worn skin carries the tag, locked ones the lock; none offers to be chosen again.
        Assert.True(Tile(rig, Classic).equippedTag!.activeSelf);
        // Sorted by id, so the check does not depend on how the page orders its elements.
        Assert.Equal(new[] { Videos, Shared, Medal, MoreVideos }, page.storeElements.Where(t => t.lockMark!.activeSelf).Select(t => t.ID).Order());
        Assert.Equal(WordTable.Get("store.equipped"), page.skinDescription!.text);
        rig.Click(Tile(rig, Crate).background);
        var dressed = rig.player.graphicsTransformRef;
        Assert.True(Tile(rig, Crate).equippedTag!.activeSelf);
        Assert.False(Tile(rig, Classic).equippedTag!.activeSelf);
        Assert.Equal(WordTable.Get("store.equipped"), page.skinDescription.text);
        Assert.Equal(Crate, page.enabledSkinID);
        Assert.Equal(Crate, PlayerPrefs.GetInt(GameKeys.LastSkinId, -1));
        Assert.Equal(page.progressSelectedColor, Tile(rig, Crate).progress!.color);
        Assert.Equal(page.progressDefaultColor, Tile(rig, Classic).progress!.color);
        rig.Click(Tile(rig, Crate).background);
        // The same object as after the first click: the worn skin is not built a second time.
        Assert.Same(dressed, rig.player.graphicsTransformRef);
    }

    [Fact]
    public void Three_rewarded_views_unlock_a_video_skin_which_moves_to_the_top_and_is_equipped()
    {
        using var rig = OpenStore();
        var page = rig.menus.storePage!;
        rig.Click(Tile(rig, Videos).background);
        Assert.True(page.skinAdsPanel!.activeSelf);
        Assert.Equal("3", page.skinAds!.text);
        rig.Click(page.skinAdsButton);
        Assert.Equal("2", page.skinAds.text);
        rig.ads.reward = false; // a video closed early counts nothing
        rig.Click(page.skinAdsButton);
        Assert.Equal("2", page.skinAds.text);
        rig.ads.reward = true;
        rig.Click(page.skinAdsButton);
        Assert.Equal("1", page.skinAds.text);
        // Two rewarded views are not enough, so the worn skin is still the old one with one view
        // to go.
        Assert.Equal(Classic, page.enabledSkinID);
        rig.Click(page.skinAdsButton);

        Assert.Equal(Videos, TileOrder(rig)[0]);
        Assert.True(StoreController.instance!.IsBought(Videos));
        Assert.Equal(Videos, page.enabledSkinID);
        Assert.Equal(WordTable.Get("store.unlocked"), page.skinDescription!.text);
        Assert.False(page.skinAdsPanel.activeSelf);
        // The video without a reward counts as shown too: three rewarded ones take the count from
        // 3 to 0 and one changes nothing. Each showing is followed by one request for the next
        // video.
        Assert.Equal(4, rig.ads.shown);
        Assert.Equal(4, rig.ads.requested);
    }

    [Fact]
    public void Sharing_unlocks_a_share_skin_at_once()
    {
        // The share service goes in through the extra step, so it is in place before the store
        // page is built.
        using var rig = OpenStore(r => r.rt.SetService<IShareFacade>(new CountingShare()));
        var page = rig.menus.storePage!;
        rig.Click(Tile(rig, Shared).background);
        Assert.True(page.skinSharePanel!.activeSelf);
        rig.Click(page.skinShareButton);
        Assert.Equal(1, ((CountingShare)rig.rt.GetService<IShareFacade>()!).shares);
        Assert.Equal(Shared, TileOrder(rig)[0]);
        Assert.Equal(Shared, page.enabledSkinID);
        Assert.True(StoreController.instance!.IsBought(Shared));
    }

    [Fact]
    public void The_gamepad_moves_through_the_store_with_the_dpad_takes_the_offer_with_A_and_goes_back_with_B()
    {
        using var rig = OpenStore();
        var page = rig.menus.storePage!;
        // The tiles stand as classic, crate, medal, more videos, then videos and shared in the
        // second row. Right leads to crate, down to shared, left to videos; up from there returns
        // to classic.
        rig.Pad(GamepadButtons.DpadRight);
        rig.Pad(GamepadButtons.DpadDown);
        rig.Pad(GamepadButtons.DpadLeft);
        Assert.Equal(Videos, page.selectedStoreSkin!.ID);
        rig.Pad(GamepadButtons.A);
        Assert.Equal("2", page.skinAds!.text);
        rig.Pad(GamepadButtons.DpadUp);
        Assert.Equal(Classic, page.selectedStoreSkin!.ID);
        rig.Pad(GamepadButtons.B);
        rig.Seconds(0.5f);
        Assert.Equal(PageType.Main, rig.menus.pageController!.CurrentPage);
    }

    [Fact]
    public void Arrows_move_the_highlight_through_the_grid_and_enter_takes_the_offer()
    {
        using var rig = OpenStore();
        var page = rig.menus.storePage!;
        // The page opens with the worn skin highlighted, which is where the arrows start from.
        Assert.Equal(Classic, page.selectedStoreSkin!.ID);
        rig.Press(KeyCode.Right);
        Assert.Equal(Crate, page.selectedStoreSkin!.ID);
        rig.Press(KeyCode.Down); // four to a row: from the second tile to the sixth
        Assert.Equal(Shared, page.selectedStoreSkin!.ID);
        rig.Press(KeyCode.Left);
        Assert.Equal(Videos, page.selectedStoreSkin!.ID);
        rig.Press(KeyCode.Enter);
        Assert.Equal("2", page.skinAds!.text);
    }

    [Fact]
    public void Partly_watched_views_and_the_equipped_skin_survive_a_restart()
    {
        var rig = OpenStore();
        try
        {
            var page = rig.menus.storePage!;
            rig.Click(Tile(rig, Crate).background);
            rig.Click(Tile(rig, Videos).background);
            rig.Click(page.skinAdsButton);
            rig.Click(page.skinAdsButton);
            Assert.Equal("1", page.skinAds!.text);

            rig.Restart(); // a new process: products built afresh from their assets
            rig.OnMainPage();
            // Fetched anew, because the restart replaced the store; the page read above belongs to
            // the ended runtime.
            var store = StoreController.instance!;
            // Shop has set this count back to 3, so the 1 must come from the store's file. More
            // Videos was not watched and keeps its 3.
            Assert.Equal(1, ((StoreSkinAdsProduct)store.GetProduct(Videos)!).GetCurrentViews());
            Assert.Equal(3, ((StoreSkinAdsProduct)store.GetProduct(MoreVideos)!).GetCurrentViews());
            Assert.Equal(Crate, store.GetSelectedProduct()!.id);
            Assert.Equal(Crate, rig.game.CurentCharacter!.id);
        }
        finally { rig.Dispose(); }
    }

    [Theory]
    [InlineData("{\"bought\":[0],\"played\":[]}", 3)]                       // a file from before the counts were kept
    [InlineData("{\"bought\":[0],\"played\":[],\"viewsLeft\":{\"1\":2}}", 2)]
    [InlineData("{\"bought\":[0],\"played\":[],\"viewsLeft\":{\"1\":9}}", 3)] // more than needed: ignored
    [InlineData("{\"bought\":[0],\"played\":[],\"viewsLeft\":null}", 3)]
    public void The_store_file_gives_back_the_views_still_needed(string file, int remaining)
    {
        using var f = new Store.StoreFixture();
        // Written before the store is installed, so that the store finds it when it starts.
        File.WriteAllText(f.StorePath, file);
        // No count is set here, so a file without a usable one leaves all 3 required views to go.
        var videos = new StoreSkinAdsProduct { id = Videos, requiredViews = 3 };
        var store = f.InstallStore(new StoreSkinDefault { id = Classic }, videos);
        Assert.Equal(remaining, videos.GetCurrentViews());
        Assert.Empty(f.log.Errors);
        store.Save();
        // The save is handed to a background writer; without waiting for it, the old file could
        // still be read below.
        Bounce.Engine.Storage.BackgroundWriter.Shared.Drain();
        // Only a count that has gone down is written: with 2 left the file holds an entry for id
        // 1, with the full 3 it holds none.
        Assert.Equal(remaining < 3, File.ReadAllText(f.StorePath).Contains("\"1\": " + remaining));
    }

    [Fact]
    public void When_progress_changed_the_order_the_tiles_open_in_their_old_places_and_move_to_the_new_ones()
    {
        using var rig = OpenStore();
        rig.Seconds(1f);
        // Nothing moves on a first showing.
        var page = rig.menus.storePage!;
        // Cell gives the place for a position in the order, so each tile must stand exactly where
        // its rank puts it.
        Assert.All(page.storeElements, t => Assert.Equal(page.Cell(TileOrder(rig).ToList().IndexOf(t.ID)), RectTransform.Of(t.gameObject).anchoredPosition));
        // Lifts the medal from half done to opened, level with classic and crate. The authored
        // order then decides, and id 3 goes before id 5.
        rig.achievements!.UnlockAchievement(MedalAchievement);

        rig.rt.Scenes.LoadSceneImmediate(GameKeys.GameScene); // the tiles are built once a scene
        rig.OnMainPage();
        rig.Click(rig.menus.storeButton);
        // Few frames are stepped here on purpose: the move waits for reorderDelay, so the old
        // places can still be seen.
        rig.Step();
        page = rig.menus.storePage!;
        Assert.Equal(new[] { Classic, Medal, Crate, MoreVideos, Videos, Shared }, TileOrder(rig));
        // Looks the tile up through rig.menus on each call, so it keeps working after Restart has
        // replaced the page.
        Vector2 At(int id) => RectTransform.Of(Tile(rig, id).gameObject).anchoredPosition;
        // Shown first where they were: medal third, crate second; the rest stay put.
        Assert.Equal(page.Cell(2), At(Medal));
        Assert.Equal(page.Cell(1), At(Crate));
        Assert.Equal(page.Cell(0), At(Classic));
        Assert.Equal(page.Cell(3), At(MoreVideos));
        // The delay, then the move itself, with 0.1 s to spare so that the tiles have arrived.
        rig.Seconds(page.reorderDelay + page.reorderTime + 0.1f);
        Assert.Equal(page.Cell(1), At(Medal));
        Assert.Equal(page.Cell(2), At(Crate));
        Assert.Equal(new[] { Classic, Medal, Crate, MoreVideos, Videos, Shared }, StoreController.instance!.ShownOrder);

        // The order shown is kept in the store's file: after a restart nothing moves.
        rig.Restart();
        rig.OnMainPage();
        rig.Click(rig.menus.storeButton);
        rig.Step();
        Assert.Equal(rig.menus.storePage!.Cell(1), At(Medal));
    }

    [Fact]
    public void In_a_window_every_tile_shows_its_skin_drawn_once_and_the_pictures_go_with_the_page()
    {
        // The renderer is added before the scene loads, because without one the tiles keep their
        // discs instead of pictures.
        using var rig = OpenStore(r => r.rt.AddSystem(new StillRenderer()));
        var page = rig.menus.storePage!;
        rig.Step(2);
        Assert.Equal(0, page.thumbnails!.Pending);
        Assert.Empty(rig.rt.Rendering.renderOnceCameras);
        var pictures = page.storeElements.Select(t => t.thumbnail!).ToList();
        Assert.All(page.storeElements, t =>
        {
            Assert.True(t.thumbnail!.gameObject.activeSelf);
            Assert.IsType<Bounce.Engine.Rendering.RenderTexture>(t.thumbnail.texture);
            // The disc is switched off once the picture takes its place.
            Assert.False(t.skin!.enabled);
        });
        // Six different textures: no two tiles share a picture.
        Assert.Equal(6, pictures.Select(p => p.texture).Distinct().Count());
        // A locked skin's picture is tinted; that of an opened one keeps its own colours under
        // white.
        Assert.Equal(page.lockedSkinColor, Tile(rig, Medal).thumbnail!.color);
        Assert.Equal(Color.White, Tile(rig, Crate).thumbnail!.color);
        // The stands came down with their pictures drawn: only the preview's camera is left.
        Assert.Single(rig.rt.Rendering.cameras, c => c.targetTexture != null);

        // Loading the scene again removes the page, and the textures in the list gathered above
        // must be released with it.
        rig.rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        Assert.All(pictures, p => Assert.False(((Bounce.Engine.Rendering.RenderTexture)p.texture!).isCreated));
    }

    [Fact]
    public void Without_a_renderer_the_tiles_keep_their_discs()
    {
        using var rig = OpenStore();
        rig.Step(2);
        Assert.All(rig.menus.storePage!.storeElements, t =>
        {
            Assert.False(t.thumbnail!.gameObject.activeSelf);
            Assert.True(t.skin!.enabled);
        });
    }

    /// <summary>Draws nothing, but reports the pictures asked for as drawn, as a window's renderer does.</summary>
    private sealed class StillRenderer : IEngineSystem
    {
        /// <summary>
        /// The targets are created before RenderedOnce reports the batch as done, so code that
        /// reacts to the report finds its textures created. The registry's list of waiting cameras
        /// is empty afterwards, which the picture test relies on.
        /// </summary>
        public void OnRender()
        {
            var registry = Runtime.Current.Rendering;
            foreach (var c in registry.renderOnceCameras) c.targetTexture?.Create();
            registry.RenderedOnce();
        }
    }

    private sealed class CountingShare : IShareFacade
    {
        public int shares;
        public void ShareGame() => shares++;
    }
}
