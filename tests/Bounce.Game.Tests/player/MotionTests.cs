/*
 * Pins the numbers behind the player's movement. The catalogue calls the Apply methods one at a
 * time on a fresh rig and compares velocity, state and inertia; the other tests mainly step a run
 * to check when a tap becomes a dive, how the player is held before the run and what happens below
 * the course. The state left by one response feeds the next: a dive sets Accelerating, a landing
 * clears it, and a jump pad makes the following dive faster.
 */
using System.Numerics;
using static Bounce.Game.Player.PlayerController;
using Bounce.Game.Flow;

namespace Bounce.Game.Tests.Player;

public class MotionTests
{
    /// <summary>
    /// Different from 1 so that the expected values show where speed enters: in the sideways part
    /// of bounces and in the dive, but not in the height of a bounce.
    /// </summary>
    private const float SpeedFactor = 2f;

    /// <summary>
    /// Normal bounce: x = 3 * 2 * 1.25 = 7.5, or 0 before the first tap. The dive bounce gives 3 *
    /// 2 * 1.5 = 9 and leaves the inertia of 1.25 out, while the shield platform includes it: 9 *
    /// 1.25 = 11.25. A dive falls at 12 * 2 = 24, or 36 after a jump pad. A pad uses the inertia
    /// first and raises it by 0.1 afterwards, so 1.95 gives x 6 * 2 * 1.95 = 23.4 and then stops at
    /// 2.
    /// </summary>
    public static TheoryData<string, State, float, bool, float, float, State, float> Catalogue => new()
    {
        // response, state before, inertia before, first tap given, expected velocity x, y, state after, inertia after
        // (velocity before is (1, -5); S = 2; forces (3, 8), jump (6, 13), tap 12, coefs 1.5 / 1.3)
        { "dive", State.Normal, 1f, true, 1f, -24f, State.Accelerating, 1.25f },
        { "dive", State.HittedJumpPlatform, 1.4f, true, 1f, -36f, State.Accelerating, 1.4f },
        { "normal", State.Normal, 1.25f, true, 7.5f, 8f, State.Normal, 1f },
        { "normal", State.Normal, 1.25f, false, 0f, 8f, State.Normal, 1f },
        { "dive bounce", State.Accelerating, 1.25f, true, 9f, 10.4f, State.Normal, 1.25f },
        { "jump", State.HittedJumpPlatform, 1f, true, 12f, 13f, State.HittedJumpPlatform, 1.1f },
        { "jump", State.HittedJumpPlatform, 1.95f, true, 23.4f, 13f, State.HittedJumpPlatform, 2f },
        { "edge bounce", State.Normal, 1f, true, 7.8f, 8f, State.Normal, 1f },
        { "edge bounce", State.Accelerating, 1f, true, 10.14f, 10.4f, State.Normal, 1f },
        { "edge glance", State.Normal, 1f, true, 6f, -7.5f, State.Normal, 1f },
        { "edge glance", State.Accelerating, 1f, true, 7.8f, -7.5f, State.Accelerating, 1f },
        { "side knock", State.Accelerating, 1.25f, true, -0.2f, -5.3f, State.Accelerating, 1.25f },
        { "resting kick", State.HittedJumpPlatform, 1f, true, 9f, 10.4f, State.Normal, 1f },
        { "shield platform", State.Normal, 1.25f, true, 11.25f, 10.4f, State.HittedJumpPlatform, 1f },
        { "energy field", State.Accelerating, 1f, true, 18f, 8f, State.Normal, 1f },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_response_replaces_the_velocity_of_a_unit_mass_body(string response, State before, float inertia, bool firstTap,
        float vx, float vy, State after, float inertiaAfter)
    {
        using var rig = new PlayerRig();
        var p = rig.player;
        SetSpeedCoef(SpeedFactor);
        p.state = before;
        p.inertiaCoef = inertia;
        p.isFirstTapPerformed = firstTap;
        rig.Body.velocity = new Vector2(1f, -5f);

        // The last arm serves "energy field" and catches unknown names too, so a new response
        // needs its own arm above it.
        Action apply = response switch
        {
            "dive" => p.ApplyDive,
            "normal" => p.ApplyNormalBounce,
            "dive bounce" => p.ApplyDiveBounce,
            "jump" => p.ApplyJumpPlatformBounce,
            "edge bounce" => p.ApplyEdgeBounce,
            "edge glance" => p.ApplyEdgeGlance,
            "side knock" => p.ApplySideKnock,
            "resting kick" => p.ApplyRestingKick,
            "shield platform" => p.ApplyShieldPlatformBounce,
            _ => p.ApplyEnergyFieldPush,
        };
        apply();

        Assert.Equal(vx, rig.Body.velocity.X, 4);
        Assert.Equal(vy, rig.Body.velocity.Y, 4);
        Assert.Equal(after, p.state);
        Assert.Equal(inertiaAfter, p.inertiaCoef, 5);
    }

    [Fact]
    public void Chained_jump_pads_never_push_inertia_past_two_and_a_plain_bounce_resets_it()
    {
        using var rig = new PlayerRig();
        var p = rig.player;
        // At 0.1 a pad, 30 pads would carry inertia well past 2 if it were not capped.
        for (int i = 0; i < 30; i++)
        {
            p.ApplyJumpPlatformBounce();
            Assert.True(p.inertiaCoef <= 2f, $"inertia {p.inertiaCoef} after {i + 1} pads");
        }
        Assert.Equal(2f, p.inertiaCoef);
        p.ApplyNormalBounce();
        Assert.Equal(1f, p.inertiaCoef);
    }

    [Fact]
    public void Taps_in_one_flight_give_one_dive_and_a_landing_allows_the_next()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        var p = rig.player;
        rig.Step(3); // the run's first tap is applied once a step has passed since the (virtual) last landing
        Assert.Equal(State.Accelerating, p.state);
        Assert.Equal(-TapVy(1f), rig.Body.velocity.Y, 4);

        // A marker velocity: the second tap of the same flight must leave it alone, yet still be
        // consumed, so that it does not fire after the landing.
        rig.Body.velocity = new Vector2(2f, 1f);
        rig.Tap();
        rig.Step(3);
        Assert.Equal(new Vector2(2f, 1f), rig.Body.velocity);
        Assert.False(p.taped);

        p.ApplyDiveBounce(); // what a landing after the dive does
        // Counts the steps since the last landing. At 0 the tap is held back for one step, which
        // is why two steps follow.
        p.updatesAfterHit = 0;
        rig.Tap();
        rig.Step(2);
        Assert.Equal(State.Accelerating, p.state);
        Assert.Equal(-TapVy(1f), rig.Body.velocity.Y, 4);
    }

