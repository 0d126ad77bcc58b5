/*
 * Checks how the player answers touching platforms, spikes, mobs, shield pieces and energy fields.
 * Apart from the pure classification and one real fall under gravity, the tests build a started
 * run with Running, place the body at a chosen point and call the contact handlers directly, so
 * the outcome follows from position and state and not from the collision solver. They then read
 * velocity, state, combo, score or death reason. Time matters between two contacts on one rig:
 * landings too close together are dropped, so tests advance the clock or reset the hit time first.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using static Bounce.Game.Player.PlayerController;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

public class ContactTests
{
    /// <summary>
    /// The rows pin the limits from both sides. On the left, Top reaches about 0.25 past the edge
    /// at -0.5: -0.74 is in, -0.76 is Side. On the right, 0.75 is still Top, 0.8125 and 0.9375
    /// bounce off the edge, 0.95 and 1.25 only glance. Height is measured from the platform top:
    /// 1.01 below is ignored, while -2.1 under a top at -1.5 is just 0.6 below and so a side bump.
    /// </summary>
    public static TheoryData<float, float, float, PlatformContact> Classification => new()
    {
        // player x, player y, platform top; the piece spans x -0.5 .. 0.5
        { 0f, 0.25f, 0f, PlatformContact.Top },
        { -0.74f, 0.1f, 0f, PlatformContact.Top },
        { -0.76f, 0.1f, 0f, PlatformContact.Side },
        { 0.2f, -1.01f, 0f, PlatformContact.Ignored },
        { 0.2f, -2.1f, -1.5f, PlatformContact.Side },
        { 0.75f, 0.2f, 0f, PlatformContact.Top },
        { 0.8125f, 0.2f, 0f, PlatformContact.EdgeBounce },
        { 0.9375f, 0.2f, 0f, PlatformContact.EdgeBounce },
        { 0.95f, 0.2f, 0f, PlatformContact.EdgeGlance },
        { 1.25f, 0.2f, 0f, PlatformContact.EdgeGlance },
    };

    [Theory]
    [MemberData(nameof(Classification))]
    public void A_platform_contact_is_read_from_the_player_and_collider_positions(float x, float y, float top, PlatformContact expected) =>
        Assert.Equal(expected, ClassifyPlatformContact(new Vector2(x, y), top, -0.5f, 0.5f));

    /// <summary>A started run with the first scoring hit already swallowed, the player at (x, y) moving (1, -5).</summary>
    private static PlayerRig Running(float x, float y)
    {
        var rig = new PlayerRig();
        rig.StartRun();
        rig.Step(3); // the first tap's dive is out of the way
        // Without this the first scoring contact would not raise the score, and the counts
        // expected below would be off.
        rig.game.skipedFirstHitScoreIncreasing = true;
        var p = rig.player;
        // Undoes what the opening dive left behind: it sets Accelerating and raises inertia from 1
        // to 1.25, which would turn the next landing into a dive bounce.
        p.state = State.Normal;
        p.inertiaCoef = 1f;
        // Position and velocity come last, since a further step would move the body off the chosen
        // point.
        rig.Body.position = new Vector2(x, y);
        rig.Body.velocity = new Vector2(1f, -5f);
        return rig;
    }

    /// <summary>
    /// Hands the platform's own collider to the handler as if physics had reported it. Nothing is
    /// moved, so the body position set beforehand decides the kind of contact.
    /// </summary>
    private static void Contact(PlayerRig rig, Platform platform) =>
        rig.player.OnPlatformContact(platform.gameObject, platform.GetComponent<BoxCollider2D>()!);

    /// <summary>
    /// The combo starts at 1 and a scoring hit pays the combo it ends with, so a combo platform
    /// lifts it to 2 and pays 2. The edge bounce gives x 3 * 1.3 = 3.9 at the plain height of 8.
    /// The glance turns y -5 into -5 * 1.5 = -7.5, pays nothing and leaves the combo alone even on
    /// a combo platform.
    /// </summary>
    public static TheoryData<string, float, float, bool, float, float, int, int> Responses => new()
    {
        // case, player x, y (piece at x 0, top 0), combo platform, velocity x, y after, combo after, score added
        { "side, plain", -0.9f, -0.2f, false, -0.2f, -5.3f, 1, 1 },
        { "side, combo", -0.9f, -0.2f, true, -0.2f, -5.3f, 2, 2 },
        { "edge bounce, plain", 0.85f, 0.2f, false, 3.9f, 8f, 1, 1 },
        { "edge bounce, combo", 0.85f, 0.2f, true, 3.9f, 8f, 2, 2 },
        { "edge glance", 1f, 0.2f, true, 3f, -7.5f, 1, 0 },
        { "top", 0f, 0.25f, false, 3f, 8f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public void Each_kind_of_contact_bounces_and_counts_as_told(string @case, float x, float y, bool comboPlatform, float vx, float vy, int comboAfter, int scoreAdded)
    {
        using var rig = Running(x, y);
        var platform = rig.AddPlatform(0f, 0f, solid: false);
        platform.isComboPlatform = comboPlatform;
        int bounces = rig.player.bouncesAmount;

        Contact(rig, platform);

        Assert.Equal(vx, rig.Body.velocity.X, 4);
        Assert.Equal(vy, rig.Body.velocity.Y, 4);
        Assert.Equal(comboAfter, rig.player.combo);
        Assert.Equal(scoreAdded, rig.game.score);
        // Only the top landing counts as a bounce; side bumps and edge bounces score without
        // touching bouncesAmount.
        Assert.Equal(@case == "top" ? bounces + 1 : bounces, rig.player.bouncesAmount);
        // An edge bounce uses up the platform's combo mark. In the plain row the mark was false
        // from the start, so the combo row is the one that proves it.
        if (@case.StartsWith("edge bounce", StringComparison.Ordinal)) Assert.False(platform.isComboPlatform);
    }

    [Fact]
    public void A_plain_side_bump_breaks_a_running_combo_but_a_glance_does_not()
    {
        // x 1 is 0.5 past the right edge at 0.5, which reads as a glance.
        using var rig = Running(1f, 0.2f);
        var platform = rig.AddPlatform(0f, 0f, solid: false);
        rig.player.combo = 4;
        Contact(rig, platform);
        Assert.Equal(4, rig.player.combo);

        // Moves the clock on so that the minimum delay cannot decide the second contact. Its
        // position does: 0.4 left of the edge and 0.2 below the top, a side bump.
        rig.rt.Advance(0.2f);
        rig.Body.position = new Vector2(-0.9f, -0.2f);
        Contact(rig, platform);
        Assert.Equal(1, rig.player.combo);
    }

    [Fact]
    public void Landings_closer_than_the_minimum_delay_are_ignored_and_a_tap_lifts_the_guard()
    {
        using var rig = Running(0f, 0.25f);
        var platform = rig.AddPlatform(0f, 0f, solid: false);
        Contact(rig, platform);
        Assert.Equal(1, rig.game.score);

        // Puts the fall back after the bounce, so that a dropped contact shows as a velocity still
        // at (1, -5).
        rig.Body.velocity = new Vector2(1f, -5f);
        rig.Step(2); // 0.04 s
        Contact(rig, platform);
        Assert.Equal(new Vector2(1f, -5f), rig.Body.velocity);
        Assert.Equal(1, rig.game.score);
        Assert.Equal(1, rig.player.bouncesAmount);

        rig.Tap(); // the landing after a dive is never too early
        // The tap sets the hit time back to -1, so the next contact passes the delay check
        // although hardly any time has gone by.
        Assert.Equal(-1f, rig.player.lastPlatfomrHitTime);
        Contact(rig, platform);
        Assert.Equal(2, rig.game.score);
    }

    [Fact]
    public void A_contact_well_below_the_platform_is_ignored_entirely()
    {
        using var rig = Running(0f, -1.2f);
        var platform = rig.AddPlatform(0f, 0f, solid: false);
        // An ignored contact must not stamp the hit time either; if it did, a real landing right
        // after it would be dropped as too early.
        float stamp = rig.player.lastPlatfomrHitTime;
        Contact(rig, platform);
        Assert.Equal(stamp, rig.player.lastPlatfomrHitTime);
        Assert.Equal(new Vector2(1f, -5f), rig.Body.velocity);
        Assert.Equal(0, rig.game.score);
    }

    [Fact]
    public void Landing_after_a_dive_bounces_further_and_a_jump_pad_keeps_the_jump_state()
    {
        using var rig = Running(0f, 0.25f);
        var plain = rig.AddPlatform(0f, 0f, solid: false);
        var pad = rig.AddPlatform(5f, 0f, PlatformType.Jump, solid: false);
        // Accelerating marks a dive under way. Landing in it gives (3 * 1.5, 8 * 1.3) = (4.5,
        // 10.4) instead of the plain (3, 8).
        rig.player.state = State.Accelerating;
        Contact(rig, plain);
        Assert.Equal(new Vector2(PlayerRig.HitForce.X * PlayerRig.CoefX, PlayerRig.HitForce.Y * PlayerRig.CoefY), rig.Body.velocity);
        Assert.Equal(State.Normal, rig.player.state);

        rig.rt.Advance(0.2f);
        rig.Body.position = new Vector2(5f, 0.25f);
        Contact(rig, pad);
        // The state outlives the bounce because the next dive reads it: from HittedJumpPlatform a
        // dive is 1.5 times as fast.
        Assert.Equal(State.HittedJumpPlatform, rig.player.state);
        Assert.Equal(PlayerRig.JumpForce.Y, rig.Body.velocity.Y, 4);
    }

    /// <summary>
    /// Shared by the spike and mob tests. Without a shield the combo has to reach 10, so 9 dies and
    /// 10 lives; with a shield a combo of 1 is enough.
    /// </summary>
    public static TheoryData<bool, int, bool> Protection => new()
    {
        // shield active, combo, player dies
        { false, 1, true },
        { false, 9, true },
        { false, 10, false },
        { true, 1, false },
    };

    [Theory]
    [MemberData(nameof(Protection))]
    public void Spikes_kill_an_unprotected_player_who_still_bounces_and_always_break_the_combo(bool shield, int combo, bool dies)
    {
        using var rig = Running(0f, 0.25f);
        var spiked = rig.AddPlatform(0f, 0f, PlatformType.Spiked, solid: false);
        // A separate child object, so the test can see it switched off when a protected player
        // lands and left on when the player dies.
        var spikes = new GameObject("Spikes");
        spikes.transform.SetParent(spiked.transform, false);
        spiked.spikesObject = spikes;
        rig.player.isShieldActive = shield;
        rig.player.combo = combo;
        rig.player.state = State.HittedJumpPlatform;

        Contact(rig, spiked);

        Assert.Equal(!dies, GameController.IsGameActive);
        if (dies) Assert.Equal(DeathReason.Spikes, rig.game.lastDeathReson);
        Assert.Equal(dies, spikes.activeSelf);
        // The combo falls to 1 even when it was the combo of 10 that saved the player, so that
        // protection works for one hit.
        Assert.Equal(1, rig.player.combo);
        // Death resets the state, so the killed player bounces plainly; a protected one keeps the jump state.
        Assert.Equal(dies ? State.Normal : State.HittedJumpPlatform, rig.player.state);
        Assert.Equal(dies ? PlayerRig.HitForce.Y : PlayerRig.JumpForce.Y, rig.Body.velocity.Y, 4);
    }

    [Theory]
    [MemberData(nameof(Protection))]
    public void A_mob_kills_an_unprotected_player_and_is_smashed_otherwise_the_combo_breaks_either_way(bool shield, int combo, bool dies)
    {
        using var rig = Running(0f, 0.5f);
        var mob = rig.AddTrigger(GameTags.Mob, new Vector3(0f, 0.5f, 0f));
        rig.player.isShieldActive = shield;
        rig.player.combo = combo;
        // Anything above 1 will do; it makes the reset on death visible.
        rig.player.inertiaCoef = 1.4f;

        rig.player.OnTriggerContact(mob.GetComponent<Collider2D>()!);

        Assert.Equal(!dies, GameController.IsGameActive);
        // A smashed mob is deactivated, while one that killed the player stays active.
        Assert.Equal(dies, mob.activeSelf);
        if (dies)
        {
            Assert.Equal(DeathReason.Mob, rig.game.lastDeathReson);
            Assert.Equal(1f, rig.player.inertiaCoef);
        }
        Assert.Equal(1, rig.player.combo);
    }

    /// <summary>
    /// The distance from the piece's centre decides. At 0.4 the ball leaves at 8 * 1.3 = 10.4 in
    /// the jump state and the combo drops from 15 to 1; at 0.5 combo, state and fall stay as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, false)]
    public void With_only_an_ultra_combo_a_shield_platform_catches_near_its_centre_at_the_cost_of_the_combo(float dx, bool caught)
    {
        using var rig = Running(dx, 0.2f);
        var shieldPiece = rig.AddTrigger(GameTags.ShieldPlatform, new Vector3(0f, 0f, 0f));
        // The combo number and its Ultra level are both set by hand, since no hits have built them
        // up here.
        rig.player.combo = 15;
        rig.player.comboState = Bounce.Game.Flow.ComboState.Ultra;

        rig.player.OnTriggerContact(shieldPiece.GetComponent<Collider2D>()!);

        Assert.Equal(caught ? 1 : 15, rig.player.combo);
        Assert.Equal(caught ? State.HittedJumpPlatform : State.Normal, rig.player.state);
        Assert.Equal(caught ? PlayerRig.HitForce.Y * PlayerRig.CoefY : -5f, rig.Body.velocity.Y, 4);
    }

    [Fact]
    public void A_shield_platform_is_not_solid_without_shield_allowance_or_ultra_combo()
    {
        using var rig = Running(0f, 0.2f);
        var shieldPiece = rig.AddTrigger(GameTags.ShieldPlatform, Vector3.Zero);
        rig.player.OnTriggerContact(shieldPiece.GetComponent<Collider2D>()!);
        Assert.Equal(new Vector2(1f, -5f), rig.Body.velocity);

        // The allowance is good for one catch: it is cleared on use and leaves the same state as a
        // catch by ultra combo.
        rig.player.isExtraShieldAllowed = true;
        rig.player.OnTriggerContact(shieldPiece.GetComponent<Collider2D>()!);
        Assert.False(rig.player.isExtraShieldAllowed);
        Assert.Equal(State.HittedJumpPlatform, rig.player.state);
    }

    [Fact]
    public void An_energy_field_pushes_on_every_entry_but_not_while_a_booster_flies_when_mobs_still_count()
    {
        using var rig = Running(0f, 2f);
        var field = rig.AddTrigger(GameTags.EnergyField, new Vector3(0f, 2f, 0f)).GetComponent<Collider2D>()!;
        rig.player.state = State.Accelerating;
        rig.player.OnTriggerContact(field);
        // Resetting the velocity between the entries means (9, 8) can only come from the second
        // push. Both entries count as picked power-ups.
        rig.Body.velocity = new Vector2(1f, -5f);
        rig.player.OnTriggerContact(field);
        Assert.Equal(new Vector2(9f, 8f), rig.Body.velocity);
        Assert.Equal(State.Normal, rig.player.state);
        Assert.Equal(2, rig.player.powerUpsPicked);

        // With a booster flying the field does nothing, yet mob contacts still go through: no
        // shield and a combo of 1 mean death.
        rig.player.isBoosterActive = true;
        rig.Body.velocity = new Vector2(1f, -5f);
        rig.player.OnTriggerContact(field);
        Assert.Equal(new Vector2(1f, -5f), rig.Body.velocity);
        var mob = rig.AddTrigger(GameTags.Mob, new Vector3(0f, 2f, 0f));
        rig.player.OnTriggerContact(mob.GetComponent<Collider2D>()!);
        Assert.False(GameController.IsGameActive);
    }

    /// <summary>
    /// The field reaches down to its platform: a landing in it (under it, or a step after its push) is
    /// pushed on, once it was entered; a landing after leaving it is not.
    /// </summary>
    [Fact]
    public void A_landing_inside_an_energy_field_is_pushed_on_by_it()
    {
        using var rig = Running(0f, 0.25f);
        var platform = rig.AddPlatform(0f, 0f, solid: false);
        var field = rig.AddTrigger(GameTags.EnergyField, new Vector3(0f, 2f, 0f)).GetComponent<Collider2D>()!;
        // Entering pushes once and registers the field. The landing below then ends at (9, 8)
        // instead of the plain (3, 8) and counts as the second pickup.
        rig.player.OnTriggerContact(field);
        rig.Body.velocity = new Vector2(1f, -5f);
        Contact(rig, platform);
        Assert.Equal(new Vector2(9f, 8f), rig.Body.velocity);
        Assert.Equal(2, rig.player.powerUpsPicked);

        rig.player.OnTriggerLeft(field);
        // Clears the delay left by the first landing, so that the missing push is due to having
        // left the field and not to a dropped contact.
        rig.player.lastPlatfomrHitTime = -1f;
        rig.Body.velocity = new Vector2(1f, -5f);
        Contact(rig, platform);
        Assert.Equal(2, rig.player.powerUpsPicked);
        Assert.Equal(PlayerRig.HitForce.X, rig.Body.velocity.X, 3); // a normal bounce, not the push's 9
    }

    /// <summary>
    /// Still means a vertical speed of exactly 0: 0.01 already prevents the kick, while the
    /// sideways 0.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0.01f, false, false)]
    [InlineData(0f, true, false)]
    public void A_player_lying_still_is_kicked_off_unless_a_booster_flies(float vy, bool booster, bool kicked)
    {
        using var rig = Running(0f, 0.25f);
        rig.player.state = State.HittedJumpPlatform;
        rig.player.isBoosterActive = booster;
        rig.Body.velocity = new Vector2(0.5f, vy);
        rig.player.OnRestingContact();
        // The kick is as strong as a dive bounce, (4.5, 10.4), though the state before it was not
        // a dive.
        var expected = kicked ? new Vector2(PlayerRig.HitForce.X * PlayerRig.CoefX, PlayerRig.HitForce.Y * PlayerRig.CoefY) : new Vector2(0.5f, vy);
        Assert.Equal(expected, rig.Body.velocity);
        Assert.Equal(kicked ? State.Normal : State.HittedJumpPlatform, rig.player.state);
    }

    [Fact]
    public void A_real_fall_onto_a_platform_is_a_top_landing()
    {
        using var rig = new PlayerRig(gravityScale: 1f, start: new Vector3(0f, 1.2f, 0f));
        rig.AddPlatform(-1f, 0f, width: 3);
        rig.StartRun();
        // Capped at 200 steps, 4 s at 0.02 s a step, so a landing that never comes fails the
        // assertion below instead of hanging the test.
        for (int i = 0; i < 200 && rig.player.bouncesAmount == 0; i++) rig.Step();
        Assert.Equal(1, rig.player.bouncesAmount);
        // The run's first tap dived; the landing after it is the dive bounce.
        Assert.Equal(PlayerRig.HitForce.Y * PlayerRig.CoefY, rig.Body.velocity.Y, 3);
        Assert.True(GameController.IsGameActive);
    }

    [Fact]
    public void A_player_already_out_of_the_run_does_not_die_a_second_time()
    {
        using var rig = Running(0f, 0.5f);
        var mob = rig.AddTrigger(GameTags.Mob, new Vector3(0f, 0.5f, 0f));
        rig.player.OnTriggerContact(mob.GetComponent<Collider2D>()!);
        Assert.Equal(DeathReason.Mob, rig.game.lastDeathReson);

        var spiked = rig.AddPlatform(0f, 0f, PlatformType.Spiked, solid: false);
        // In a live run this would be a deadly top landing, with no shield and a combo of 1. The
        // run is already over, so the reason stays Mob.
        rig.Body.position = new Vector2(0f, 0.25f);
        rig.player.OnPlatformContact(spiked.gameObject, spiked.GetComponent<BoxCollider2D>()!);
        Assert.Equal(DeathReason.Mob, rig.game.lastDeathReson);
    }

    /// <summary>
    /// Pieces are one unit wide and centred on whole numbers, so 2.1 lies on piece 2 (1.5 to 2.5)
    /// and 0.1 on the head (-0.5 to 0.5). Swapping the kinds shows that neither the head nor the
    /// later pieces win by default.
    /// </summary>
    public static TheoryData<float, PlatformType, PlatformType, float> MixedRuns => new()
    {
        // player x over a run of (head kind, kind of pieces 1..3) spanning -0.5 .. 3.5; bounce y expected
        { 2.1f, PlatformType.Normal, PlatformType.Jump, PlayerRig.JumpForce.Y },
        { 0.1f, PlatformType.Normal, PlatformType.Jump, PlayerRig.HitForce.Y },
        { 2.1f, PlatformType.Jump, PlatformType.Normal, PlayerRig.HitForce.Y },
        { 0.1f, PlatformType.Jump, PlatformType.Normal, PlayerRig.JumpForce.Y },
    };

    [Theory]
    [MemberData(nameof(MixedRuns))]
    public void A_landing_on_a_run_of_mixed_kinds_takes_the_kind_of_the_piece_touched(float x, PlatformType headKind, PlatformType restKind, float bounceY)
    {
        using var rig = Running(x, 0.25f);
        var head = rig.AddPlatform(0f, 0f, headKind, width: 4, solid: false);
        // The head is added as the first part of its own run, before pieces 1 to 3, so the parts
        // go in from left to right.
        head.AddPlatformPart(head, false);
        for (int i = 1; i < 4; i++) head.AddPlatformPart(rig.AddPlatform(i, 0f, restKind, solid: false), false);
        // The contact arrives through the head and its wide collider whichever piece is touched,
        // so only the player's x can tell the kinds apart.
        Contact(rig, head);
        Assert.Equal(bounceY, rig.Body.velocity.Y, 4);
        Assert.Equal(bounceY == PlayerRig.JumpForce.Y ? State.HittedJumpPlatform : State.Normal, rig.player.state);
    }
}
