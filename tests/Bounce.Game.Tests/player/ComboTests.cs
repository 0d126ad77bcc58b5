/*
 * Checks the combo from single hits up to its effects on score, tiers, speed, texts and
 * achievements, and then the platform triggers that feed it. The first group calls the hit methods
 * directly on a hovering player from Running, often after setting the combo by hand. The second
 * group starts from ComboColumn and moves the body into and out of trigger boxes, calling
 * OnPlatformContact itself to stand for a landing. A combo starts at 1, so the first combo hit
 * makes it 2 and scores 2. Texts and speed change over time, which is why many tests advance the
 * runtime between hits.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.UI;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

public class ComboTests
{
    /// <summary>
    /// Gives a started run with the player at rest and a combo of 1. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static PlayerRig Running()
    {
        var rig = new PlayerRig();
        rig.StartRun();
        rig.Step(3);
        rig.Body.velocity = Vector2.Zero; // hover: gravity is off in the rig
        // Set before any hit, so that the exact score checks count from the very first one.
        rig.game.skipedFirstHitScoreIncreasing = true;
        return rig;
    }

    /// <summary>
    /// A missing or hidden text reads as an empty string, so a test can check that nothing is on
    /// show without caring which of the two it is.
    /// </summary>
    private static string Shown(FloatingText? t) => t != null && t.gameObject.activeSelf ? t.textRef!.text : "";

    [Fact]
    public void Four_combo_hits_score_two_to_five_and_the_fourth_enters_the_basic_tier()
    {
        using var rig = Running();
        for (int i = 0; i < 3; i++) PlayerController.OnComboPlatformHitted();
        Assert.Equal(4, rig.player.combo);
        Assert.Equal(ComboState.None, PlayerController.ComboState);
        // Step texts use two text objects; the test looks in both so it does not depend on which
        // one was used.
        Assert.Contains("连击4", new[] { Shown(rig.combo.comboText1), Shown(rig.combo.comboText2) });

        PlayerController.OnComboPlatformHitted();
        // Each hit raises the combo and then scores its new value, so four hits from 1 give 14.
        Assert.Equal(2 + 3 + 4 + 5, rig.game.score);
        Assert.Equal(ComboState.Basic, PlayerController.ComboState);
        Assert.Equal("精彩!\nX5", Shown(rig.combo.newComboStateText));
    }

    /// <summary>
    /// The thresholds are 5, 10 and 15, and each row makes one hit. With the perfect-landing flag a
    /// combo of 3 goes straight to 15. In the last row adding one would also give 15, so it shows
    /// that the perfect-landing text wins over the ordinary ultra text.
    /// </summary>
    public static TheoryData<int, bool, int, ComboState, string, float> Tiers => new()
    {
        // combo before, perfect-landing flag, combo after, tier, tier text, speed target
        { 4, false, 5, ComboState.Basic, "精彩!\nX5", 1.07f },
        { 9, false, 10, ComboState.Middle, "狂热!\nX10", 1.2f },
        { 14, false, 15, ComboState.Ultra, "极度狂热!\nX15", 1.5f },
        { 3, true, 15, ComboState.Ultra, "完美的着陆!\nX15", 1.5f },
        { 14, true, 15, ComboState.Ultra, "完美的着陆!\nX15", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Reaching_a_threshold_enters_its_tier_with_its_text_and_speed_target(int before, bool perfect, int after, ComboState tier, string text, float target)
    {
        using var rig = Running();
        rig.player.combo = before;
        rig.player.checkForPerfectLanding = perfect;
        PlayerController.OnComboPlatformHitted();
        Assert.Equal(after, rig.player.combo);
        // The score starts at 0, so one hit leaves it equal to the new combo.
        Assert.Equal(after, rig.game.score);
        Assert.Equal(tier, rig.player.comboState);
        Assert.Equal(text, Shown(rig.combo.newComboStateText));
        Assert.Equal(target, rig.player.targetComboSpeedAddition);
        // The highlight takes the tier's text colour at a tenth of full alpha.
        var tint = rig.combo.highlightMaterial.GetColor(GameKeys.TintColorProperty);
        Assert.Equal(ComboVisualizer.GetStateColor(tier).WithAlpha(0.1f), tint);
    }

    [Theory]
    [InlineData(9, new int[0])]
    [InlineData(10, new[] { AchievementIds.Combo10 })]
    [InlineData(20, new[] { AchievementIds.Combo10, AchievementIds.Combo20 })]
    [InlineData(31, new[] { AchievementIds.Combo10, AchievementIds.Combo20, AchievementIds.Combo30 })]
    public void The_best_combo_reaches_the_combo_achievements_tier_values_included(int hits, int[] unlocked)
    {
        using var rig = Running();
        var m = AchievementsManager.Install(rig.rt, new AchievementsManager(
            new Achievement[] { new AchievementValue { id = AchievementIds.Combo10, requiredState = 10 }, new AchievementValue { id = AchievementIds.Combo20, requiredState = 20 }, new AchievementValue { id = AchievementIds.Combo30, requiredState = 30 } },
            Path.Combine(rig.rt.DataDirectory!, "achievements.json")));
        // Starts at 1 because the combo already does: for 10, nine hits are made and the combo
        // ends at exactly 10, which must be enough for the target of 10. For 9, eight hits leave
        // it one short.
        for (int i = 1; i < hits; i++) PlayerController.OnComboPlatformHitted();
        // Ends the combo before the achievements are read, so the best value has been reported by
        // then.
        rig.player.BreakCombo(true);
        Assert.Equal(unlocked, new[] { AchievementIds.Combo10, AchievementIds.Combo20, AchievementIds.Combo30 }.Where(id => m.GetAchievement(id)!.IsUnlocked));
    }

    [Fact]
    public void Beyond_the_ultra_threshold_the_tier_stays_and_steps_are_counted()
    {
        using var rig = Running();
        rig.player.combo = 14;
        PlayerController.OnComboPlatformHitted();
        // Step texts are held back while a tier text grows, so without this wait the text for 16
        // would not be shown.
        rig.rt.Advance(1.1f); // the tier text has settled
        PlayerController.OnComboPlatformHitted();
        Assert.Equal(16, rig.player.combo);
        Assert.Equal(ComboState.Ultra, rig.player.comboState);
        Assert.Contains("连击16", new[] { Shown(rig.combo.comboText1), Shown(rig.combo.comboText2) });
    }

    [Fact]
    public void The_speed_factor_moves_at_a_fifth_per_second_and_a_break_turns_it_back_from_where_it_is()
    {
        using var rig = Running();
        var p = rig.player;
        p.ChangeComboSpeedAddition(1.5f);
        // At 0.2 per second, one second takes the factor from 1 to 1.2.
        rig.rt.Advance(1f);
        Assert.Equal(1.2f, p.comboSpeedAddition, 1);
        Assert.InRange(p.comboSpeedAddition, 1.19f, 1.21f);

        p.combo = 3;
        p.BreakCombo(true);
        // Taken after the break, to show that the factor does not jump: half a second later it is
        // only 0.1 lower. The next 2 s are more than the rest needs, so the last range also proves
        // that it stops at 1.
        float from = p.comboSpeedAddition;
        rig.rt.Advance(0.5f);
        Assert.InRange(p.comboSpeedAddition, from - 0.11f, from - 0.09f);
        rig.rt.Advance(2f);
        Assert.InRange(p.comboSpeedAddition, 0.99f, 1.01f);
        Assert.Equal(1f, p.targetComboSpeedAddition);
    }

    [Fact]
    public void A_full_climb_to_ultra_takes_two_and_a_half_seconds()
    {
        using var rig = Running();
        var p = rig.player;
        p.ChangeComboSpeedAddition(1.5f);
        // The way from 1 to 1.5 takes 0.5 / 0.2 = 2.5 s. At 2.4 s the factor is about 1.48, and at
        // 2.6 s it has arrived and stays there.
        rig.rt.Advance(2.4f);
        Assert.True(p.comboSpeedAddition < 1.49f, $"{p.comboSpeedAddition}");
        rig.rt.Advance(0.2f);
        Assert.InRange(p.comboSpeedAddition, 1.49f, 1.51f);
        Assert.InRange(p.SpeedCoef, 1.49f, 1.51f);
    }

    [Fact]
    public void A_broken_combo_says_so_in_the_none_colour_but_a_plain_hit_without_a_combo_says_nothing()
    {
        using var rig = Running();
        // With the combo still at 1 there is nothing to break, so the hit scores its single point
        // without a text.
        rig.player.OnNotComboPlatformHitted();
        Assert.Equal("", Shown(rig.combo.comboText1) + Shown(rig.combo.comboText2));
        Assert.Equal(1, rig.game.score);

        rig.player.combo = 6;
        rig.player.checkForPerfectLanding = true;
        rig.player.OnNotComboPlatformHitted();
        var shown = rig.combo.comboText1!.gameObject.activeSelf ? rig.combo.comboText1 : rig.combo.comboText2!;
        Assert.Equal("错过", shown.textRef!.text);
        Assert.Equal(FloatingText.TextStyle.ComboBreak, shown.currentStyle);
        Assert.Equal(ComboVisualizer.GetStateColor(ComboState.None), shown.textRef.color);
        // A plain hit uses up the perfect-landing chance, so the next combo hit cannot jump to
        // ultra.
        Assert.False(rig.player.checkForPerfectLanding);
        Assert.Equal(2, rig.game.score);
    }

    [Fact]
    public void A_step_text_pops_in_colour_floats_up_fades_and_hides_itself()
    {
        using var rig = Running();
        rig.player.combo = 2;
        PlayerController.OnComboPlatformHitted();
        // Exactly one of the two texts is expected to be active after a single hit; the second is
        // taken if the first is hidden.
        var t = rig.combo.comboText1!.gameObject.activeSelf ? rig.combo.comboText1 : rig.combo.comboText2!;
        var rect = RectTransform.Of(t.gameObject);
        var start = rect.anchoredPosition;
        // Below the first tier, in the first tier's colour rather than plain white; a punch, then its own size.
        Assert.Equal(ComboVisualizer.GetStateColor(ComboState.Basic), t.textRef!.color);
        Assert.NotEqual(ComboVisualizer.GetStateColor(ComboState.None), t.textRef.color);
        float peak = 1f;
        // Twelve frames are 0.2 s. The scale is sampled every frame because the punch is over by
        // the end, where the scale must be exactly 1 again.
        for (int i = 0; i < 12; i++) { rig.rt.Advance(1f / 60f); peak = MathF.Max(peak, t.transform.localScale.X); }
        Assert.InRange(peak, 1.2f, 1.31f);
        Assert.Equal(1f, t.transform.localScale.X);
        rig.rt.Advance(0.3f);
        Assert.True(rect.anchoredPosition.Y > start.Y);
        Assert.True(t.textRef!.color.a < 0.6f);
        // About 1.1 s after the hit in total, by which time the text has switched itself off.
        rig.rt.Advance(0.6f);
        Assert.False(t.gameObject.activeSelf);
    }

    [Fact]
    public void While_a_tier_text_grows_step_texts_are_held_back()
    {
        using var rig = Running();
        rig.player.combo = 4;
        PlayerController.OnComboPlatformHitted(); // basic tier text pops in
        PlayerController.OnComboPlatformHitted(); // a step during the pop
        Assert.Equal("", Shown(rig.combo.comboText1) + Shown(rig.combo.comboText2));
        rig.rt.Advance(1.2f);
        // This flag is static and so shared by the floating texts; if it stayed set after the tier
        // text, later step texts would be suppressed too.
        Assert.False(FloatingText.hideNormalText);
        PlayerController.OnComboPlatformHitted();
        Assert.Contains("连击7", new[] { Shown(rig.combo.comboText1), Shown(rig.combo.comboText2) });
    }

    [Fact]
    public void Every_tier_text_pops_in_settles_and_fades_out_as_the_first_did()
    {
        using var rig = Running();
        var text = rig.combo.newComboStateText!;
        // Goes through 4 and then 9, so the same text object is used twice. The second round
        // catches state left by the first, which ends with the alpha at 0.
        foreach (int before in new[] { rig.player.basicStateHits - 1, rig.player.middleStateHits - 1 })
        {
            rig.player.combo = before;
            PlayerController.OnComboPlatformHitted();
            Assert.True(text.gameObject.activeSelf);
            Assert.Equal(0f, text.transform.localScale.X);
            // Read as soon as the text is shown. If the alpha were not restored for the second
            // tier, this would be 0 and the range check below could not pass.
            float shownAlpha = text.textRef!.color.a;
            rig.rt.Advance(0.45f);
            Assert.InRange(text.transform.localScale.X, 0.5f, 1.2f); // growing past its size
            rig.rt.Advance(0.3f);
            Assert.Equal(1f, text.transform.localScale.X, 3);
            Assert.InRange(text.textRef.color.a, 0.01f, shownAlpha);
            rig.rt.Advance(0.4f);
            Assert.False(text.gameObject.activeSelf);
            Assert.Equal(0f, text.textRef.color.a);
        }
    }

    // ---- the trigger on a combo platform --------------------------------------------------

    /// <summary>A combo platform at x 0 (top 0) with its pooled trigger, and the player parked outside it.</summary>
    private static (PlayerRig rig, Platform platform, ComboTrigger trigger) ComboColumn()
    {
        // The platform is not solid, so the body can be placed anywhere near it without being
        // pushed out, and a landing happens only when a test reports one.
        var rig = Running();
        var platform = rig.AddPlatform(0f, 0f, solid: false);
        platform.InitializeCombo();
        var trigger = platform.comboTrigger!;
        rig.Body.position = new Vector2(-5f, 3f);
        rig.Body.velocity = Vector2.Zero;
        // One step with the body outside lets the trigger see it there, so that moving it in
        // afterwards is a fresh entry.
        rig.Step();
        return (rig, platform, trigger);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.69f, true)]
    [InlineData(-0.69f, true)]
    [InlineData(0.72f, false)]
    public void Entering_a_combo_trigger_counts_only_within_0_7_of_its_centre(float dx, bool counts)
    {
        var (rig, platform, trigger) = ComboColumn();
        // A value taken from a tuple cannot be declared with using directly, so this second name
        // exists to dispose the rig.
        using var _ = rig;
        rig.Body.position = new Vector2(dx, 0.8f);
        rig.Step();
        // A counted entry spends the trigger: combo and score become 2, and the platform stops
        // being a combo platform. At 0.72 the entry is ignored and everything stays armed with the
        // combo at 1.
        Assert.Equal(counts ? 2 : 1, rig.player.combo);
        Assert.Equal(counts ? 2 : 0, rig.game.score);
        Assert.Equal(!counts, platform.isComboPlatform);
        Assert.Equal(!counts, trigger.isActive);
        Assert.Equal(counts ? 1 : 0, trigger.collisionsCount);
    }

    [Fact]
    public void The_landing_after_a_counted_trigger_is_not_counted_again_and_a_missed_trigger_leaves_a_plain_hit()
    {
        var (rig, platform, _) = ComboColumn();
        using var r = rig;
        rig.Body.position = new Vector2(0.1f, 0.8f);
        rig.Step();
        rig.Body.position = new Vector2(0.1f, 0.25f);
        // Reports the landing by hand. The entry has already been counted, so the combo and score
        // must both stay at 2.
        rig.player.OnPlatformContact(platform.gameObject, platform.GetComponent<BoxCollider2D>()!);
        Assert.Equal(2, rig.player.combo);
        Assert.Equal(2, rig.game.score);

        // Far off centre: nothing counted on entry, and the landing breaks the combo.
        var other = rig.AddPlatform(10f, 0f, solid: false);
        other.InitializeCombo();
        // Leaves the first column and gives the triggers two steps to notice, so its count cannot
        // cover the landing on the next platform.
        rig.Body.position = new Vector2(-5f, 5f);
        rig.Step(2);
        Assert.Equal(0, other.comboTrigger!.collisionsCount);
        rig.Body.position = new Vector2(10.72f, 0.8f);
        rig.Step();
        rig.rt.Advance(0.2f);
        rig.Body.position = new Vector2(10.72f, 0.25f);
        rig.player.OnPlatformContact(other.gameObject, other.GetComponent<BoxCollider2D>()!);
        // At 0.72 off centre the entry does not count, so the landing is a plain hit: the combo
        // falls from 2 to 1 and the score goes from 2 to 3.
        Assert.Equal(1, rig.player.combo);
        Assert.Equal(3, rig.game.score);
    }

    /// <summary>
    /// These strings also choose the branch in the test, by comparison. Change the first one in
    /// both places, or its case would run the neighbour branch instead.
    /// </summary>
    public static TheoryData<string> BetweenEntryAndLanding => new() { "a combo column placed ahead", "a neighbouring armed trigger left" };

    [Theory]
    [MemberData(nameof(BetweenEntryAndLanding))]
    public void What_happens_elsewhere_between_entering_a_trigger_and_landing_keeps_the_combo(string between)
    {
        var (rig, platform, trigger) = ComboColumn();
        using var r = rig;
            var neighbour = rig.AddPlatform(1f, 0f, solid: false);
        // The neighbour is placed in both cases but given a trigger only in the second.
        if (between != "a combo column placed ahead") neighbour.InitializeCombo();
        rig.Body.position = new Vector2(0.1f, 0.8f);
        rig.Step();
        Assert.Equal(1, trigger.collisionsCount);

        if (between == "a combo column placed ahead")
        {
            // Arms a new trigger while the first one's count is still waiting for its landing,
            // which must not reset that count.
            rig.AddPlatform(30f, 0f, solid: false).InitializeCombo();
        }
        else
        {
            // The neighbour's box slides over the player and off again while the player stays in the counted one.
            neighbour.comboTrigger!.transform.position = new Vector3(0.6f, 0f, 0f);
            rig.Step();
            neighbour.comboTrigger.transform.position = new Vector3(20f, 0f, 0f);
            rig.Step();
            // The neighbour must still be armed, because the case is about leaving a trigger that
            // was never counted.
            Assert.True(neighbour.comboTrigger.isActive);
        }

        rig.rt.Advance(0.2f);
        rig.Body.position = new Vector2(0.1f, 0.25f);
        rig.player.OnPlatformContact(platform.gameObject, platform.GetComponent<BoxCollider2D>()!);
        // A lost count would have made this landing a plain hit, with the combo back at 1 and the
        // score at 3.
        Assert.Equal(2, rig.player.combo);
        Assert.Equal(2, rig.game.score);
    }

    [Fact]
    public void Each_trigger_keeps_its_count_which_a_miss_clears_and_leaving_keeps_in_range()
    {
        var (rig, _, trigger) = ComboColumn();
        using var r = rig;
        rig.Body.position = new Vector2(0f, 0.8f);
        rig.Step();
        Assert.Equal(1, trigger.collisionsCount);
        Assert.True(ComboTrigger.IsHittedComboPlatform());
        // Asking whether a combo platform was hit does not use up the count, so the question can
        // be repeated.
        Assert.Equal(1, trigger.collisionsCount);
        rig.Body.position = new Vector2(-5f, 5f);
        rig.Step(2);
        // Leaving takes the count from 1 back to 0 and not below it.
        Assert.Equal(0, trigger.collisionsCount);
        Assert.False(ComboTrigger.IsHittedComboPlatform());
    }

    [Fact]
    public void A_spent_trigger_goes_back_to_its_pool_three_seconds_later_and_a_recycled_platform_takes_it_back_at_once()
    {
        var (rig, platform, trigger) = ComboColumn();
        using var r = rig;
        rig.Body.position = new Vector2(0f, 0.8f);
        rig.Step();
        // The spent trigger is detached from its platform, so it can finish its remaining time
        // whatever happens to the platform.
        Assert.Null(trigger.transform.parent);
        // The samples at 2.9 s and 3.1 s lie on either side of the three-second delay.
        rig.rt.Advance(2.9f);
        Assert.True(trigger.gameObject.activeSelf);
        rig.rt.Advance(0.2f);
        Assert.False(trigger.gameObject.activeSelf);

        var next = rig.AddPlatform(20f, 0f, solid: false);
        next.InitializeCombo();
        var armed = next.comboTrigger!;
        Assert.True(armed.isActive);
        // This trigger was never entered, so it has no delay to wait out and is switched off
        // together with its platform.
        next.DisablePlatform();
        Assert.False(armed.gameObject.activeSelf);
    }
}
