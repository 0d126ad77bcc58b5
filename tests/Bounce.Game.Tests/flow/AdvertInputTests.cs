using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Flow;

/// <summary>
/// While a full-screen advert is on screen (or asked for and not answered), the page under it hears
/// no key and takes no click: the advert's own overlay has them, as a dialog would.
/// </summary>
public class AdvertInputTests
{
    private static void Press(AdsGame g, KeyCode key)
    {
        g.rt.Input.PressKey(key);
        g.Frames(1);
        g.rt.Input.ReleaseKey(key);
        g.Frames(1);
    }

    private static Vector2 Centre(Component target)
    {
        var r = RectTransform.Of(target.gameObject).GetScreenRect();
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    private static void Click(AdsGame g, Component target)
    {
        g.rt.Input.mousePosition = Centre(target);
        g.rt.Input.PressMouse(0);
        g.Frames(1);
        g.rt.Input.ReleaseMouse(0);
        g.Frames(1);
    }

    private static int VideoShows(AdsGame g) => g.Analytics().Count(e => e.Contains("adsShow") && e.Contains("\"RewardedVideo\""));

    [Fact]
    public void Enter_and_clicks_during_a_skin_store_video_reach_nothing_and_the_watched_video_pays_its_view()
    {
        using var g = new AdsGame(video: 1f);
        g.rt.SetService<IAdvertisingFacade>(new AdsBridgeFacade()); // as the app plugs it in
        var menus = MenuScreen.instance!;
        if (menus.ui!.IsPrivacyShown) menus.ui.Agree();
        g.rt.Advance(0.5f);
        PageController.Open(PageType.Store);
        g.rt.Advance(0.6f);
        var page = menus.storePage!;
        var videoTiles = page.storeElements.Where(t => t.StoreSkinProduct is StoreSkinAdsProduct p && !StoreController.instance!.IsBought(p.id)).ToList();
        Assert.True(videoTiles.Count >= 2, "the store needs two locked video skins");
        Click(g, videoTiles[0].background!);
        Assert.Same(videoTiles[0], page.selectedStoreSkin);
        var product = (StoreSkinAdsProduct)videoTiles[0].StoreSkinProduct!;
        int before = product.GetCurrentViews();

        Assert.True(page.skinAdsPanel!.activeSelf, "no video offer");
        Press(g, KeyCode.Enter); // takes the offer: the video shows
        var shown = g.host.shownAd;
        Assert.Equal(AdKind.RewardedVideo, shown?.kind);
        Assert.Equal(1, VideoShows(g));

        Press(g, KeyCode.Enter);
        Press(g, KeyCode.Right);
        // A tile under the advert's backdrop alone: the click reaches neither the page nor an advert button.
        var backdrop = GameObject.Find(DesktopAdOverlay.ObjectName)!.GetComponent<DesktopAdOverlay>()!.fullScreen;
        var under = page.storeElements.First(t => t != videoTiles[0] && Runtime.Current.Events.Raycast(Centre(t.background!))?.gameObject == backdrop);
        Click(g, under.background!);
        Assert.Same(shown, g.host.shownAd);
        Assert.Equal(1, VideoShows(g));
        Assert.Same(videoTiles[0], page.selectedStoreSkin);

        g.host.WatchToEnd();
        g.Frames(3);
        Assert.Null(g.host.shownAd);
        Assert.Equal(before - 1, product.GetCurrentViews());

        Assert.Empty(g.rt.Keys.Open);
        Click(g, videoTiles[1].background!); // the page has its clicks again
        Assert.Same(videoTiles[1], page.selectedStoreSkin);
    }
}
