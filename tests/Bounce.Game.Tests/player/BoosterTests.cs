/*
 * Follows the booster pickup from contact to the end of its flight, including being cut short by a
 * tap, a disabler or BreakBooster. PickBooster reports the contact by hand through PowerUpRig, and
 * the tests then advance physics steps and compare velocities with the flight's figures: launch at
 * 20 across and 2 up, 4 s long, losing 3 of vertical speed on the way. The launch comes one step
 * after the contact, so tests that need a running flight step the rig first. Other tests cover
 * what the booster blocks while it flies and what it leaves behind for the combo.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

public class BoosterTests
{
    /// <summary>
    /// Far from where the tests put the player, so contact comes from r.Enter and not from a real
    /// overlap during a step.
    /// </summary>
    private static readonly Vector3 FarAway = new(100f, 100f, 0f);

    /// <summary>
    /// Returns the pickup so the caller can see whether it was switched off. No step is taken here:
    /// the player is marked as boosted but not launched yet.
    /// </summary>
    private static GameObject PickBooster(PowerUpRig r)
    {
        var pickup = r.Trigger(GameTags.Booster, FarAway);
        r.Enter(pickup);
        return pickup;
    }

    [Fact]
    public void The_pickup_starts_the_flight_which_launches_the_player_one_step_later()
    {
        using var r = new PowerUpRig(gravityScale: 0.5f);
        // Starts with a nonzero velocity, and the rig with gravity on, so that the zeros checked
        // after the pickup prove the booster cleared both.
        r.Hover(new Vector2(0f, 3f), new Vector2(3f, -4f));

        var pickup = PickBooster(r);

        var p = r.player;
        Assert.False(pickup.activeSelf);
        Assert.True(p.isBoosterActive);
        Assert.True(PlayerController.IsBoosterActive);
        Assert.Equal(PlayerController.State.HittedJumpPlatform, p.state);
        Assert.Equal(1.5f, p.inertiaCoef);
        Assert.True(p.checkForPerfectLanding);
        Assert.Equal(1, p.powerUpsPicked);
        Assert.Equal(Vector2.Zero, r.Body.velocity);
        Assert.Equal(0f, r.Body.gravityScale);
        Assert.Equal(LayerMask.NameToLayer(GameLayers.UI), p.graphicsTransformRef!.gameObject.layer);

        r.rig.Step(); // a still step, then the launch and the flight's first step
        Assert.Equal(3f, r.Body.position.Y, 4);
        Assert.Equal(20f, r.Body.velocity.X, 4);
        // The launch speed of 2 less one step of the flight's fall: 3 over 4 s is 0.015 per 0.02 s
        // step, giving 1.985.
        Assert.Equal(2f - 0.02f * 3f / 4f, r.Body.velocity.Y, 4);
    }

    [Fact]
    public void Over_the_flight_the_vertical_speed_falls_by_3_and_the_horizontal_by_6_6_in_its_last_30_percent()
    {
        using var r = new PowerUpRig(gravityScale: 0.5f);
        PickBooster(r);
        // Passes the launch step, so the velocity stored as launch is the flight's and not the
        // zero velocity of the wait.
        r.rig.Step(2);
        float start = PowerUpRig.Now;
        var launch = r.Body.velocity;
        var last = launch;
        float dragFrom = -1f;
        while (r.player.isBoosterActive)
        {
            // Taken before the step, so when the loop ends this is the last speed of the flight
            // itself, untouched by whatever the ending step does.
            last = r.Body.velocity;
            r.rig.Step();
            if (dragFrom < 0f && r.Body.velocity.X < last.X - 1e-4f) dragFrom = PowerUpRig.Now - start;
            Assert.True(PowerUpRig.Now - start < 5f, "the flight does not end");
        }

        // The drag covers the last 30 percent of 4 s, so it starts at 2.8 s; the margin of 0.06 is
        // three steps. Across the whole flight the horizontal speed goes from 20 to 13.4.
        Assert.InRange(dragFrom, 0.7f * 4f - 0.06f, 0.7f * 4f + 0.06f);
        Assert.Equal(launch.Y - 3f, last.Y, 1);
        Assert.Equal(20f - 6.6f, last.X, 0.15f);
        // Gravity is the body's own again, the model back on the player's layer.
        Assert.Equal(0.5f, r.Body.gravityScale);
        Assert.Equal(LayerMask.NameToLayer(GameLayers.Player), r.player.graphicsTransformRef!.gameObject.layer);
    }

    [Fact]
    public void A_tap_ends_the_booster_and_dives_at_the_jump_state_speed()
    {
        using var r = new PowerUpRig(gravityScale: 0.5f);
        PickBooster(r);
        r.rig.Step(10);
        Assert.True(r.visualiser.boosterActive);

        r.rig.Tap();
        r.rig.Step(); // the tap seen in a frame is applied in the next physics step

        Assert.False(r.player.isBoosterActive);
        Assert.False(r.visualiser.boosterActive);
        Assert.Equal(0.5f, r.Body.gravityScale);
        Assert.Equal(PlayerController.State.Accelerating, r.player.state);
        // 1.5 × tapForceY after the booster's jump state, minus one step of gravity.
        Assert.Equal(-18f, r.Body.velocity.Y, 0);
        float vx = r.Body.velocity.X;
        r.rig.Step(5);
        Assert.Equal(vx, r.Body.velocity.X, 4); // the flight no longer steers
    }

    [Fact]
    public void A_booster_picked_right_after_a_broken_one_flies_once()
    {
        using var r = new PowerUpRig();
        PickBooster(r);
        r.rig.Step(10);
        r.player.BreakBooster();
        PickBooster(r);
        r.rig.Step(2);
        float vy = r.Body.velocity.Y;
        r.rig.Step();
        // One flight takes 0.015 off the vertical speed per step. Had the broken flight kept
        // running beside the new one, the fall would be 0.03.
        Assert.Equal(vy - 0.02f * 3f / 4f, r.Body.velocity.Y, 5);
    }

    [Fact]
    public void A_booster_broken_before_its_launch_step_does_not_launch()
    {
        using var r = new PowerUpRig();
        r.Hover(new Vector2(0f, 3f), Vector2.Zero);
        PickBooster(r);
        // The disabler is met before any step, while the launch is still waiting. Two steps then
        // go past the moment it would have come, and a launch would show as a horizontal speed
        // near 20.
        r.Enter(r.Trigger(GameTags.PowerUpDisabler, FarAway));
        r.rig.Step(2);
        Assert.False(r.player.isBoosterActive);
        Assert.True(r.Body.velocity.X < 1f, $"launched at {r.Body.velocity}");
        // Passes both when the light was never created and when it exists but is hidden.
        Assert.False(BoosterFloatLightBehaviour.instance?.gameObject.activeSelf ?? false);
    }

    [Fact]
    public void The_disabler_ends_the_booster()
    {
        using var r = new PowerUpRig();
        PickBooster(r);
        r.rig.Step(10);
        r.Enter(r.Trigger(GameTags.PowerUpDisabler, FarAway));
        Assert.False(r.player.isBoosterActive);
        Assert.False(r.visualiser.boosterActive);
    }

    [Theory]
    [InlineData(GameTags.Shield)]
    [InlineData(GameTags.EnergyField)]
    [InlineData(GameTags.Portal)]
    [InlineData(GameTags.Booster)]
    public void While_the_booster_flies_pickups_are_ignored(string tag)
    {
        using var r = new PowerUpRig();
        PickBooster(r);
        r.rig.Step(10);
        var v = r.Body.velocity;
        var pickup = r.Trigger(tag, FarAway);
        // Added for each tag to keep one test body; the portal case needs a linked exit, so that
        // ignoring it is the player's choice and not the lack of a target.
        pickup.AddComponent<Portal>().otherSidePortal = r.Trigger("Untagged", new Vector3(50f, 50f, 0f)).AddComponent<Portal>();

        r.Enter(pickup);

        Assert.True(pickup.activeSelf);
        Assert.False(r.player.isShieldActive);
        Assert.True(r.Body.simulated);
        Assert.Equal(v, r.Body.velocity);
        // The one counted is the booster itself.
        Assert.Equal(1, r.player.powerUpsPicked);
    }

    /// <summary>A field flown into while boosting is ignored, but a flight that ends inside it is pushed on (its canyon needs the push).</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_booster_flight_that_ends_inside_an_energy_field_is_pushed_on(bool leftTheField, bool pushed)
    {
        using var r = new PowerUpRig();
        PickBooster(r);
        r.rig.Step(10);
        var field = r.Trigger(GameTags.EnergyField, FarAway);
        r.Enter(field);
        if (leftTheField) r.player.OnTriggerLeft(field.GetComponent<Collider2D>()!);
        r.StepUntil(() => !r.player.isBoosterActive);

        // Entering the field in flight adds nothing to the count. If the player is still inside
        // when the flight ends, the field is taken then, making 2; after leaving it, the count
        // stays at the booster's 1.
        Assert.Equal(pushed ? 2 : 1, r.player.powerUpsPicked);
        if (pushed) Assert.Equal(new Vector2(9f * r.player.inertiaCoef * r.player.SpeedCoef, 8f), r.Body.velocity);
        else Assert.True(r.Body.velocity.Y < 8f);
    }

    [Fact]
    public void The_booster_visual_ends_1_s_before_the_flight()
    {
        using var r = new PowerUpRig();
        float start = PowerUpRig.Now;
        PickBooster(r);
        float visualEnd = r.StepUntil(() => !r.visualiser.boosterActive);
        Assert.True(r.player.isBoosterActive);
        Assert.False(r.visualiser.boosterAnimationObject!.activeSelf);
        r.StepUntil(() => !r.player.isBoosterActive);
        float flightEnd = PowerUpRig.Now - start;
        // Both times are seconds since the pickup, so their difference is how long the flight
        // outlasts its visual. The range allows for step rounding around 1 s.
        Assert.InRange(flightEnd - visualEnd, 0.95f, 1.1f);
    }

    [Fact]
    public void After_a_booster_the_next_combo_hit_goes_straight_to_the_ultra_tier()
    {
        using var r = new PowerUpRig();
        PickBooster(r);
        PlayerController.OnComboPlatformHitted();
        // The pickup sets checkForPerfectLanding, and a combo hit with that flag set jumps to the
        // ultra threshold instead of adding one.
        Assert.Equal(r.player.ultraStateHits, r.player.combo);
        Assert.Equal(ComboState.Ultra, r.player.comboState);
    }
}
