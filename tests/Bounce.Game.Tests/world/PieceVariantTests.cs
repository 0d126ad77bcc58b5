/*
 * Checks the special platform pieces and the mob by playing short scenes frame by frame. A test
 * takes pieces from their pools, singly or as a run, often drops a ball on one of them, then steps
 * the world and reads back shader alpha, animator state or position. Pieces of a run stand one
 * unit apart, so the ball's x decides which piece is hit. Moving the disabler to the right of a
 * piece recycles it, which is how several tests check the clean-up. Pieces of a moving group also
 * share a static waiting list, which has to be empty again once a group is complete or cut short.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class PieceVariantTests : WorldFixture
{
    private static readonly int Alpha = Shader.PropertyToID("_Alpha");

    // ---- invisible ----------------------------------------------------------------------

    [Fact]
    public void Invisible_run_is_faint_then_a_landing_reveals_it_outward_with_shrinking_steps()
    {
        var run = PlaceRun(0f, Enumerable.Repeat(PlatformType.Invisible, 5).ToArray());
        var head = (InvisiblePlatformBehaviour)run[0];
        Assert.All(run, p => Assert.Equal(0.2f, p.meshRenderer!.GetEffectiveFloat(Alpha)));

        SetPlayerX(0f);
        DropBallOn(0f);
        int contact = 0;
        // The landing clears the flag. The limit of 120 frames turns a ball that never lands into
        // a failed assertion instead of an endless loop.
        while (head.isAnimationAvailable && contact < 120) { Step(); contact++; }
        Assert.False(head.isAnimationAvailable);

        // -1 marks a piece that has not begun to rise.
        var firstRise = Enumerable.Repeat(-1, run.Count).ToArray();
        var peak = new float[run.Count];
        for (int f = 0; f < 90; f++)
        {
            for (int i = 0; i < run.Count; i++)
            {
                float a = run[i].meshRenderer!.GetEffectiveFloat(Alpha);
                // The threshold sits just above the faint level of 0.2, so rounding noise doesn't
                // count as a rise; only the first frame above it is kept.
                if (firstRise[i] < 0 && a > 0.2001f) firstRise[i] = f;
                peak[i] = MathF.Max(peak[i], a);
            }
            Step();
        }

        for (int i = 1; i < run.Count; i++) Assert.True(firstRise[i] > firstRise[i - 1], $"piece {i} rose at {firstRise[i]}");
        Assert.InRange(firstRise[1] - firstRise[0], 3, 5);      // 0.06 s
        // The steps shrink from 0.06 s to 0.042, 0.029 and 0.021 s. Neighbouring steps are too
        // close to tell apart in whole frames, so the second is compared with the fourth.
        Assert.True(firstRise[4] - firstRise[3] < firstRise[2] - firstRise[1]); // ×0.7 per step
        Assert.All(peak, p => Assert.Equal(1f, p, 3));
        // The 90 frames, about 1.5 s, are long enough for the last piece: it starts some 0.15 s
        // late and its timeline takes about 0.97 s.
        Assert.All(run, p => Assert.Equal(0.2f, p.meshRenderer!.GetEffectiveFloat(Alpha), 3));
    }

    /// <summary>
    /// The way down runs from 0.52 s to 0.97 s, so at 0.75 s the alpha is about 0.59, which matches
    /// 0.6 at one decimal, and 1.2 s lies past the end.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.2f)]   // the landing frame
    [InlineData(0.22f, 1f)]    // a frame, then 0.2 s up
    [InlineData(0.4f, 1f)]     // holding
    [InlineData(0.75f, 0.6f)]  // half way down (0.52 + 0.225)
    [InlineData(1.2f, 0.2f)]
    public void The_landing_piece_follows_the_reveal_timeline(float after, float expected)
    {
        var run = PlaceRun(0f, PlatformType.Invisible);
        SetPlayerX(0f);
        DropBallOn(0f);
        var head = (InvisiblePlatformBehaviour)run[0];
        while (head.isAnimationAvailable) Step();
        Advance(after);
        Assert.Equal(expected, run[0].meshRenderer!.GetEffectiveFloat(Alpha), 1);
    }

    [Fact]
    public void A_reused_invisible_head_starts_with_a_fresh_renderer_list_and_reveal()
    {
        var run = PlaceRun(0f, PlatformType.Invisible, PlatformType.Invisible);
        var head = (InvisiblePlatformBehaviour)run[0];
        // Marks the reveal as used without a landing, so that the reuse below has something to
        // reset.
        head.isAnimationAvailable = false;
        Step();
        disabler.position = new Vector3(5f, 0f, 0f);
        Step();
        // Moved back out of the way, or the run placed next at the same spot would be recycled as
        // well.
        disabler.position = new Vector3(-100f, 0f, 0f);
        var again = PlaceRun(0f, PlatformType.Invisible);
        var reused = (InvisiblePlatformBehaviour)again[0];
        Assert.True(reused.isAnimationAvailable);
        // A list kept from the earlier run of two would hold more than this one renderer.
        Assert.Single(reused.allRenderers);
    }

    // ---- shield -------------------------------------------------------------------------

    [Theory]
    [InlineData(0.0f, 0.7f)]
    [InlineData(0.1f, 0.56f)]
    [InlineData(0.25f, 0.35f)]
    [InlineData(0.45f, 0.07f)]
    [InlineData(0.6f, 0f)]
    public void A_shield_piece_flashes_on_hit_and_fades_out_linearly(float after, float expected)
    {
        var shield = Pool(PlatformType.Shield).GetPooledObject(Vector3.Zero, true).GetComponent<ShieldPlaformBehaviour>()!;
        Assert.False(shield.graphicsRenderer!.enabled);
        Assert.Equal(0f, shield.graphicsRenderer.GetEffectiveFloat(Alpha));
        shield.OnHit();
        Assert.True(shield.graphicsRenderer.enabled);
        Step(); // the first frame holds the flash
        // The fade takes 0.5 s from 0.7 down to 0, so the alpha is 0.7 × (1 − t / 0.5): 0.1 s
        // gives 0.7 × 0.8 = 0.56, and 0.6 s is past the end.
        Advance(after);
        Assert.Equal(expected, shield.graphicsRenderer.GetEffectiveFloat(Alpha), 1);
    }

    [Fact]
    public void A_second_hit_restarts_the_fade_and_reuse_clears_it()
    {
        var go = Pool(PlatformType.Shield).GetPooledObject(Vector3.Zero, true);
        var shield = go.GetComponent<ShieldPlaformBehaviour>()!;
        shield.OnHit();
        Advance(0.3f);
        shield.OnHit();
        Step();
        // By the second hit the first fade is down to about 0.28, so 0.7 can only come from a
        // restart.
        Assert.Equal(0.7f, shield.graphicsRenderer!.GetEffectiveFloat(Alpha), 2);

        go.SetActive(false);
        var again = Pool(PlatformType.Shield).GetPooledObject(Vector3.Zero, true);
        // The pool hands back the same object, so the alpha read next belongs to the renderer that
        // was hit before.
        Assert.Same(go, again);
        Assert.Equal(0f, shield.graphicsRenderer.GetEffectiveFloat(Alpha));
    }

    // ---- jump ---------------------------------------------------------------------------

    [Fact]
    public void Landing_on_a_jump_run_presses_every_pad_and_drops_their_combo_marks()
    {
        var run = PlaceRun(0f, PlatformType.Jump, PlatformType.Jump, PlatformType.Jump);
        run[2].InitializeCombo(); // its trigger stays clear of the ball
        var head = (JumpPlatfromBehaviour)run[0];
        Assert.Equal(3, head.platformPartsList.Count);
        SetPlayerX(0.3f);
        // The ball carries the player's tag here, whereas the invisible pieces are revealed by an
        // untagged one.
        DropBallOn(0.3f, GameTags.Player);
        for (int i = 0; i < 120 && run[2].isComboPlatform; i++) Step();

        Assert.False(run[2].isComboPlatform);
        Assert.False(run[2].comboTrigger!.isActive);
        // The ball touches only the first pad; the others are pressed through the head's list.
        Assert.All(head.platformPartsList, j => Assert.Equal("Press", j.animator!.currentState!.name));
    }

    // ---- runs of mixed kinds --------------------------------------------------------------

    private static readonly PlatformType[] Mixed =
    {
        PlatformType.Normal, PlatformType.Jump, PlatformType.Jump, PlatformType.Invisible, PlatformType.Invisible, PlatformType.Normal,
    };

    /// <summary>
    /// By index, Mixed has a normal piece at 0, pads at 1 and 2, invisible pieces at 3 and 4 and a
    /// normal one at 5. The first ball, at 0.1, lands on piece 0.
    /// </summary>
    [Fact]
    public void In_a_mixed_run_the_pads_press_only_when_a_pad_is_landed_on()
    {
        // A pad whose animator has no current state yet counts as not pressed.
        static bool Pressed(Platform p) => ((JumpPlatfromBehaviour)p).animator!.currentState?.name == "Press";
        var run = PlaceRun(0f, Mixed);
        SetPlayerX(0.1f);
        DropBallOn(0.1f, GameTags.Player);
        bool pressed = false;
        // Gathered over all frames, so a press that has ended again by the last frame is still
        // caught.
        for (int i = 0; i < 60; i++) { Step(); pressed |= Pressed(run[1]) || Pressed(run[2]); }
        Assert.False(pressed);

        var again = PlaceRun(10f, Mixed);
        // The run starts at 10, so 11.2 lies on piece 1, the first pad. Both pads must then show
        // the press in the same frame.
        SetPlayerX(11.2f);
        DropBallOn(11.2f, GameTags.Player);
        bool both = false;
        for (int i = 0; i < 60 && !both; i++) { Step(); both = Pressed(again[1]) && Pressed(again[2]); }
        Assert.True(both);
    }

    [Fact]
    public void In_a_mixed_run_only_the_invisible_pieces_are_faint_and_a_landing_on_them_reveals_them()
    {
        var run = PlaceRun(0f, Mixed);
        Assert.Equal(0.2f, run[3].meshRenderer!.GetEffectiveFloat(Alpha));
        Assert.Equal(0.2f, run[4].meshRenderer!.GetEffectiveFloat(Alpha));
        Assert.NotEqual(0.2f, run[0].meshRenderer!.GetEffectiveFloat(Alpha));

        // 3.2 lies on piece 3, the first invisible one. Peaks are kept because each piece fades
        // back after its reveal, and not in step with the other.
        SetPlayerX(3.2f);
        DropBallOn(3.2f);
        var peak = new float[run.Count];
        for (int f = 0; f < 90; f++)
        {
            for (int i = 0; i < run.Count; i++) peak[i] = MathF.Max(peak[i], run[i].meshRenderer!.GetEffectiveFloat(Alpha));
            Step();
        }
        Assert.Equal(1f, peak[3], 3);
        Assert.Equal(1f, peak[4], 3);
    }

    // ---- moving groups ------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_moving_group_starts_only_when_its_last_piece_is_placed(int amount)
    {
        var settings = new MovingPlatformSpawnSettings(amount, 2);
        var pieces = new List<MovingPlatformBehaviour>();
        for (int i = 0; i < amount; i++)
        {
            var m = Pool(PlatformType.Moving).GetPooledObject(new Vector3(10 + i, 0f, 0f), true).GetComponent<MovingPlatformBehaviour>()!;
            pieces.Add(m);
            Advance(0.2f);
            // Time passes before Init, so this shows that a placed piece waits in its spot until
            // the group is complete.
            Assert.Equal(10 + i, m.transform.position.X, 4);
            m.Init(settings);
            Assert.Equal(i == amount - 1, m.active);
        }
        Assert.All(pieces, p => Assert.True(p.active));
        Assert.True(pieces[0].isFirstPlarform);
        Assert.Empty(MovingPlatformBehaviour.currentlySpawningMovingPlatform);

        Advance(1f);
        // The group moves right at 0.5 units per second and each piece keeps its own column.
        for (int i = 0; i < amount; i++) Assert.Equal(10 + i + 0.5f, pieces[i].transform.position.X, 1);
    }

    [Fact]
    public void A_moving_group_places_its_guidelines_shuttles_and_hides_them_when_its_first_piece_goes()
    {
        var settings = new MovingPlatformSpawnSettings(2, 3);
        var first = Pool(PlatformType.Moving).GetPooledObject(new Vector3(4f, 0f, 0f), true).GetComponent<MovingPlatformBehaviour>()!;
        first.Init(settings);
        var second = Pool(PlatformType.Moving).GetPooledObject(new Vector3(5f, 0f, 0f), true).GetComponent<MovingPlatformBehaviour>()!;
        second.Init(settings);

        // The first piece travels from 4 to 7 and the second one unit ahead, so the group covers
        // columns 4 to 8. The end guides stand just outside, at 3 and 9; the middle one is 7 + 2 −
        // 4 = 5 wide and centred at 6.
        Assert.Equal(new Vector3(3f, -1f, 0f), first.guideLines[0]!.transform.position);
        Assert.Equal(new Vector3(4f + (7f + 2f - 4f) * 0.5f - 0.5f, -1f, 0f), first.guideLines[1]!.transform.position);
        Assert.Equal(new Vector3(5f, 1f, 1f), first.guideLines[1]!.transform.localScale);
        Assert.Equal(new Vector3(9f, -1f, 0f), first.guideLines[2]!.transform.position);

        float maxX = 0f, minAfterTurn = float.MaxValue;
        // Three units at 0.5 per second take 6 s each way, so 14 s hold a full round trip and the
        // start of the next.
        for (int f = 0; f < 60 * 14; f++)
        {
            Step();
            float x = first.transform.position.X;
            maxX = MathF.Max(maxX, x);
            // Counted only after the right end is reached; otherwise the starting position of 4
            // would pass for the return.
            if (maxX >= 7f) minAfterTurn = MathF.Min(minAfterTurn, x);
        }
        Assert.InRange(maxX, 7f, 7.02f);
        Assert.InRange(minAfterTurn, 3.98f, 4.02f);
        Assert.Equal(first.transform.position.X + 1f, second.transform.position.X, 3);

        // Copied first, so the check doesn't depend on what the piece does with its own list when
        // it is recycled.
        var guides = first.guideLines.ToArray();
        disabler.position = new Vector3(20f, 0f, 0f);
        Step();
        Assert.All(guides, g => Assert.False(g!.activeSelf));
        Assert.False(first.active);
    }

    [Fact]
    public void A_group_cut_short_by_recycling_does_not_leave_pieces_waiting()
    {
        var m = Pool(PlatformType.Moving).GetPooledObject(new Vector3(0f, 0f, 0f), true).GetComponent<MovingPlatformBehaviour>()!;
        m.Init(new MovingPlatformSpawnSettings(3, 2));
        m.gameObject.SetActive(false);
        // The group wanted three pieces and got one. As the list is static, a piece left in it
        // would still be there when the next group is formed.
        Assert.Empty(MovingPlatformBehaviour.currentlySpawningMovingPlatform);
    }

    // ---- mobs ---------------------------------------------------------------------------

    [Fact]
    public void A_mob_patrols_its_columns_and_turns_at_each_end()
    {
        var mob = Pool(PoolNames.PlatformMob).GetPooledObject(new Vector3(10f, 0f, 0f), true).GetComponent<MobBehaviour>()!;
        mob.Init(new MobSpawnSettings(3), 10f);
        Assert.Equal(10f, mob.minPositionX);
        // Three columns from 10 are 10, 11 and 12, so the last is start + count − 1.
        Assert.Equal(12f, mob.maxPositionX);
        Assert.InRange(mob.transform.position.X, 10f, 12f);
        Assert.Equal(mob.speedSign, mob.transform.localScale.X);
        Assert.True(mob.active);

        int turns = 0;
        float last = mob.speedSign;
        for (int f = 0; f < 60 * 12; f++)
        {
            Step();
            Assert.InRange(mob.transform.position.X, 9.99f, 12.01f);
            Assert.Equal(mob.speedSign, mob.transform.localScale.X);
            if (mob.speedSign != last) { turns++; last = mob.speedSign; }
        }
        // The start is only known to lie between 10 and 12, so the first turn may come early or
        // late and both 2 and 3 turns are right.
        Assert.InRange(turns, 2, 3);
    }

    [Fact]
    public void A_mob_on_a_single_column_never_moves_but_turns_every_frame()
    {
        var mob = Pool(PoolNames.PlatformMob).GetPooledObject(new Vector3(5f, 0f, 0f), true).GetComponent<MobBehaviour>()!;
        // With one column both ends are 5, so the mob is at an end in every frame and its sign
        // flips each time.
        mob.Init(new MobSpawnSettings(1), 5f);
        float sign = mob.speedSign;
        for (int f = 0; f < 4; f++)
        {
            Step();
            sign = -sign;
            Assert.Equal(5f, mob.transform.position.X);
            Assert.Equal(sign, mob.transform.localScale.X);
        }
    }

    [Fact]
    public void A_mob_behind_the_disabler_stops_and_returns_to_its_pool()
    {
        var mob = Pool(PoolNames.PlatformMob).GetPooledObject(new Vector3(5f, 0f, 0f), true).GetComponent<MobBehaviour>()!;
        mob.Init(new MobSpawnSettings(2), 5f);
        Step();
        // 8 lies beyond both of the mob's columns, 5 and 6, so it is passed wherever it stands.
        disabler.position = new Vector3(8f, 0f, 0f);
        Step();
        Assert.False(mob.gameObject.activeSelf);
        Assert.False(mob.active);
        Assert.Equal(0, Pool(PoolNames.PlatformMob).ActiveCount);
    }

    /// <summary>A small falling ball that lands on the piece at <paramref name="x"/>.</summary>
    private static void DropBallOn(float x, string tag = "Untagged")
    {
        // The ball's lower edge starts at 0.4 and it falls under the body's default gravity. It
        // lands only after some frames, so callers have to step the world before they look for a
        // result.
        var ball = new GameObject("Ball") { tag = tag };
        ball.transform.position = new Vector3(x, 0.6f, 0f);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.2f;
    }
}
