/*
 * Puts each shipped skin on one running player in turn, using the repository's assets and the real
 * appearance settings. The setup callback installs the services, which supply the store, before it
 * creates the appearance. After each change the loop checks model, hit effect and trail, so
 * leftovers of the previous skin show up.
 */
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game.Tests.Player;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.Skins;

/// <summary>The designers' effects and skins as shipped, worn in turn by the player.</summary>
public class ShippedSkinsTests
{
    [Fact]
    public void Every_shipped_skin_dresses_the_player_cleanly_one_after_another()
    {
        using var assets = RepoAssets.Use();
        using var cap = Log.Capture();
        using var rig = new PlayerRig(extra: r =>
        {
            GameServices.Install(r.rt);
            PlayerFactory.CreateAppearance(PlayerAppearanceSettings.Load(), r.player, r.registry);
        });
        rig.Step(80); // past the appearing animation
        var store = StoreController.instance!;
        // With a single product no skin would ever replace a different one.
        Assert.True(store.GetProductsCount() > 1);
        Assert.Same(store.GetProduct(StoreController.StartingProductId), rig.game.CurentCharacter);

        foreach (var skin in store.Products)
        {
            PlayerController.SelectSkin(skin);
            rig.Step();
            var p = rig.player;
            // One child means the previous model has left the holder, not merely been covered by
            // the new one.
            Assert.Equal(1, p.skinHolder!.childCount);
            Assert.Same(p.skinHolder.GetChild(0), p.graphicsTransformRef);
            Assert.NotNull(p.hitEffectController!.particle);
            Assert.Same(p.transform, p.trailTransform!.parent);
            Assert.Equal(skin.trailTemplate != null, p.usingCustomTrail);
            // Only the worn trail is drawn.
            Assert.Equal(skin.trailTemplate == null, rig.registry.defaultTrailObject!.activeSelf);
        }
        // Checked after the loop, so an error logged by any skin or during setup fails the test.
        Assert.Empty(cap.Errors);
    }
}