    /// <summary>
    /// Downward speed of a dive at a speed coefficient of 1; k is 1 for a normal dive and 1.5 after
    /// a jump pad.
    /// </summary>
    private static float TapVy(float k) => PlayerRig.TapForce * k;

    [Fact]
    public void A_tap_pending_in_a_landing_step_waits_one_step()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        rig.Step(3);
        var p = rig.player;
        p.state = State.Normal;
        rig.Body.velocity = new Vector2(3f, 8f);

        // The landing's bounce has to last for a step before the dive replaces it. The first step
        // keeps y at 8 and the tap pending, the second one dives.
        p.updatesAfterHit = 0; // a landing in this step
        p.taped = true;
        rig.Step();
        Assert.True(p.taped);
        Assert.Equal(8f, rig.Body.velocity.Y, 4);
        rig.Step();
        Assert.False(p.taped);
        Assert.Equal(-TapVy(1f), rig.Body.velocity.Y, 4);
    }

    [Fact]
    public void A_dive_after_a_jump_pad_is_one_and_a_half_times_as_fast()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        rig.Step(3);
        var p = rig.player;
        // Only the state is set, not the step count since landing, so the tap takes effect in the
        // very next step.
        p.state = State.HittedJumpPlatform;
        rig.Tap();
        rig.Step();
        Assert.Equal(-TapVy(1.5f), rig.Body.velocity.Y, 4);
    }

    [Fact]
    public void With_taps_disabled_a_tap_is_consumed_without_effect()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        rig.Step(3);
        var p = rig.player;
        p.state = State.Normal;
        IsTapsDisabled = true;
        rig.Body.velocity = new Vector2(1f, 2f);
        rig.Tap();
        rig.Step();
        // The tap is dropped and not stored, so it cannot fire later once taps are allowed again.
        Assert.False(p.taped);
        Assert.Equal(State.Normal, p.state);
        Assert.Equal(new Vector2(1f, 2f), rig.Body.velocity);
    }

    [Fact]
    public void Before_the_run_the_player_is_held_over_x_zero_and_bounces_straight_up()
    {
        using var rig = new PlayerRig(start: new Vector3(0.6f, 7f, 0f));
        // One step brings the start point (0.6, 7) to (0, 5).
        rig.Step();
        Assert.Equal(0f, rig.Body.position.X);
        Assert.Equal(5f, rig.Body.position.Y, 3);

        rig.Body.velocity = new Vector2(0f, -3f);
        // No tap has been given yet, so the bounce has height but no sideways part, like the
        // catalogue's row without a first tap.
        rig.player.ApplyNormalBounce();
        Assert.Equal(new Vector2(0f, PlayerRig.HitForce.Y), rig.Body.velocity);
    }

    [Fact]
    public void Falling_below_the_course_ends_the_run_and_breaks_the_combo_silently()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        var p = rig.player;
        p.combo = 7;
        // The limit lies between -1.9 and -2.1: the first position keeps the run alive, the second
        // ends it.
        rig.Body.position = new Vector2(4f, -1.9f);
        rig.Step();
        Assert.True(GameController.IsGameActive);

        rig.Body.position = new Vector2(4f, -2.1f);
        rig.Step();
        Assert.False(GameController.IsGameActive);
        Assert.Equal(DeathReason.Falling, rig.game.lastDeathReson);
        Assert.Equal(1, p.combo);
        // Silently means that neither combo text is shown, although a combo of 7 was lost.
        Assert.False(rig.combo.comboText1!.gameObject.activeSelf || rig.combo.comboText2!.gameObject.activeSelf);
    }

    [Fact]
    public void Once_the_run_is_over_a_player_below_minus_four_is_taken_out_of_the_simulation()
    {
        using var rig = new PlayerRig();
        rig.StartRun();
        // -3 is low enough to end the run but not to disable the body. The second position, below
        // -4, then stops the simulation and hides the skin and the trail.
        rig.Body.position = new Vector2(4f, -3f);
        rig.Step();
        Assert.True(rig.Body.simulated);
        rig.Body.position = new Vector2(4f, -4.5f);
        rig.Step();
        Assert.False(rig.Body.simulated);
        Assert.False(rig.player.skinHolder!.gameObject.activeSelf);
        Assert.False(rig.player.trailTransform!.gameObject.activeSelf);
    }
}
