/*
 * Covers small world behaviours one by one: the booster light, the spinner, the looper, the
 * delayed disabler, the landing effect and the energy field. Each test builds just the objects it
 * needs, steps the physics or the clock, and reads the result from the objects. Trigger behaviours
 * are set up through TriggerVolume and set off by placing a body inside the volume and stepping.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class SmallBehaviourTests : PickupFixture
{
    /// <summary>
    /// Builds a kinematic body, so that the volume stays where it is put, and configures the
    /// trigger before adding the behaviour. The behaviour therefore finds position, body and
    /// collider ready when it is added.
    /// </summary>
    private static BoxCollider2D TriggerVolume<T>(out T behaviour, Vector2 at, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        behaviour = go.AddComponent<T>();
        return box;
    }

    [Fact]
    public void The_booster_light_shines_in_front_of_the_camera_only_while_the_player_flies_faster_than_18()
    {
        var camera = new GameObject("Camera").transform;
        camera.position = new Vector3(5f, 2f, -10f);
        var player = Body(GameTags.Player, new Vector2(0f, 50f));
        var light = new GameObject("BoosterFloatLight").AddComponent<BoosterFloatLightBehaviour>();
        light.cameraTransform = camera;
        light.playerRigidbody = player;
        Step();
        // With the player at rest the light switches itself off after one step, yet instance still
        // points to it, so other code can wake it.
        Assert.False(light.gameObject.activeSelf);
        Assert.Same(light, BoosterFloatLightBehaviour.instance);

        player.velocity = new Vector2(19f, 0f);
        // The light is inactive and cannot notice the higher speed by itself, so it has to be
        // activated from outside.
        light.Activate();
        Step();
        Assert.True(light.gameObject.activeSelf);
        Assert.Equal(2f, light.transform.position.Z);
        Assert.Equal(camera.position.X, light.transform.position.X, 4);

        // Exactly 18 is already too slow: the limit itself does not count as fast.
        player.velocity = new Vector2(18f, 0f);
        Step();
        Assert.False(light.gameObject.activeSelf);
    }

    [Fact]
    public void A_spinner_turns_the_player_the_other_way_on_each_pass()
    {
        TriggerVolume<PlayerSpiner>(out _, new Vector2(0f, 0f), new Vector2(1f, 1f));
        var player = Body(GameTags.Player, new Vector2(-3f, 0f));
        float[] spins = new float[2];
        for (int pass = 0; pass < 2; pass++)
        {
            // The player is moved out and stepped once, so that the next move to the centre counts
            // as a new entry.
            player.position = new Vector2(-3f, 0f);
            Step();
            // Spin from the first pass may still be there, so each pass is judged by the change in
            // angular velocity and not by its value.
            float before = player.angularVelocity;
            player.position = Vector2.Zero;
            Step(3);
            spins[pass] = player.angularVelocity - before;
        }
        Assert.True(spins[0] > 0f);
        Assert.True(spins[1] < 0f);
    }

    [Fact]
    public void A_spinner_ignores_everything_but_the_player()
    {
        TriggerVolume<PlayerSpiner>(out var spinner, Vector2.Zero, Vector2.One);
        var ball = Body("Untagged", Vector2.Zero);
        Step(3);
        Assert.Equal(0f, ball.angularVelocity);
        // Another body must not flip the sign either, or the player's next spin would go the wrong
        // way.
        Assert.Equal(1f, spinner.sign);
    }

    [Fact]
    public void A_looper_follows_its_transform_and_sends_what_enters_it_50_forward()
    {
        var camera = new GameObject("Camera").transform;
        camera.position = new Vector3(10f, 0f, -10f);
        TriggerVolume<Looper>(out var looper, Vector2.Zero, new Vector2(1f, 4f));
        looper.cameraTransform = camera;
        looper.cameraOffset = new Vector3(-5f, 1f, 0f);
        Step(2);
        // The looper sits at camera plus offset: 10 - 5 = 5 across and 0 + 1 = 1 up.
        Assert.Equal(5f, looper.transform.position.X, 3);
        Assert.Equal(1f, looper.transform.position.Y, 3);

        var ball = Body("Untagged", new Vector2(5f, 1f));
        // The ball goes from 5 to 55 and is then outside the volume, so the second step must not
        // send it on to 105.
        Step(2);
        Assert.Equal(55f, ball.position.X, 3);
    }

    [Fact]
    public void A_delayed_disabler_switches_its_object_off_after_each_activation()
    {
        var go = new GameObject("Effect");
        // Switched off before the component is added, so that the delay is already set when the
        // first activation starts the timer.
        go.SetActive(false);
        go.AddComponent<DelayedObjectDisabler>().delay = 0.5f;
        // The second round proves that the timer starts afresh: 0.44 s is still short of the 0.5 s
        // delay and 0.54 s is past it.
        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            Advance(0.44f);
            Assert.True(go.activeSelf);
            Advance(0.1f);
            Assert.False(go.activeSelf);
        }
    }

    [Fact]
    public void The_landing_effect_takes_a_new_particle_puts_the_old_away_and_plays_at_each_landing()
    {
        var controller = new GameObject("HitEffect").AddComponent<HitEffectController>();
        var first = new GameObject("First").AddComponent<ParticleSystem>();
        // Without this the particle could already be playing on its own, and the isPlaying check
        // would say nothing about Play.
        first.main.playOnAwake = false;
        var second = new GameObject("Second").AddComponent<ParticleSystem>();
        second.main.playOnAwake = false;
        second.gameObject.SetActive(false);

        controller.Init(first);
        // The second Init has to release the first particle, which ends up inactive and without a
        // parent, and switch on the new one, which starts inactive here.
        controller.Init(second);

        Assert.False(first.gameObject.activeSelf);
        Assert.Null(first.transform.parent);
        Assert.True(second.gameObject.activeSelf);
        Assert.Same(controller.transform, second.transform.parent);
        Assert.Equal(Vector3.Zero, second.transform.localPosition);

        controller.Play(new Vector3(3f, 1.02f, 0f));
        Assert.True(second.isPlaying);
        Assert.Equal(new Vector3(3f, 1.02f, 0f), second.transform.position);
    }

    [Fact]
    public void An_energy_field_flares_when_entered_and_comes_back_from_its_pool_unlit()
    {
        var pool = Pool(PoolNames.ForPowerUp(PowerUpType.EnergyField));
        var field = pool.GetPooledObject(Vector3.Zero, true).GetComponent<EnergyFieldBehaviour>()!;
        Assert.False(field.onBecameActiveParticle!.activeSelf);
        Assert.True(field.normalParticleObject!.activeSelf);

        field.OnPickedUp();
        Assert.True(field.onBecameActiveParticle.activeSelf);

        // Switching the field off returns it to the pool. Getting the same object back shows that
        // the flare was reset and not just absent on a fresh copy.
        field.gameObject.SetActive(false);
        var again = pool.GetPooledObject(Vector3.Zero, true).GetComponent<EnergyFieldBehaviour>()!;
        Assert.Same(field, again);
        Assert.False(again.onBecameActiveParticle!.activeSelf);
    }
}
