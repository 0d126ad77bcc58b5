/*
 * Tests how a platform container builds one stretch: an opening gap of air, a block of the drawn
 * kind and any extra columns. Current installs a handler first, because the builders depend on
 * static state in SpawnSettingsHandler. AdditionalSpaceBeforePlatform is the part that links
 * stretches: a stretch leaves columns owed there, and the next one subtracts them from the gap it
 * may open. The tests then compare the layout string, the payloads and the combo flags of the
 * returned queue, with fixed seeds where draws matter.
 */
using System.Numerics;
using Bounce.Engine;
using static Bounce.Game.Tests.Generation.GenData;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Generation;

public class StretchBuilderTests : IDisposable
{
    // The course's generator and the settings' instance belong to a runtime.
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    // Ratios chosen so that ratio × 7 truncates to the gap named in the case.
    public static TheoryData<string, PlatformType, float, int, int, int, string, int> Layouts => new()
    {
        // case, kind, ratio, owed before, block, extra, layout, owed after
        { "owed columns shorten the opening gap", PlatformType.Normal, 0.9f, 3, 2, 0, "____NN", 0 },
        { "extra 0: the block follows the gap", PlatformType.Jump, 0.45f, 0, 3, 0, "___JJJ", 0 },
        { "no room after spikes: they are owed", PlatformType.Spiked, 0.75f, 0, 3, 0, "_____NSSS", 3 },
        { "short gap: spikes may open the stretch", PlatformType.Spiked, 0.3f, 0, 2, 0, "__SS", 2 },
        { "moving group and its room", PlatformType.Moving, 0.3f, 0, 2, 3, "__VV___", 4 },
        { "moving: gap squeezed by room and owed", PlatformType.Moving, 0.6f, 2, 2, 3, "__VV___", 4 },
        { "moving: no gap left, room shortened", PlatformType.Moving, 0.3f, 3, 2, 4, "_VV___", 4 },
        { "moving: no room left, a plain run", PlatformType.Moving, 0.45f, 6, 2, 2, "NN", 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Builders_lay_out_gap_block_and_extra(string name, PlatformType kind, float ratio, int owedBefore, int block, int extra, string layout, int owedAfter)
    {
        // Equal lower and upper limits remove the randomness. In the first case 0.9 × 7 gives a
        // gap of 6, but 3 columns are already owed and the total may not pass 7, so 4 remain.
        var container = Container(ratio, ratio, Kind(kind, 100, block, block, extra, extra));
        Current(Preset(10, container));
        // The builder reads this value and then replaces it with what its own stretch owes. Spikes
        // owe their block length, and a moving group its room plus one, so a room of 3 leaves 4.
        SpawnSettingsHandler.AdditionalSpaceBeforePlatform = owedBefore;

        var q = container.GetRandomPlatformSpawnQueue(0.5f);

        // The message names the case and shows the layout actually built, which a plain comparison
        // would not tie together.
        Assert.True(layout == Layout(q), $"{name}: {Layout(q)}");
        Assert.Equal(owedAfter, SpawnSettingsHandler.AdditionalSpaceBeforePlatform);
        Assert.All(q, e => Assert.Equal(0.5f, e.platformHeight));
    }

    [Fact]
    public void Moving_group_shares_one_payload_with_its_length_and_room()
    {
        var container = Container(0.3f, 0.3f, Kind(PlatformType.Moving, 100, 3, 3, 2, 2));
        Current(Preset(10, container));

        var q = container.GetRandomPlatformSpawnQueue(0f);

        var movers = q.Where(e => e.platformID == (int)PlatformType.Moving).ToArray();
        Assert.Equal(3, movers.Length);
        // The movers share one payload object, so a change made through one column is seen by the
        // whole group.
        var payload = Assert.IsType<MovingPlatformSpawnSettings>(movers[0].specialSpawnItem);
        Assert.All(movers, m => Assert.Same(payload, m.specialSpawnItem));
        // Block length and room are copied into the payload, while inited is still false: building
        // the queue does not start the movement.
        Assert.Equal((3, 2, false), (payload.platformsAmount, payload.movingSpaceLength, payload.inited));
        Assert.All(q.Where(e => e.platformID != (int)PlatformType.Moving), e => Assert.Null(e.specialSpawnItem));
    }

    [Fact]
    public void Min_ratio_above_max_acts_as_a_fixed_ratio_and_corrects_the_record()
    {
        // The minimum of 0.8 wins over the smaller maximum of 0.5, which pins the gap at 5
        // columns.
        var container = Container(0.8f, 0.5f, Kind(PlatformType.Normal, 100, 1, 1));
        Current(Preset(10, container));

        for (int i = 0; i < 20; i++)
        {
            var q = container.GetRandomPlatformSpawnQueue(0f);
            Assert.Equal("_____N", Layout(q)); // trunc(0.8 × 7) = 5
        }
        // Building a stretch writes to the container: its maximum is raised to the minimum and
        // stays so for later calls.
        Assert.Equal(0.8f, container.maxDistanceRatio);
    }

    [Fact]
    public void Jump_blocks_are_all_combo_and_mob_blocks_about_half_with_the_mob_on_the_first()
    {
        var jumps = Container(0f, 0f, Kind(PlatformType.Jump, 100, 4, 4, 2, 2));
        Current(Preset(10, jumps), seed: 5);
        var jq = jumps.GetRandomPlatformSpawnQueue(0f);
        // The two extra columns are plain ones and must stay without the flag, so the comparison
        // works in both directions.
        Assert.All(jq, e => Assert.Equal(e.platformID == (int)PlatformType.Jump, e.isComboPlatform));

        var mobs = Container(0f, 0f, Kind(PlatformType.Mob, 100, 4, 4, 0, 3));
        Current(Preset(10, mobs), seed: 6);
        int combo = 0, total = 0;
        // The container is called directly, which bypasses the handler's count of stretches, so
        // 200 calls are fine with a preset of 10.
        for (int i = 0; i < 200; i++)
        {
            var q = mobs.GetRandomPlatformSpawnQueue(0f);
            // Only the first mob column carries the mob, with the size of its block; the columns
            // after it have no payload.
            int first = Array.FindIndex(q, e => e.platformID == (int)PlatformType.Mob);
            var mob = Assert.IsType<MobSpawnSettings>(q[first].specialSpawnItem);
            Assert.Equal(4, mob.groundPlatformsAmount);
            Assert.All(q.Skip(first + 1), e => Assert.Null(e.specialSpawnItem));
            Assert.All(q.Where(e => e.platformID == (int)PlatformType.Normal), e => Assert.False(e.isComboPlatform));
            foreach (var e in q.Where(e => e.platformID == (int)PlatformType.Mob)) { total++; if (e.isComboPlatform) combo++; }
        }
        // Four mob columns in 200 stretches give 800 flags, so the accepted range is 320 to 480,
        // wide enough for an even chance.
        Assert.InRange(combo / (double)total, 0.4, 0.6);
    }

    [Fact]
    public void Standard_power_ups_sit_on_block_columns_with_the_weighted_kind()
    {
        var container = Container(0.3f, 0.3f, Kind(PlatformType.Invisible, 100, 3, 3, 2, 2));
        var handler = Current(Preset(10, container));
        // A chance of 1 and a single kind with weight 100 leave nothing to luck, so an invisible
        // column without an energy field is a failure.
        handler.powerUpsSpawnChance = 1f;
        handler.powerupsSpawnChanceOverride = true;
        handler.powerupsSpawnChances = new() { new PowerupSpawnChance { type = PowerUpType.EnergyField, spawnChance = 100 } };

        var q = container.GetRandomPlatformSpawnQueue(0f);

        foreach (var e in q)
        {
            if (e.platformID == (int)PlatformType.Invisible)
            {
                var p = Assert.IsType<PowerUpSpawnSettings>(e.specialSpawnItem);
                Assert.Equal(PowerUpType.EnergyField, p.powerUpType);
                Assert.Equal(new Vector3(0f, 2f, 0f), p.additionalPosition);
            }
            else Assert.Null(e.specialSpawnItem);
        }
    }

    [Fact]
    public void Spiked_power_ups_sit_on_plain_columns_with_a_uniform_kind()
    {
        var container = Container(0f, 0f, Kind(PlatformType.Spiked, 100, 2, 2, 3, 3));
        var handler = Current(Preset(10, container), seed: 9);
        handler.powerUpsSpawnChance = 1f;
        handler.powerupsSpawnChanceOverride = true;
        // Only Booster has a weight here, yet three kinds are expected below: stretches with
        // spikes ignore the weights and draw their kind evenly.
        handler.powerupsSpawnChances = new() { new PowerupSpawnChance { type = PowerUpType.Booster, spawnChance = 100 } };

        var kinds = new HashSet<PowerUpType>();
        for (int i = 0; i < 30; i++)
        {
            foreach (var e in container.GetRandomPlatformSpawnQueue(0f))
            {
                // Spikes stay empty. With a ratio of 0 there is no air, so whatever is not a spike
                // must be a plain column holding a power-up.
                if (e.platformID == (int)PlatformType.Spiked) { Assert.Null(e.specialSpawnItem); continue; }
                var p = Assert.IsType<PowerUpSpawnSettings>(e.specialSpawnItem);
                Assert.Equal(p.powerUpType == PowerUpType.EnergyField ? new Vector3(0, 2, 0) : new Vector3(0, 0.1f, 0), p.additionalPosition);
                kinds.Add(p.powerUpType);
            }
        }
        Assert.Equal(3, kinds.Count);
    }

    [Theory]
    [InlineData(30, PlatformType.Normal)]
    [InlineData(31, PlatformType.Spiked)]
    [InlineData(90, PlatformType.Jump)]
    [InlineData(91, PlatformType.Normal)] // past the sum: first kind, logged
    public void Kind_is_the_first_whose_running_sum_reaches_the_draw(int draw, PlatformType expected)
    {
        // The sums are 30, 60 and 90, and a draw equal to a sum still belongs to that kind: 30
        // gives Normal, 31 gives Spiked. A draw of 91 falls back to the first kind.
        var container = Container(0f, 0f, Kind(PlatformType.Normal, 30), Kind(PlatformType.Spiked, 30), Kind(PlatformType.Jump, 30));
        Current(Preset(10, container));
        GameRandom.InitState(SeedDrawing(draw, 1, 101));
        using var log = Log.Capture();

        var kind = container.GetRandomPlatformSettings();

        Assert.Equal(expected, kind.basicPlatformType);
        Assert.Equal(draw > 90, log.Contains(PlatformsSettingsContainer.PercentageOutOfBoundsMessage + draw + "."));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.9f)]
    [InlineData(2f, 1f)]
    public void Opening_gap_plus_owed_columns_never_exceeds_the_largest_allowed_gap(float speed, float maxRatio)
    {
        var container = Container(0.5f, maxRatio,
            Kind(PlatformType.Normal, 25, 1, 4, 0, 3),
            Kind(PlatformType.Spiked, 25, 1, 5, 0, 2),
            Kind(PlatformType.Moving, 25, 1, 3, 1, 6),
            Kind(PlatformType.Mob, 25, 2, 4, 0, 2));
        Current(Preset(10, container, speed), seed: 11);
        int max = SpawnSettingsHandler.MaxAllowedPlatformsOffset;

        for (int i = 0; i < 2000; i++)
        {
            // Must be read before the call, which overwrites it. At speed 1 a stretch that left 4
            // owed columns allows the next one an opening of at most 3.
            int owed = SpawnSettingsHandler.AdditionalSpaceBeforePlatform;
            var q = container.GetRandomPlatformSpawnQueue(0f);
            // Counting stops at the first platform, so the air behind a moving group is not
            // included; it reaches the check through the owed columns of the next round.
            int opening = q.TakeWhile(e => e.IsAir).Count();
            Assert.True(owed + opening <= max, $"stretch {i}: owed {owed} + opening {opening} > {max}: {Layout(q)}");
        }
    }
}
