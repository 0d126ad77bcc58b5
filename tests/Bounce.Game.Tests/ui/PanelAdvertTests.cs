/*
 * Ends a run with native advert 0 ready, then leaves the game-over panel by home or by replay and
 * checks that the host has dropped the advert. The advert must be asked for and given frames to
 * get ready before the run ends.
 */
using Bounce.Game.Tests.Flow;
using Tarnix.Manager;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

public sealed class PanelAdvertTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_over_panels_native_advert_goes_with_the_panel(bool home)
    {
        using var g = new AdsGame();
        TarnixManager.adsManager!.IsNativeAdRrady(0); // asked once, the test advert is ready soon after
        g.Frames(3);
        g.Die();
        g.Frames(2);
        Assert.True(g.host.nativeAds.ContainsKey(0), "the game-over panel showed no native advert");
        var ui = MenuScreen.instance!.ui!;
        if (home) ui.HomeButton();
        else ui.ReplayButton();
        Assert.False(g.host.nativeAds.ContainsKey(0));
    }
}
