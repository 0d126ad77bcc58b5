/*
 * Checks that the real pickup looks load and give working pools, course objects and scene objects.
 * The fixture's constructor loads the looks and fills the pools before each test, so a test starts
 * from the finished result: it takes objects from a pool by name and inspects them, or builds the
 * scene objects from the same templates. One test loads a second time from a path that doesn't
 * exist, to see the failure path.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class PickupTemplateTests : PickupFixture
{
    [Fact]
    public void The_looks_load_cleanly_and_every_pool_is_warmed_up_and_idle()
    {
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        foreach (var name in templates.PoolNamesServed)
        {
            var pool = Pool(name);
            Assert.True(pool.Count >= 1, name);
            Assert.Equal(0, pool.ActiveCount);
        }
    }

    [Theory]
    [InlineData("ShieldPowerUp", GameTags.Shield)]
    [InlineData("BoosterPowerUp", GameTags.Booster)]
    [InlineData("EnergyFieldPowerUp", GameTags.EnergyField)]
    [InlineData("PortalIn", GameTags.Portal)]
    [InlineData("PortalOut", "Untagged")]
    [InlineData("PowerUpDisabler", GameTags.PowerUpDisabler)]
    public void Course_objects_carry_their_tag_a_trigger_and_a_visible_model(string pool, string tag)
    {
        var go = Pool(pool).GetPooledObject(new Vector3(4f, 1f, 0f), true);
        Assert.Equal(tag, go.tag);
        var c = go.GetComponent<BoxCollider2D>()!;
        Assert.True(c.isTrigger);
        Assert.True(c.enabled);
        Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>());
        // The comparison works both ways: PortalIn and PortalOut must have the component, and the
        // other pools' objects, PowerUpDisabler included, must not.
        Assert.Equal(pool.StartsWith("Portal", StringComparison.Ordinal), go.GetComponent<Portal>() != null);
    }

    [Fact]
    public void The_shield_and_booster_pickups_share_the_material_the_level_colours_tint()
    {
        var shared = templates.powerUpsMaterial;
        Assert.NotNull(shared);
        foreach (var type in new[] { PowerUpType.Shield, PowerUpType.Booster })
        {
            var go = Pool(PoolNames.ForPowerUp(type)).GetPooledObject(Vector3.Zero, true);
            // One matching renderer is enough. It has to use the templates' own material, since a
            // tint of that material would not reach a copy.
            Assert.Contains(go.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterial == shared);
        }
    }

    [Fact]
    public void A_missing_looks_file_is_reported_and_gives_empty_looks()
    {
        var t = PickupTemplates.Load("game/world/no-such-pickups.json");
        Assert.NotEmpty(log.Errors);
        // A failed load still returns usable templates with an empty warm-up list, so the caller
        // gets neither null nor an exception.
        Assert.Empty(t.looks.warmUp);
    }

    [Fact]
    public void The_scene_objects_give_the_player_its_visualiser_which_hides_after_half_a_second()
    {
        var player = GameObject.CreateTemplate("PlayerController").AddComponent<PlayerController>();
        var objects = templates.CreateSceneObjects(player);
        Assert.Same(objects.visualiser, player.powerUpVisualiser);
        Assert.False(objects.coinsMagnet.gameObject.activeSelf);
        Assert.NotNull(objects.visualiser.shieldAnimationObject);
        Assert.NotNull(objects.visualiser.boosterAnimationObject);
        Assert.NotNull(objects.visualiser.coinsMagnetAnimationObject);

        // 28 frames of 0.02 s, three more than the 25 that make up half a second.
        Advance(0.56f);
        Assert.False(objects.visualiser.gameObject.activeSelf);
        Assert.False(objects.visualiser.shieldAnimationObject!.activeSelf);
        Assert.False(objects.boosterLight.gameObject.activeSelf);
    }
}
