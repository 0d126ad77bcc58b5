/*
 * Checks the spawn controller by what it leaves behind: the lines of the course dump, the live
 * objects in the pools, the queue's combo marks and the bytes allocated on the way. A typical
 * placement test launches a run, reads nextLinePositionX as its origin x, swaps the queue for
 * hand-made columns and moves the marker with PlaceThrough, so that queue entry i ends up at x +
 * i. The allocation tests instead park the marker far behind and call the controller's steps
 * themselves. FivePlain supplies a course so regular that expected positions can be worked out by
 * hand.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using static Bounce.Game.Tests.Generation.GenData;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Generation;

public class SpawnControllerTests
{
    /// <summary>Every stretch is five plain columns without a gap, each at a new height.</summary>
    private static SpawnSettingsHandler FivePlain(int startX = -8) => new()
    {
        spawnStartPointX = startX,
        maxPlatformsHeightOffset = 1f,
        landSmooth = 0.75f,
        levels = new() { Holder(1000, Preset(1000, Container(0f, 0f, Kind(PlatformType.Normal, 100, 5, 5)))) },
    };

    /// <summary>
    /// Hides the imported GenData.Layout inside this class and reads dump lines instead of queue
    /// entries. It knows only gaps, plain and spiked columns; another kind shows as a question mark
    /// and fails the comparison.
    /// </summary>
    private static string Layout(IEnumerable<DumpLine> lines) => string.Concat(lines.Select(l => l.platformID == 5 ? '_' : l.platformID == 0 ? 'N' : l.platformID == 2 ? 'S' : '?'));

    [Theory]
    [InlineData(-8)]
    [InlineData(3)]
    public void A_run_opens_with_the_start_stretch_at_the_start_point(int startX)
    {
        // The marker at startX + 14.5 lets the launch place sixteen columns: the fifteen of the
        // start stretch and the first one of the settings' own stretch, which shows where the
        // handover happens.
        using var f = new CourseFixture(FivePlain(startX), rightX: startX + 14.5f);
        f.Launch();

        var lines = f.Lines;
        var start = lines.Take(15).ToList();
        Assert.Equal(Enumerable.Range(startX, 15), start.Select(l => l.x));
        Assert.Equal("__NNN__NNN__NNN", Layout(start));
        Assert.All(start, l => Assert.Equal((0f, false, 1), (l.height, l.combo, l.levelNumber)));
        // Only the first column of each plain run carries a collider. The four numbers are width,
        // height, x offset and y offset; a run of n columns is n wide and centred (n - 1) / 2 to
        // the right of its first piece, so 3 columns give 3 and 1.
        Assert.Equal(new[] { startX + 2, startX + 7, startX + 12 }, start.Where(l => l.collider != null).Select(l => l.x));
        Assert.All(start.Where(l => l.collider != null), l => Assert.Equal(new[] { 3f, 2f, 1f, -1f }, l.collider));
        Assert.Equal(new[] { startX, startX + 15 }, lines.Where(l => l.stretchStart).Select(l => l.x));
        // Sixteen columns are down, startX to startX + 15, so the next one belongs at startX + 16.
        Assert.Equal(startX + 16, f.controller.nextLinePositionX);
        Assert.NotEqual(0f, lines[15].height);
    }

    [Fact]
    public void Start_stretch_covers_minus_eight_to_six_and_the_settings_take_over_at_seven()
    {
        // The launch ends with column 7, the first of a five-column stretch, and stretches then
        // begin at 7, 12, 17 and so on up to 37. Placing through 40 cuts the last one short, yet
        // its collider must already be five wide, so the width has to come from the queue and not
        // from the pieces placed so far.
        using var f = new CourseFixture(FivePlain());
        f.Launch();
        f.PlaceThrough(40);

        var lines = f.Lines;
        Assert.Equal(new[] { -6, -5, -4, -1, 0, 1, 4, 5, 6 }, lines.Where(l => l.x <= 6 && l.platformID == 0).Select(l => l.x));
        Assert.DoesNotContain(lines, l => l.x <= 6 && l.combo);
        // Every later stretch is one run with one collider over its five columns.
        foreach (var first in lines.Where(l => l.x >= 7 && l.stretchStart))
        {
            Assert.Equal(new[] { 5f, 2f, 2f, -1f }, first.collider);
            Assert.All(lines.Where(l => l.x > first.x && l.x < first.x + 5), l => Assert.Null(l.collider));
        }
        // The first piece collects the whole run in platformParts and keeps its collider enabled;
        // the piece after it has its own collider switched off, since the wide one already covers
        // it.
        var firstPiece = CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Normal), 7).GetComponent<Platform>()!;
        Assert.Equal(5, firstPiece.platformParts.Count);
        Assert.True(firstPiece.boxCollider!.enabled);
        Assert.False(CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Normal), 8).GetComponent<Platform>()!.boxCollider!.enabled);
        Assert.Contains(lines, l => l.x > 6 && l.combo);
    }

    [Fact]
    public void A_spike_splits_a_run_into_three_colliders_and_later_pieces_find_their_head()
    {
        using var f = new CourseFixture(FivePlain());
        f.Launch();
        // The launch stopped one column into a stretch; clearing the queue drops the other four,
        // so the hand-made columns start exactly at x.
        int x = f.controller.nextLinePositionX;
        f.controller.spawnQueue.Clear();
        foreach (var id in new[] { PlatformType.Normal, PlatformType.Normal, PlatformType.Spiked, PlatformType.Normal, PlatformType.Normal })
            f.controller.spawnQueue.Add(new QueueElement(id, 0.5f));
        // The gap ends the run, so the stretch generated for x + 6 cannot join it.
        f.controller.spawnQueue.Add(QueueElement.Air);
        // A far-off next combo keeps combo marks out of the columns under test.
        f.controller.distToNextComboPlatform = 100;
        f.PlaceThrough(x + 6);

        var run = Enumerable.Range(x, 5).Select(f.At).ToList();
        // This is the placed spiked piece, not a template. Comparing the dump with its live size
        // and offset keeps the test valid if the spiked collider is resized.
        var spikedTemplate = CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Spiked), x + 2).GetComponent<BoxCollider2D>()!;
        Assert.Equal(new[] { 2f, 2f, 0.5f, -1f }, run[0].collider);
        Assert.Equal(new[] { spikedTemplate.size.X, spikedTemplate.size.Y, spikedTemplate.offset.X, spikedTemplate.offset.Y }, run[2].collider);
        Assert.Equal(new[] { 2f, 2f, 0.5f, -1f }, run[3].collider);
        Assert.Null(run[1].collider);
        Assert.Null(run[4].collider);

        var head = CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Normal), x).GetComponent<Platform>()!;
        // The run stays one unit of five parts although three colliders cover it: columns x and x
        // + 1, the spike alone, then x + 3 and x + 4.
        Assert.Equal(5, head.platformParts.Count);
        var after = CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Normal), x + 4).GetComponent<Platform>()!;
        // The piece at x + 4 lies under a later collider and needs a reference back to the run's
        // head; the piece at x + 1 lies under the head's own collider and has none.
        Assert.Same(head, after.startColumnRef);
        Assert.Null(CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Normal), x + 1).GetComponent<Platform>()!.startColumnRef);
    }

    [Fact]
    public void Payloads_are_placed_on_their_columns()
    {
        using var f = new CourseFixture(FivePlain());
        f.Launch();
        int x = f.controller.nextLinePositionX;
        var q = f.controller.spawnQueue;
        q.Clear();
        q.Add(new QueueElement(PlatformType.Shield, 0.3f, new LevelBorderSpawnSettings("Lagoon", Vector3.Zero)));     // x
        q.Add(new QueueElement(PlatformType.Jump, 0.3f, new ObjectSpawnSettings(ObjectSpawnSettings.ObjectType.WarningSign, new Vector3(0, 0, 0.5f)))); // x+1
        // The payload sits only on the first of the three mob columns and its 3 covers them all,
        // which is why the mob must patrol from x + 2 to x + 4.
        var mob = new MobSpawnSettings(3);
        q.Add(new QueueElement(PlatformType.Mob, 0.6f, mob));                                                        // x+2
        q.Add(new QueueElement(PlatformType.Mob, 0.6f));
        q.Add(new QueueElement(PlatformType.Mob, 0.6f));
        // Both moving columns must carry this same instance, because it is what ties the two
        // pieces into one group.
        var group = new MovingPlatformSpawnSettings(2, 3);
        q.Add(QueueElement.Air);                                                                                       // x+5
        q.Add(new QueueElement(PlatformType.Moving, 0.9f, group));                                                     // x+6
        q.Add(new QueueElement(PlatformType.Moving, 0.9f, group));
        q.Add(new QueueElement(PlatformType.Normal, 0f, new PowerUpSpawnSettings(PowerUpType.Shield, new Vector3(0, 0.1f, 0)))); // x+8
        q.Add(new QueueElement(PlatformType.Normal, 0f, new ObjectSpawnSettings(ObjectSpawnSettings.ObjectType.PortalIn, new Vector3(0, 0.5f, 0))));
        q.Add(new QueueElement(PlatformType.Normal, 0f, new ObjectSpawnSettings(ObjectSpawnSettings.ObjectType.PortalOut, new Vector3(0, 4f, 0))));
        f.controller.distToNextComboPlatform = 100;
        // Eleven entries were queued, x to x + 10, so nothing from a generated stretch takes part.
        f.PlaceThrough(x + 10);

        var border = CourseFixture.ActiveAt(PoolNames.LevelBorder, x);
        // The border stands at its column's height of 0.3, while the sign checked below stands at
        // 0.5 on a column of the same height.
        Assert.Equal(new Vector3(x, 0.3f, 0f), border.transform.position);
        Assert.Equal("Lagoon", border.GetComponent<LevelBorderBehaviour>()!.PreferedColorsPreset);
        Assert.Equal(new Vector3(x + 1, 0.5f, 0.5f), CourseFixture.ActiveAt(PoolNames.WarningSign, x + 1).transform.position);

        var mobObject = Assert.Single(CourseFixture.Active(PoolNames.PlatformMob)).GetComponent<MobBehaviour>()!;
        Assert.Equal((x + 2f, x + 4f, true), (mobObject.minPositionX, mobObject.maxPositionX, mobObject.active));
        Assert.Same(mobObject, CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Mob), x + 2).GetComponent<Platform>()!.mobRef);

        var movers = new[] { x + 6, x + 7 }.Select(mx => CourseFixture.ActiveAt(PoolNames.ForPlatform(PlatformType.Moving), mx).GetComponent<MovingPlatformBehaviour>()!).ToList();
        Assert.All(movers, m => Assert.True(m.active));
        // The first moving piece starts on its own column, x + 6, and may travel 3 units, the
        // group's second argument, to x + 9.
        Assert.Equal((x + 6f, x + 9f), (movers[0].minPositionX, movers[0].maxPositionX));
        Assert.True(group.inited);
        // A gap piece under each moving piece, and one in each gap column.
        Assert.Equal(2, CourseFixture.Active(PlatformType.Shield).Count(s => s.transform.position.X is var sx && (sx == x + 6 || sx == x + 7)));
        Assert.Contains(CourseFixture.Active(PlatformType.Shield), s => s.transform.position == new Vector3(x, 0.3f, 0f));

        // The columns from x + 8 on have height 0, so the expected heights of 0.1, 0.5 and 4 are
        // the payloads' own offsets.
        Assert.Equal(new Vector3(x + 8, 0.1f, 0f), CourseFixture.ActiveAt(PoolNames.ForPowerUp(PowerUpType.Shield), x + 8).transform.position);
        Assert.Equal(new Vector3(x + 9, 0.5f, 0f), CourseFixture.ActiveAt(PoolNames.PortalIn, x + 9).transform.position);
        Assert.Equal(new Vector3(x + 10, 4f, 0f), CourseFixture.ActiveAt(PoolNames.PortalOut, x + 10).transform.position);
        // The entrance leads to the exit placed after it.
        Assert.Same(CourseFixture.ActiveAt(PoolNames.PortalOut, x + 10).GetComponent<Portal>(),
            CourseFixture.ActiveAt(PoolNames.PortalIn, x + 9).GetComponent<Portal>()!.otherSidePortal);
        Assert.Equal("LevelBorder", f.At(x).PayloadType);
        Assert.Equal(2, f.At(x + 2).payload.GetProperty("groundPlatformsAmount").GetInt32() - 1);
    }

    /// <summary>An energy field (a location's, which the canyon needs) is placed all the same: it is not used up.</summary>
    [Fact]
    public void A_power_up_due_while_the_booster_runs_is_never_placed_but_an_energy_field_is()
    {
        using var f = new CourseFixture(FivePlain());
        var player = GameObject.CreateTemplate("Player").AddComponent<PlayerController>();
        // The controller reads the booster flag from the player instance, so one has to be
        // installed before any column is placed.
        GameSceneFixture.SetPlayerInstance(player);
        f.Launch();
        int x = f.controller.nextLinePositionX;
        f.controller.spawnQueue.Clear();
        f.controller.spawnQueue.Add(new QueueElement(PlatformType.Normal, 0f, new PowerUpSpawnSettings(PowerUpType.Booster, new Vector3(0, 0.1f, 0))));
        f.controller.spawnQueue.Add(new QueueElement(PlatformType.Normal, 0f, new PowerUpSpawnSettings(PowerUpType.EnergyField, new Vector3(0, 2f, 0))));
        f.controller.spawnQueue.Add(new QueueElement(PlatformType.Normal, 0f, new PowerUpSpawnSettings(PowerUpType.Booster, new Vector3(0, 0.1f, 0))));
        f.controller.distToNextComboPlatform = 100;

        // The flag counts at the moment a column is placed: it is on for x and x + 1 and off again
        // before x + 2.
        player.isBoosterActive = true;
        f.PlaceThrough(x + 1);
        player.isBoosterActive = false;
        f.PlaceThrough(x + 2);
        // Further frames without new columns show that the skipped power-up is dropped for good
        // and not merely postponed until the booster ends.
        for (int i = 0; i < 5; i++) f.rt.Tick(1f / 60f);

        var boosters = CourseFixture.Active(PoolNames.ForPowerUp(PowerUpType.Booster));
        Assert.Equal(new[] { x + 2f }, boosters.Select(b => b.transform.position.X));
        var fields = CourseFixture.Active(PoolNames.ForPowerUp(PowerUpType.EnergyField));
        Assert.Equal(new[] { x + 1f }, fields.Select(b => b.transform.position.X));
    }

    // Largest allowed gap 7, smallest combo spacing 4 (a level at speed 1).
    [Theory]
    [InlineData("NNNNNNNNNNNNNNNN", 5, 5, 5)]
    [InlineData("NNNNNSNNNNNNNNNN", 5, 6, 6)]
    [InlineData("NNNNNSSNNNNNNNNN", 5, 4, 4)]
    [InlineData("NNNNJSSS_NNNNNNN", 5, -1, 5)]
    [InlineData("NNNNN_SNNNNNNNNN", 6, 7, 7)]
    [InlineData("NNN_SSSS_NNNNNNN", 6, -1, 6)]
    [InlineData("NNNSSSSSNNNNNNNN", 5, -1, 5)]
    [InlineData("NNNNIVMSNNNNNNNN", 6, 5, 5)]
    public void Combo_marks_search_outward_within_the_allowed_spacing(string queue, int spacing, int marked, int distance)
    {
        using var f = new CourseFixture(FivePlain(), dump: false);
        f.Launch();
        var q = f.controller.spawnQueue;
        q.Clear();
        foreach (char c in queue)
            q.Add(c switch
            {
                'N' => new QueueElement(PlatformType.Normal, 0f),
                'S' => new QueueElement(PlatformType.Spiked, 0f),
                'J' => new QueueElement(PlatformType.Jump, 0f),
                'I' => new QueueElement(PlatformType.Invisible, 0f),
                'V' => new QueueElement(PlatformType.Moving, 0f),
                'M' => new QueueElement(PlatformType.Mob, 0f),
                _ => QueueElement.Air,
            });
        // The range covers 4, 5 and 6, as 7 is exclusive. The generator is seeded again because
        // the search has used up the draw, and the controller's first draw must be the spacing for
        // the expected values to hold.
        GameRandom.InitState(SeedDrawing(spacing, 4, 7));

        // From the drawn spacing the search tries one further, then one nearer, and so on, staying
        // within 4 to 7. For NNNNNSSN with 5, columns 5 and 6 are spiked, so 4 is marked. For
        // NNNNIVMS with 6, the mob at 6 and the spike at 7 are refused and the moving column at 5
        // is taken.
        f.controller.InsertNextComboPlatformAtQueue();

        // Jump columns are left out of the comparison, so a flag on one of them does not count as
        // a mark.
        var marks = Enumerable.Range(0, q.Count).Where(i => q[i].isComboPlatform && q[i].platformID != (int)PlatformType.Jump).ToArray();
        Assert.Equal(marked < 0 ? Array.Empty<int>() : new[] { marked }, marks);
        // When no column qualifies, nothing is marked but the distance still holds the drawn
        // spacing.
        Assert.Equal(distance, f.controller.distToNextComboPlatform);
    }

    [Fact]
    public void A_revive_replaces_the_queue_and_returns_the_x_above_its_first_plain_columns()
    {
        using var f = new CourseFixture(FivePlain());
        f.Launch();
        f.PlaceThrough(119);
        // Stretches start at 7 and every five columns after it, so 117 to 121 is one stretch and
        // the revive cuts in after its third column; the remaining two must not appear.
        Assert.Equal(120, f.controller.nextLinePositionX);

        float x = f.controller.SpawnRevivePlatform();
        f.PlaceThrough(135);

        // The revive opens with two gap columns, 120 and 121, and seven plain ones from 122 on;
        // 123 is the second of these, one column in from the edge.
        Assert.Equal(123f, x);
        var revive = f.Lines.Where(l => l.x >= 120 && l.x < 135).ToList();
        Assert.Equal("__NNNNNNN__NNNN", Layout(revive));
        Assert.All(revive, l => Assert.Equal(0f, l.height));
        Assert.True(revive[0].stretchStart);
        Assert.Equal(new[] { 7f, 2f, 3f, -1f }, revive[2].collider);
        Assert.True(f.At(135).stretchStart);
    }

    [Theory]
    // start heights, lo, hi, smooth, expected: with smooth 0 the draws do not count, so the
    // neighbour pushes show: the previous row already updated, the next one not yet.
    [InlineData(new[] { 1f, 0f, 0f }, -5f, 5f, 0f, new[] { 1.5f, -0.75f, 0.375f })]
    [InlineData(new[] { 10f, 0f, 0f }, 0f, 1f, 0f, new[] { 11f, -1f, 0.5f })]
    [InlineData(new[] { 2f }, -5f, 5f, 0f, new[] { 2f })]
    public void Skyline_rows_are_pushed_by_their_neighbours_within_the_height_range(float[] start, float lo, float hi, float smooth, float[] expected)
    {
        // The random generator belongs to a runtime, so one must exist even where a smooth of 0
        // cancels the draws.
        using var rt = new Runtime();
        var heights = (float[])start.Clone();
        // Each row moves away from a neighbour by half their difference, from first row to last.
        // For 1, 0, 0: the first gains 0.5 and becomes 1.5, the second is pushed down by 0.75, the
        // third up by 0.375. With the range 0 to 1 a push is capped at 1, so 10 becomes 11 and not
        // 15; the height itself is not clamped. A single row has no neighbour and stays.
        SpawnController.UpdateHeightArray(heights, lo, hi, smooth);
        Assert.Equal(expected, heights);
    }

    [Fact]
    public void Each_column_gets_a_background_platform_per_row_behind_the_course()
    {
        var settings = FivePlain();
        // Equal limits leave the height draw just one possible value, so the positions can be
        // compared exactly.
        settings.minBgHeight = settings.maxBgHeight = 1f;
        settings.landSmooth = 1f;
        using var f = new CourseFixture(settings);
        f.Launch();

        // The window from 0 up to 1 selects column 0 and still admits the middle row's 0.1 shift;
        // sorting by depth makes the comparison independent of the pool's order.
        var bg = CourseFixture.Active(PoolNames.BackgroundPlatform).Where(g => g.transform.position.X is >= 0f and < 1f).Select(g => g.transform.position).OrderBy(p => p.Z);
        Assert.Equal(new[] { new Vector3(0f, 1f, 3f), new Vector3(0.1f, 1.5f, 4f), new Vector3(0f, 2f, 5f) }, bg);
        // Sixteen columns from the launch, three rows each.
        Assert.Equal(16 * 3, CourseFixture.Active(PoolNames.BackgroundPlatform).Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_course()
    {
        string Run(int seed)
        {
            // Settings and fixture are built anew and disposed in every run, so only the seed can
            // make two dumps differ.
            using var f = new CourseFixture(CourseAssets.LoadSettings());
            f.Launch(seed);
            for (int x = 20; x <= 1500; x += 20) f.PlaceThrough(x);
            return f.DumpText;
        }

        string a = Run(42), b = Run(42), c = Run(43);
        Assert.Equal(a, b);
        // A different seed must change the course, otherwise the equality above would also hold
        // for a generator that ignored its seed.
        Assert.NotEqual(a, c);
        Assert.Contains("\"type\":\"LevelBorder\"", a);
        Assert.Contains("\"type\":\"WarningSign\"", a);
        Assert.Contains("\"type\":\"Moving\"", a);
    }

    [Fact]
    public void Placing_columns_allocates_nothing_in_steady_state()
    {
        // The dump is off because writing its text would itself allocate.
        using var f = new CourseFixture(FivePlain(), dump: false);
        f.Launch();
        // The marker stays behind: only the test places columns, one per frame as the routine would.
        f.controller.rightSpawnOriginTransform!.position = new Vector3(-1000f, 0f, 0f);
        var q = f.controller.spawnQueue;
        q.Clear();
        // Gap, shield and invisible pieces are left out: their activation copies a material property
        // block, which allocates in the renderer, not here.
        for (int i = 0; i < 400; i++)
            q.Add((i % 8) switch
            {
                1 => new QueueElement(PlatformType.Spiked, 0.2f),
                4 => new QueueElement(PlatformType.Jump, 0.4f),
                6 => new QueueElement(PlatformType.Mob, 0.4f, new MobSpawnSettings(1)),
                _ => new QueueElement(PlatformType.Normal, i % 16 < 8 ? 0.2f : 0.4f),
            });
        // Keeps combo marking out of the measurement. The three passes use 240 of the 400 queued
        // columns, so the queue does not run dry either.
        f.controller.distToNextComboPlatform = 100000;

        long Place(int columns)
        {
            long total = 0;
            for (int i = 0; i < columns; i++)
            {
                f.rt.Tick(1f / 60f);
                // The counter covers this thread only and brackets just the placing call, so what
                // the frame before it allocates is not counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.controller.SpawnLine();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return total;
        }

        // Two passes size the pools and every list; then pieces come back as recycling would.
        Place(80);
        RecycleAll();
        Place(80);
        RecycleAll();
        // As other tests' allocations do at any moment: what the runtime holds weakly is gone.
        GC.Collect();
        Assert.Equal(0, Place(80));
    }

    [Fact]
    public void Building_the_next_stretches_of_the_shipped_course_allocates_nothing_in_steady_state()
    {
        using var f = new CourseFixture(CourseAssets.LoadSettings(), dump: false);
        f.Launch(7);
        // Only the test places columns, so the queue is refilled here and nowhere else.
        f.controller.rightSpawnOriginTransform!.position = new Vector3(-1000f, 0f, 0f);

        long Build(int columns)
        {
            long total = 0;
            for (int i = 0; i < columns; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.controller.GenerateLine();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
                // Placing hands moving groups back; what it allocates itself is not measured here.
                f.controller.SpawnLine();
                // Returning the pieces every 200 columns keeps the number in play bounded over
                // thousands of columns.
                if (i % 200 == 199) RecycleAll();
            }
            return total;
        }

        // Every level preset and payload kind has been handed out once by then.
        Build(6000);
        // The first 6000 columns are the warm-up and their bytes are discarded; only the next 3000
        // have to be free of allocations.
        Assert.Equal(0, Build(3000));
    }

    [Fact]
    public void A_level_change_allocates_nothing_though_the_level_is_reached_for_the_first_time()
    {
        using var f = new CourseFixture(CourseAssets.LoadSettings(), dump: false);
        f.Launch(7);
        f.controller.rightSpawnOriginTransform!.position = new Vector3(-1000f, 0f, 0f);
        var settings = f.controller.currentSpawnSettings!;
        var reached = new HashSet<LevelPreset>();
        int changes = 0;
        long atChanges = 0;
        // There is no warm-up pass here: the first visit to a level is the very thing measured, so
        // its objects must exist before the run reaches it.
        for (int i = 0; i < 4000; i++)
        {
            int level = settings.currentLevelNumber;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.controller.GenerateLine();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Stretches that open a level never reached before: its border and location plan are new.
            if (settings.currentLevelNumber != level && reached.Add(settings.currentLevel!)) { changes++; atChanges += bytes; }
            f.controller.SpawnLine();
            if (i % 200 == 199) RecycleAll();
        }
        // Without enough level changes the zero below would prove nothing.
        Assert.True(changes >= 3, $"only {changes} new levels reached");
        Assert.Equal(0, atChanges);
    }

    /// <summary>Sends every piece in play back to its pool, as recycling behind the view would.</summary>
    private static void RecycleAll()
    {
        foreach (var name in Runtime.Current.Pools.PoolNames)
            foreach (var t in CourseFixture.Pool(name).container.children.ToList())
            {
                if (!t.gameObject.activeSelf) continue;
                // Course pieces go back through DisablePlatform, which knows their run and
                // collider state; other objects only need to be deactivated.
                if (t.gameObject.GetComponent<Platform>() is { } piece) piece.DisablePlatform();
                else t.gameObject.SetActive(false);
            }
        // This list is static and outlives the pieces, so a group interrupted by the recycling
        // must not linger in it for the next columns.
        MovingPlatformBehaviour.currentlySpawningMovingPlatform.Clear();
    }
}
