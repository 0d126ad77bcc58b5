/*
 * Checks how long a shield lasts, how it rescues a falling player, what a disabler leaves behind
 * and how the shield's visual runs out. Two timers are involved: the player's own shield state,
 * and the visualiser's countdown, which can outlast it. The tests start a shield through the
 * player, a pickup or the visualiser itself, then step the rig in 0.02 s frames and look just
 * before and just after the expected moment.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.Game.Tests.Player;

public class ShieldTests
{
    /// <summary>
    /// Triggers placed here are out of the player's reach, so a contact happens only when a test
    /// calls Enter.
    /// </summary>
    private static readonly Vector3 FarAway = new(100f, 100f, 0f);

    [Theory]
    // second pickup's duration (−1: the default 6 s), seconds the shield lasts after it
    [InlineData(-1f, 6f)]
    [InlineData(3f, 3f)]
    public void A_new_shield_restarts_the_time_from_its_own_duration(float second, float lasts)
    {
        using var r = new PowerUpRig();
        r.player.InitializeShield();
        r.Advance(5f); // 1 s left

        // The new duration replaces the remaining second and is not added to it: the default gives
        // 6 s, not 7, and a duration of 3 gives 3 s, not 4. The checks fall 0.1 s before and 0.1 s
        // after that end.
        r.player.InitializeShield(second);
        r.Advance(lasts - 0.1f);
        Assert.True(r.player.isShieldActive);
        r.Advance(0.2f);
        Assert.False(r.player.isShieldActive);
        Assert.Equal(2, r.player.powerUpsPicked);
    }

    [Fact]
    public void A_shield_pickup_is_spent_and_shields_the_player_for_6_s()
    {
        using var r = new PowerUpRig();
        var pickup = r.Trigger(GameTags.Shield, FarAway);

        r.Enter(pickup);

        Assert.False(pickup.activeSelf);
        Assert.True(r.player.isShieldActive);
        Assert.True(r.visualiser.shieldActive);
        // No step has run since the contact, so the visual's timer still holds the full duration
        // and can be compared exactly.
        Assert.Equal(PowerUp.shieldDuration, r.visualiser.ShieldTimeLeft);
    }

    [Theory]
    // shield seconds left when the player falls, seconds it is shielded after the rescue
    [InlineData(0.5f, 2f)]
    [InlineData(3f, 3f)]
    public void A_shielded_fall_puts_the_player_back_at_height_3_with_at_least_2_s_of_shield(float left, float shieldedFor)
    {
        using var r = new PowerUpRig();
        r.player.InitializeShield();
        r.Advance(PowerUp.shieldDuration - left);
        // The player is put just above the height at which a fall counts, so the single step that
        // follows, 0.1 down at 5 units/s, sets off the rescue.
        r.Hover(new Vector2(4f, -2.05f), new Vector2(1f, -5f));

        r.rig.Step();

        var p = r.player.transform.position;
        // Moving at 1 unit/s for 0.02 s takes x from 4 to 4.02, and the rescue adds 1.
        Assert.Equal(5.02f, p.X, 3); // one forward from where it fell to in that step
        Assert.Equal(PlayerController.ShieldRescueHeight, p.Y, 4);
        Assert.Equal(new Vector2(1f, -5f), r.Body.velocity);
        Assert.True(GameController.IsGameActive);

        // The rescue kept the downward speed. Stopping the player here prevents a second fall,
        // which would renew the shield and spoil the timing.
        r.Hover(new Vector2(p.X, p.Y));
        r.Advance(shieldedFor - 0.1f);
        Assert.True(r.player.isShieldActive);
        r.Advance(0.25f);
        Assert.False(r.player.isShieldActive);
    }

    [Fact]
    public void A_second_fall_during_the_rescue_time_is_covered_for_2_s_as_well()
    {
        using var r = new PowerUpRig();
        r.player.InitializeShield();
        r.Advance(PowerUp.shieldDuration - 0.5f);
        // Falling at 5 units/s from the rescue height reaches the course bottom again 1 s later.
        r.Hover(new Vector2(0f, -2.05f), new Vector2(0f, -5f));
        r.rig.Step();
        // Waiting for the player to drop below 0 comes first, because right after the first rescue
        // it is already above 2.9 and the next wait would end at once.
        r.StepUntil(() => r.Body.position.Y < 0f);
        r.StepUntil(() => r.Body.position.Y > 2.9f, 2f);
        r.Hover(new Vector2(r.Body.position.X, 3f));

        // About 1 s of the first rescue's 2 s went on the second fall. Lasting another 1.9 s is
        // therefore possible only if the second rescue granted its own time.
        r.Advance(1.9f);
        Assert.True(r.player.isShieldActive);
        Assert.True(GameController.IsGameActive);
    }

    [Fact]
    public void A_fall_without_a_shield_ends_the_run()
    {
        using var r = new PowerUpRig();
        r.Hover(new Vector2(0f, -2.05f), new Vector2(0f, -5f));
        r.rig.Step();
        Assert.False(GameController.IsGameActive);
    }

    [Theory]
    // steps between the landing and the disabler, whether one shield-platform bounce is left
    [InlineData(7, true)]
    [InlineData(12, false)]
    public void A_disabler_soon_after_a_landing_leaves_one_shield_platform_bounce(int stepsAfterLanding, bool allowed)
    {
        using var r = new PowerUpRig();
        r.player.InitializeShield();
        // The top at 2.75 is the player's height of 3 less its radius of 0.25, so the player just
        // touches it. The platform is not solid, which leaves the contact call below as the only
        // landing.
        var platform = r.rig.AddPlatform(0f, 2.75f, solid: false);
        r.player.OnPlatformContact(platform.gameObject, platform.GetComponent<Bounce.Engine.Physics.BoxCollider2D>()!);
        // 7 steps are 0.14 s and 12 steps are 0.24 s, so the time limit for keeping a bounce lies
        // between the two.
        r.rig.Step(stepsAfterLanding);

        r.Enter(r.Trigger(GameTags.PowerUpDisabler, FarAway));

        Assert.False(r.player.isShieldActive);
        Assert.Equal(allowed, r.player.isExtraShieldAllowed);
        var shieldPlatform = r.Trigger(GameTags.ShieldPlatform, FarAway);
        r.Hover(new Vector2(0f, 3f), new Vector2(1f, -5f));
        r.Enter(shieldPlatform);
        // The player comes in at -5, so an upward speed means the shield platform bounced it.
        // Without the allowance it keeps falling.
        Assert.Equal(allowed, r.Body.velocity.Y > 0f);
        Assert.False(r.player.isExtraShieldAllowed);

        // The allowance is for one bounce only.
        r.rig.Step(10);
        r.Hover(new Vector2(0f, 3f), new Vector2(1f, -5f));
        r.Enter(shieldPlatform);
        Assert.Equal(-5f, r.Body.velocity.Y);
    }

    [Fact]
    public void The_shield_visual_blinks_over_its_last_0_8_s_and_is_gone_for_the_last_0_2_s()
    {
        using var r = new PowerUpRig();
        var v = r.visualiser;
        var shield = v.shieldAnimationObject!;
        float start = PowerUpRig.Now;
        // The visual is started directly, without a shield on the player, so only the visualiser's
        // own timer is measured.
        v.StartVisualisation(PowerUpType.Shield, 2f);
        var toggles = new List<float>();
        bool shown = shield.activeSelf;
        float lastShown = 0f;
        Assert.True(shown);
        while (v.shieldActive)
        {
            r.rig.Step();
            float t = PowerUpRig.Now - start;
            // This limit also ends the loop if the visual never finishes.
            Assert.True(t < 2.3f, "the visual outlives its time");
            if (shield.activeSelf != shown) toggles.Add(t);
            shown = shield.activeSelf;
            if (shown) lastShown = t;
        }
        float end = PowerUpRig.Now - start;

        // Each blink step counts 0.1 s off the visual's own timer while it waits a little longer
        // in frames, so the visual may end a frame or few after the nominal time.
        Assert.InRange(toggles[0], 1.18f, 1.26f);
        // In nominal times the 2 s visual first goes dark at 1.2 s and then changes every 0.1 s
        // until 1.8 s, which makes seven changes. Longer waits can reduce that to five.
        for (int i = 1; i < toggles.Count; i++) Assert.InRange(toggles[i] - toggles[i - 1], 0.09f, 0.13f);
        Assert.InRange(toggles.Count, 5, 7);
        Assert.InRange(end - lastShown, 0.16f, 0.26f);
        Assert.InRange(end, 1.95f, 2.2f);
        Assert.False(v.gameObject.activeSelf);
        Assert.False(v.active);
    }

    [Fact]
    public void Breaking_the_shield_leaves_its_visual_to_run_out()
    {
        using var r = new PowerUpRig();
        r.player.InitializeShield();
        r.Advance(1f);
        // Only the player's protection ends here. The visualiser keeps its own countdown, with
        // about 5 s still to go, so its activity must not be read as proof of a shield.
        r.player.BreakShield();
        Assert.False(r.player.isShieldActive);
        Assert.True(r.visualiser.shieldActive);
        Assert.True(r.visualiser.gameObject.activeSelf);
    }
}
