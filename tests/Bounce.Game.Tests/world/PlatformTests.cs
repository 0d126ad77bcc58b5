/*
 * Checks how platform pieces recycle and how a combo wave travels through a run of neighbouring
 * pieces. Tests place pieces from the pools one unit apart, Step so that they live through a
 * frame, then either move the disabler to the right, which recycles what lies behind it, or call
 * RunComboAnimation on one piece. Track samples the heights after such a call and advances time
 * itself, so a wave whose first frame matters must be started right before it. The pools, the
 * disabler and the clock are shared through the base class.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class PlatformTests : WorldFixture
{
    [Fact]
    public void Pieces_left_of_the_disabler_recycle_with_collider_off_spikes_back_and_combo_trigger_returned()
    {
        var run = PlaceRun(0f, PlatformType.Normal, PlatformType.Normal, PlatformType.Normal);
        var spiked = PlaceRun(3f, PlatformType.Spiked)[0];
        // The collider is switched on and the spikes broken by hand, so that the checks after
        // recycling prove a reset and not merely the state the piece started in.
        spiked.boxCollider!.enabled = true;
        spiked.DestroySpikes();
        run[1].InitializeCombo();
        Step();
        Assert.Equal(1, Pool(PoolNames.ComboTrigger).ActiveCount);
        Assert.False(spiked.spikesObject!.activeSelf);

        // The pieces stand at 0, 1, 2 and 3. With the disabler at 1.5 exactly the first two lie
        // behind it; the third piece and the spiked one must stay.
        disabler.position = new Vector3(1.5f, 0f, 0f);
        Step();

        Assert.False(run[0].gameObject.activeSelf);
        Assert.False(run[1].gameObject.activeSelf);
        Assert.False(run[0].boxCollider!.enabled);
        Assert.Empty(run[0].platformParts);
        Assert.False(run[1].isComboPlatform);
        Assert.Equal(0, Pool(PoolNames.ComboTrigger).ActiveCount);
        Assert.True(run[2].gameObject.activeSelf);
        Assert.True(spiked.gameObject.activeSelf);

        disabler.position = new Vector3(10f, 0f, 0f);
        Step();
        Assert.False(spiked.gameObject.activeSelf);
        Assert.True(spiked.spikesObject.activeSelf);
        Assert.False(spiked.boxCollider.enabled);
        Assert.Equal(0, Pool(PlatformType.Normal).ActiveCount);
    }

    [Fact]
    public void Shield_and_background_pieces_keep_their_colliders_when_recycled()
    {
        var shield = Pool(PlatformType.Shield).GetPooledObject(new Vector3(0f, 0f, 0f), true);
        var trigger = shield.GetComponent<Bounce.Engine.Physics.BoxCollider2D>()!;
        Step();
        disabler.position = new Vector3(5f, 0f, 0f);
        Step();
        Assert.False(shield.activeSelf);
        // A shield piece leaves its pool with the trigger already on, so recycling must not switch
        // it off as it does for solid pieces.
        Assert.True(trigger.enabled);
    }

    [Theory]
    [InlineData(ComboState.Middle, 0.12f)]
    [InlineData(ComboState.Ultra, 0.32f)]
    public void Combo_wave_spreads_outward_one_piece_per_side_every_step(ComboState state, float depth)
    {
        var run = PlaceRun(0f, Enumerable.Repeat(PlatformType.Normal, 5).ToArray());
        Step();
        SetPlayerX(2.3f); // over the third piece
        // The wave is asked of the last piece, which reaches the parts held by run[0] through this
        // link. It still starts under the player at x = 2.3, in piece 2, and not in the piece that
        // was called.
        run[4].startColumnRef = run[0];
        run[4].RunComboAnimation(state);

        var (firstDip, lowest) = Track(run, 0.6f);

        Assert.Equal(0, firstDip[2]);
        Assert.Equal(firstDip[1], firstDip[3]);
        Assert.Equal(firstDip[0], firstDip[4]);
        // 0.06 s is 3.6 frames, so the delay to the next neighbour can only be checked as a range
        // of whole frames. The outer pieces follow the inner ones by the same delay.
        Assert.InRange(firstDip[1], 3, 5); // 0.06 s at 60 frames a second
        Assert.InRange(firstDip[0] - firstDip[1], 3, 5);
        foreach (var low in lowest) Assert.Equal(-depth, low, 2);
        foreach (var p in run) Assert.Equal(0f, p.transform.position.Y, 4);
    }

    /// <summary>
    /// The pieces stand at 0 to 3, so -3 picks the first and 9 the last. At 0.4 the distances are
    /// 0.4 to piece 0 and 0.6 to piece 1, so piece 0 wins.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0)]
    [InlineData(9f, 3)]
    [InlineData(0.4f, 0)]
    public void A_landing_outside_the_run_starts_the_wave_at_the_nearest_end(float playerX, int expectedFirst)
    {
        var run = PlaceRun(0f, Enumerable.Repeat(PlatformType.Normal, 4).ToArray());
        Step();
        SetPlayerX(playerX);
        run[0].RunComboAnimation(ComboState.Basic);
        var (firstDip, _) = Track(run, 0.4f);
        Assert.Equal(0, firstDip[expectedFirst]);
        // Greater than zero also rules out -1, so the other pieces must dip, and later than the
        // first.
        Assert.All(firstDip.Where((_, i) => i != expectedFirst), f => Assert.True(f > 0));
    }

    [Fact]
    public void A_single_piece_run_is_its_own_head_and_dips_alone()
    {
        var run = PlaceRun(0f, PlatformType.Normal);
        Step();
        // A run of one lists itself among its parts, which is what lets the wave find something to
        // move.
        Assert.Same(run[0].gameObject, Assert.Single(run[0].platformParts));
        SetPlayerX(0f);
        run[0].RunComboAnimation(ComboState.Basic);
        var (_, lowest) = Track(run, 0.3f);
        Assert.Equal(-0.12f, lowest[0], 2);
    }

    [Fact]
    public void A_piece_without_parts_or_head_does_nothing()
    {
        // Taken straight from the pool and not through PlaceRun, the piece has no parts and no
        // link to a head.
        var loose = Pool(PlatformType.Normal).GetPooledObject(new Vector3(0f, 0f, 0f), true).GetComponent<Platform>()!;
        Step();
        loose.RunComboAnimation(ComboState.Ultra);
        var (firstDip, _) = Track(new List<Platform> { loose }, 0.3f);
        Assert.Equal(-1, firstDip[0]);
        // A call that found nothing to animate must not use up the one wave allowed per
        // activation.
        Assert.True(loose.isComboAnimationAvailable);
    }

    [Fact]
    public void The_wave_runs_once_per_activation_and_again_after_reuse()
    {
        var run = PlaceRun(0f, PlatformType.Normal, PlatformType.Normal);
        Step();
        run[0].RunComboAnimation(ComboState.Basic);
        Advance(0.5f);
        run[0].RunComboAnimation(ComboState.Basic);
        Assert.Equal(-1, Track(run, 0.3f).firstDip[0]);

        disabler.position = new Vector3(5f, 0f, 0f);
        Step();
        // The disabler has to go back far to the left first, or the new run at x = 0 would be
        // recycled at once.
        disabler.position = new Vector3(-100f, 0f, 0f);
        var again = PlaceRun(0f, PlatformType.Normal, PlatformType.Normal);
        Assert.Contains(run[0], again);
        Step();
        again[0].RunComboAnimation(ComboState.Basic);
        // Pieces that never dip hold -1, which would win the minimum, so they are mapped to the
        // largest int. The result 0 means that some piece dipped before the first step.
        Assert.Equal(0, Track(again, 0.3f).firstDip.Min(f => f < 0 ? int.MaxValue : f));
    }

    [Fact]
    public void An_ultra_wave_breaks_every_spiked_piece_it_passes_and_recycling_restores_them()
    {
        var run = PlaceRun(0f, PlatformType.Normal, PlatformType.Spiked, PlatformType.Spiked, PlatformType.Normal);
        Step();
        Assert.Same(run[0], run[2].startColumnRef);
        SetPlayerX(0f);
        run[2].RunComboAnimation(ComboState.Ultra); // found its head through startColumnRef
        Advance(0.5f);

        Assert.False(run[1].spikesObject!.activeSelf);
        Assert.False(run[2].spikesObject!.activeSelf);
        // One break particle is taken per spiked piece, hence two for this run.
        Assert.Equal(2, Pool(PoolNames.SpikesBreakParticle).ActiveCount);

        disabler.position = new Vector3(10f, 0f, 0f);
        Step();
        Assert.True(run[1].spikesObject!.activeSelf);
        Assert.True(run[2].spikesObject!.activeSelf);
    }

    [Fact]
    public void A_middle_wave_leaves_the_spikes()
    {
        var run = PlaceRun(0f, PlatformType.Normal, PlatformType.Spiked);
        Step();
        run[0].RunComboAnimation(ComboState.Middle);
        Advance(0.5f);
        Assert.True(run[1].spikesObject!.activeSelf);
    }

    [Theory]
    [InlineData(PlatformType.Mob, 3.0f, false)]
    [InlineData(PlatformType.Mob, 2.6f, false)]
    [InlineData(PlatformType.Mob, 3.8f, true)] // the last piece is at 3; 0.8 away from every piece
    [InlineData(PlatformType.Normal, 3.0f, true)] // plain head: the mob is not linked
    public void An_ultra_wave_removes_the_mob_only_near_a_passed_piece_of_a_mob_run(PlatformType headType, float mobX, bool survives)
    {
        var run = PlaceRun(0f, headType, PlatformType.Mob, PlatformType.Mob, PlatformType.Mob);
        var mob = Pool(PoolNames.PlatformMob).GetPooledObject(new Vector3(1f, 0f, 0f), true).GetComponent<MobBehaviour>()!;
        mob.Init(new MobSpawnSettings(3), 1f);
        run[0].SetMobReference(mob);
        mob.active = false;
        // Set after Init and with the mob inactive, so that the row's x decides the distance. 2.6
        // is 0.4 away from the piece at 3 and counts as near; 3.8 does not.
        mob.transform.position = new Vector3(mobX, 0f, 0f);
        Step();
        SetPlayerX(0f);
        run[0].RunComboAnimation(ComboState.Ultra);
        Advance(0.5f);

        Assert.Equal(survives, mob.gameObject.activeSelf);
        Assert.Equal(survives ? 0 : 1, Pool(PoolNames.SpikesBreakParticle).ActiveCount);
        if (!survives) Assert.Null(run[0].mobRef);
    }

    [Fact]
    public void Combo_look_is_dropped_with_or_without_the_trigger()
    {
        var run = PlaceRun(0f, PlatformType.Normal, PlatformType.Normal);
        run[0].InitializeCombo();
        run[1].InitializeCombo();
        Step();
        Assert.NotNull(run[0].comboTrigger);

        // Both calls clear the combo flag, but just the one given true also puts the trigger away.
        run[0].DisableComboLook(false);
        run[1].DisableComboLook(true);

        Assert.False(run[0].isComboPlatform);
        Assert.False(run[1].isComboPlatform);
        Assert.True(run[0].comboTrigger!.isActive);
        Assert.False(run[1].comboTrigger!.isActive);
    }

    /// <summary>Per piece: the frame its dip began (-1: never) and its lowest y.</summary>
    private (int[] firstDip, float[] lowest) Track(List<Platform> run, float seconds)
    {
        var first = Enumerable.Repeat(-1, run.Count).ToArray();
        var low = new float[run.Count];
        int frames = (int)MathF.Ceiling(seconds / Frame);
        // Sample 0 is taken before the first Step, so a dip begun inside RunComboAnimation itself
        // reads as frame 0. The loop includes the last frame, which gives one sample more than the
        // rounded-up frame count.
        for (int f = 0; f <= frames; f++)
        {
            for (int i = 0; i < run.Count; i++)
            {
                float y = run[i].transform.position.Y;
                // IsDipping catches a dip whose height has not moved yet, and the small threshold
                // keeps rounding noise from counting as one. Once set, the frame is not
                // overwritten.
                if (first[i] < 0 && (y < -1e-5f || run[i].IsDipping)) first[i] = f;
                low[i] = MathF.Min(low[i], y);
            }
            Step();
        }
        return (first, low);
    }
}
