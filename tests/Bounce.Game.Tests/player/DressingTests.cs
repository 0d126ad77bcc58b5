/*
 * Checks what a skin changes on the player: model, rotation, hit sounds, hit effect, trail and
 * game over sound. AppearanceRig offers a plain skin that relies on the defaults and a fancy one
 * with its own parts, and a step after construction or after SelectSkin puts the chosen one on.
 * The default trail and hit effect are shared objects that are set aside and brought back, while a
 * skin's own copies are destroyed when it is taken off. Further tests cover squash and stretch,
 * effect colours and a game without skins.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Presentation;

namespace Bounce.Game.Tests.Player;

public class DressingTests
{
    /// <summary>
    /// The skin is chosen by the id handed to the rig, and a single step has to be enough to put it
    /// on.
    /// </summary>
    [Theory]
    [InlineData(AppearanceRig.PlainId)]
    [InlineData(AppearanceRig.FancyId)]
    public void The_stored_skin_dresses_the_player_on_the_first_frame(int storedId)
    {
        using var a = new AppearanceRig(storedId);
        a.Step();
        bool fancy = storedId == AppearanceRig.FancyId;
        var skin = fancy ? a.fancy : a.plain;
        var p = a.player;

        Assert.Same(skin, a.game.CurentCharacter);
        // A skin without its own parts falls back to the shared sound, here and for the hit sounds
        // below.
        Assert.Same(fancy ? skin.gameOverSound : a.audio.sounds.gameOverSound, a.game.gameOverSound);

        // One model, the skin's, replacing the built-in ball.
        var model = Assert.Single(a.Models());
        Assert.StartsWith(fancy ? "FancyModel" : "PlainModel", model.name);
        Assert.Same(model.transform, p.graphicsTransformRef);
        Assert.Equal(Vector3.Zero, model.transform.localPosition);
        Assert.Equal(LayerMask.NameToLayer(GameLayers.Player), model.layer);

        Assert.Equal(skin.rotationMode, p.rotationMode);
        // The fancy skin is turned by code along its flight, so physics must not spin it; the
        // plain one rolls.
        Assert.Equal(fancy, p.rigidbodyRef!.freezeRotation);

        if (fancy)
        {
            Assert.Equal(a.fancy.hitSounds, p.defaultHitSounds);
            // The effect is a copy placed under the hit effect controller, and the registry's
            // default stays untouched for other skins.
            var effect = p.hitEffectController!.particle!;
            Assert.NotSame(a.registry.defaultHitEffect, effect);
            Assert.StartsWith("FancyHit", effect.gameObject.name);
            Assert.Same(p.hitEffectController.transform, effect.transform.parent);

            Assert.True(p.usingCustomTrail);
            Assert.StartsWith("FancyTrail", p.trailTransform!.name);
            Assert.Same(p.transform, p.trailTransform.parent);
            // The default trail is switched off and detached, not destroyed, because a later plain
            // skin needs this same object again.
            Assert.False(a.DefaultTrail.activeSelf);
            Assert.Null(a.DefaultTrail.transform.parent);
            // The trail's sparks start off; the combo turns them on.
            Assert.Same(p.trailTransform.gameObject.GetComponent<ParticleSetuper>(), p.trailParticleSetuper);
            Assert.Equal(0f, p.trailParticleSetuper!.particlesWithChangableEmission[0].emission.rateOverTime.constant);
        }
        else
        {
            Assert.Same(a.audio.sounds.defaultHitSound, Assert.Single(p.defaultHitSounds));
            var effect = p.hitEffectController!.particle!;
            Assert.Same(a.registry.defaultHitEffect, effect);
            // The shared effect is tinted through its gradient: the skin's colour throughout, with
            // alpha going from 1 at birth to 0 at the end.
            var col = effect.colorOverLifetime;
            Assert.True(col.enabled);
            AssertColor(AppearanceRig.PlainColor, 1f, col.color.Evaluate(0f));
            AssertColor(AppearanceRig.PlainColor, 0f, col.color.Evaluate(1f));

            Assert.False(p.usingCustomTrail);
            Assert.Same(a.DefaultTrail.transform, p.trailTransform);
            Assert.Same(p.transform, p.trailTransform!.parent);
            Assert.Equal(Vector3.Zero, p.trailTransform.localPosition);
            Assert.Null(p.trailParticleSetuper);
        }
    }

    [Fact]
    public void Changing_from_a_skin_with_its_own_parts_to_a_plain_one_brings_every_default_back()
    {
        using var a = new AppearanceRig(AppearanceRig.FancyId);
        a.Appear();
        var p = a.player;
        // Keeps hold of the fancy parts before the change, since afterwards the player no longer
        // refers to them and their destruction could not be checked.
        var fancyTrail = p.trailTransform!.gameObject;
        var fancyHit = p.hitEffectController!.particle!.gameObject;
        // A marker value: the change has to hand this vertical speed back to the body, which is
        // read as velocity 3.5 below.
        p.prevAxcelY = 3.5f;
        bool firstTap = p.isFirstTapPerformed;

        PlayerController.SelectSkin(a.plain);
        a.Step();

        Assert.StartsWith("PlainModel", Assert.Single(a.Models()).name);
        Assert.Same(a.audio.sounds.defaultHitSound, Assert.Single(p.defaultHitSounds));
        Assert.Same(a.registry.defaultHitEffect, p.hitEffectController.particle);
        Assert.True(fancyHit.IsDestroyed);
        Assert.False(p.usingCustomTrail);
        Assert.True(fancyTrail.IsDestroyed);
        Assert.Same(a.DefaultTrail.transform, p.trailTransform);
        Assert.True(a.DefaultTrail.activeSelf);
        Assert.Same(p.transform, a.DefaultTrail.transform.parent);
        Assert.False(p.rigidbodyRef!.freezeRotation);
        // A change on the menu keeps the bounce and plays no appearing animation.
        Assert.Equal(3.5f, p.rigidbodyRef.velocity.Y, 3);
        Assert.Equal(firstTap, p.isFirstTapPerformed);
        Assert.True(p.rigidbodyRef.simulated);
        Assert.Equal(Vector3.One, p.transform.localScale);
    }

    [Fact]
    public void A_skin_in_velocity_mode_keeps_its_rotation_frozen_against_torque()
    {
        using var a = new AppearanceRig(AppearanceRig.FancyId);
        a.Appear();
        var body = a.player.rigidbodyRef!;
        // The torque would spin a free body within these steps; the frozen one must stay at
        // exactly 0.
        body.AddTorque(100f);
        a.Step(5);
        Assert.Equal(0f, body.angularVelocity);
    }

    [Theory]
    [InlineData(AppearanceRig.FancyId, true)]  // turned along its flight
    [InlineData(AppearanceRig.PlainId, false)] // rolls freely
    public void A_skin_turned_along_its_flight_squashes_on_landing_and_stretches_in_a_fast_fall(int skin, bool animated)
    {
        using var a = new AppearanceRig(skin);
        a.Appear();
        a.rig.StartRun();
        a.Step(3);
        var holder = a.player.animatorRef!.transform;
        var body = a.player.rigidbodyRef!;

        // A fall at 10 held for 12 steps gives the stretch time to settle at 1.15. The plain
        // skin's holder stays at 1 throughout.
        body.velocity = new Vector2(0f, -10f);
        a.Step(12);
        Assert.Equal(animated ? 1.15f : 1f, holder.localScale.Y, 2);

        // Gets past the minimum delay between landings, then places the ball 0.25 above the top
        // for a clean top contact.
        a.rig.rt.Advance(0.2f);
        body.position = new Vector2(0f, 0.25f);
        var platform = a.rig.AddPlatform(0f, 0f, solid: false);
        a.player.OnPlatformContact(platform.gameObject, platform.GetComponent<BoxCollider2D>()!);
        // The squash shows within three steps, below 0.9, and 20 more bring the scale back to 1.
        a.Step(3);
        Assert.Equal(animated, holder.localScale.Y < 0.9f);
        a.Step(20);
        Assert.Equal(1f, holder.localScale.Y, 2);
    }

    [Fact]
    public void Theme_particles_of_other_kinds_take_the_worn_skins_hit_effect_colour()
    {
        using var a = new AppearanceRig(AppearanceRig.PlainId);
        a.Step();
        var setuper = new GameObject("Effect").AddComponent<ParticleSetuper>();
        setuper.type = ParticleSetuper.ObjectType.PlayerTrail;
        // Black differs from the skin's colour, so the test fails if the theme's own value is
        // returned.
        setuper.themeColors.hitEffectColor = Color.Black;
        AssertColor(AppearanceRig.PlainColor, AppearanceRig.PlainColor.a, setuper.GetColorByType());
    }

    [Fact]
    public void Without_skins_the_player_keeps_its_built_in_ball_and_appears_at_once()
    {
        using var a = new AppearanceRig(withSkins: false);
        var ball = a.player.graphicsTransformRef;
        a.Step();
        Assert.Null(a.game.CurentCharacter);
        Assert.Same(ball, a.player.graphicsTransformRef);
        Assert.Single(a.Models());
        // With no skin to present there is no appearing animation to wait for, so the body is
        // simulated after the first step.
        Assert.True(a.player.rigidbodyRef!.simulated);
    }

    /// <summary>
    /// Alpha is passed separately and rgb's own alpha is ignored, because the gradient checks
    /// expect one colour at two different alphas.
    /// </summary>
    private static void AssertColor(Color rgb, float alpha, Color actual)
    {
        Assert.Equal(rgb.r, actual.r, 3);
        Assert.Equal(rgb.g, actual.g, 3);
        Assert.Equal(rgb.b, actual.b, 3);
        Assert.Equal(alpha, actual.a, 3);
    }
}
