/*
 * Tests the handler that deals out platform stretches: which level a stretch belongs to, where
 * borders and locations go, and the gap, height and power-up rules. Most tests seed GameRandom,
 * build a handler from holders of presets, call Init and then pull stretches with
 * GetNextSpawnQueue, which also moves the level state forward. Others use Current and then read
 * static members of SpawnSettingsHandler, which answer from the handler just configured. Seeding
 * has to come before the calls that draw, otherwise the outcome would differ between runs.
 */
using Bounce.Engine;
using static Bounce.Game.Tests.Generation.GenData;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Generation;

public class SpawnSettingsTests : IDisposable
{
    // The course's generator and the settings' instance belong to a runtime.
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own Runtime
    /// and releases it here.
    /// </summary>
    public void Dispose() => _rt.Dispose();

    private static LevelPreset Named(string name, int amount = 1) => Preset(amount, colours: name);

    /// <summary>The colour name of the level each of the first <paramref name="count"/> stretches came from.</summary>
    private static List<string> LevelsPlayed(SpawnSettingsHandler handler, int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // The level is read after the call because the call itself may open the next level;
            // before the first call it would not yet describe a played stretch.
            handler.GetNextSpawnQueue();
            names.Add(handler.currentLevel!.preferedPreset!);
        }
        return names;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Levels_come_from_their_holders_in_shuffled_order_and_the_last_holder_repeats(int seed)
    {
        GameRandom.InitState(seed);
        // Limits 2, 4 and 5 give levels 1-2 to the first holder, 3-4 to the second and 5 to the
        // last, which then goes on serving levels past its own limit. Named presets last one
        // stretch, so ten stretches play ten levels.
        var handler = Handler(
            Holder(2, Named("A"), Named("B"), Named("C")),
            Holder(4, Named("D"), Named("E")),
            Holder(5, Named("G"), Named("H")));
        handler.Init();

        var played = LevelsPlayed(handler, 10);

        // Two levels are drawn from three presets, so one of A, B and C stays unplayed and only
        // distinctness and membership can be checked.
        Assert.Equal(2, played.Take(2).Distinct().Count());
        Assert.All(played.Take(2), n => Assert.Contains(n, new[] { "A", "B", "C" }));
        Assert.Equal(new[] { "D", "E" }, played.Skip(2).Take(2).OrderBy(n => n));
        Assert.Equal(new[] { "G", "H" }, played.Skip(4).Take(2).OrderBy(n => n));
        // The last holder has two presets and keeps its shuffled order, so the sequence has period
        // two: played[6] equals played[4], and played[7] equals played[5].
        for (int i = 6; i < 10; i++) Assert.Equal(played[i - 2], played[i]);
        Assert.Equal(10, handler.currentLevelNumber);
    }

    [Fact]
    public void Shuffles_vary_the_order_between_seeds_and_a_long_holder_repeats_its_order()
    {
        var firsts = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.InitState(seed);
            // The first holder covers five levels with only two presets. Its order is therefore
            // walked round as X, Y, X, Y, X, without a new shuffle between rounds, before Z takes
            // level 6.
            var handler = Handler(Holder(5, Named("A"), Named("B")), Holder(9, Named("Z")));
            handler.Init();
            var played = LevelsPlayed(handler, 6);
            firsts.Add(played[0]);
            Assert.Equal(new[] { played[0], played[1], played[0], played[1], played[0], "Z" }, played);
        }
        // Both A and B must have opened a run somewhere in the twenty seeds; a shuffle that left
        // the order alone would give a count of one.
        Assert.Equal(2, firsts.Count);
    }

    [Fact]
    public void A_level_lasts_its_stretches_and_its_first_stretch_carries_the_border()
    {
        GameRandom.InitState(4);
        // The gap ratio of 0 puts a mob on column 0, so the border has an existing payload to
        // replace.
        var mobFirst = Preset(3, Container(0f, 0f, Kind(PlatformType.Mob, 100, 2, 2)), colours: "mobs");
        var handler = Handler(Holder(1, Preset(2, colours: "start")), Holder(9, mobFirst));
        handler.Init();

        var stretches = Enumerable.Range(0, 6).Select(_ => (queue: handler.GetNextSpawnQueue(), level: handler.currentLevelNumber)).ToList();

        // The presets last 2 and 3 stretches, which gives levels 1, 1, 2, 2, 2. The sixth stretch
        // opens level 3 with the last holder's only preset again, so it carries a border as well.
        Assert.Equal(new[] { 1, 1, 2, 2, 2, 3 }, stretches.Select(s => s.level));
        // The opening level gets no border, as there is no earlier level to part it from.
        Assert.DoesNotContain(stretches[0].queue, e => e.specialSpawnItem is LevelBorderSpawnSettings);
        var border = stretches[2].queue[0];
        var settings = Assert.IsType<LevelBorderSpawnSettings>(border.specialSpawnItem);
        Assert.Equal(("mobs", ObjectSpawnSettings.ObjectType.LevelBorder, System.Numerics.Vector3.Zero), (settings.preferedPreset, settings.objectType, settings.additionalPosition));
        // The mob that stood on the first column gives way to the border; id and height stay.
        Assert.Equal((int)PlatformType.Mob, border.platformID);
        // Column 1 is untouched by the border, so its height shows what column 0 had before the
        // payload was swapped.
        Assert.Equal(stretches[2].queue[1].platformHeight, border.platformHeight);
        Assert.IsType<LevelBorderSpawnSettings>(stretches[5].queue[0].specialSpawnItem);
        Assert.DoesNotContain(stretches[3].queue, e => e.specialSpawnItem is LevelBorderSpawnSettings);
    }

    [Fact]
    public void The_border_stands_on_a_location_that_opens_a_level()
    {
        GameRandom.InitState(8);
        // Two stretches for one location: the only slot is stretch 1.
        var canyon = Preset(2, locationsChance: 1f, colours: "canyon", locations: Location.JumpCanyon);
        var handler = Handler(Holder(1, Preset(1)), Holder(9, canyon));
        handler.Init();

        // Uses up level 1, which is one stretch long, so that the next call opens the canyon level
        // and meets its location slot at the same time.
        handler.GetNextSpawnQueue();
        var q = handler.GetNextSpawnQueue();

        // A length of 33 identifies the jump canyon. Its first column is air, and the border is
        // attached there anyway, because a payload does not need a platform under it.
        Assert.Equal(33, q.Length);
        Assert.True(q[0].IsAir);
        Assert.Equal("canyon", Assert.IsType<LevelBorderSpawnSettings>(q[0].specialSpawnItem).preferedPreset);
    }

    [Fact]
    public void Three_locations_fall_in_their_segments_of_the_first_ninety_percent()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            GameRandom.InitState(seed);
            // Ninety percent of 30 stretches is 27, split into three segments of nine. The
            // accepted slots leave out the first index of each segment: 1-8, 10-17 and 19-26.
            var level = Preset(30, locationsChance: 1f, locations: new[] { Location.Portal, Location.JumpCanyon, Location.EnergyFieldCanyon });
            var handler = Handler(Holder(99, level));
            handler.Init();
            // Copied right after Init, so the later comparison uses the planned slots whatever
            // happens to the handler's collection while stretches are pulled.
            var slots = handler.currentLevelLocationsAppearingIndexes.ToArray();
            Assert.InRange(slots[0], 1, 8);
            Assert.InRange(slots[1], 10, 17);
            Assert.InRange(slots[2], 19, 26);

            var found = new List<(int stretch, int length)>();
            for (int s = 1; s <= 30; s++)
            {
                var q = handler.GetNextSpawnQueue();
                // A warning sign on column 3 marks a location stretch; the length test keeps the
                // index in range for short ordinary ones. Stretches are counted from 1, as the
                // slots are.
                if (q.Length > 3 && q[3].specialSpawnItem is ObjectSpawnSettings { objectType: ObjectSpawnSettings.ObjectType.WarningSign })
                    found.Add((s, q.Length));
            }
            // The lengths 32, 33 and 29 belong to portal, jump canyon and energy field canyon, so
            // this also proves that locations are placed in the order the preset lists them.
            Assert.Equal(new[] { (slots[0], 32), (slots[1], 33), (slots[2], 29) }, found);
        }
    }

    [Fact]
    public void A_failed_first_slot_does_not_hold_back_the_second()
    {
        // Looks for a seed whose first slot failed its chance, stored as -1, while the second was
        // planned. First throws if none of the thousand seeds fits. The same seed and the same
        // construction are then repeated below, so the draws come out alike.
        int seed = Enumerable.Range(0, 1000).First(s =>
        {
            GameRandom.InitState(s);
            var h = Handler(Holder(99, Preset(20, locationsChance: 0.5f, locations: new[] { Location.JumpCanyon, Location.Portal })));
            h.Init();
            return h.currentLevelLocationsAppearingIndexes is [-1, > 0];
        });
        GameRandom.InitState(seed);
        var handler = Handler(Holder(99, Preset(20, locationsChance: 0.5f, locations: new[] { Location.JumpCanyon, Location.Portal })));
        handler.Init();
        int planned = handler.currentLevelLocationsAppearingIndexes[1];
        // With 20 stretches the first ninety percent is 18, or two segments of nine, and the
        // second one accepts 10-17.
        Assert.InRange(planned, 10, 17);

        var lengths = Enumerable.Range(0, 20).Select(_ => handler.GetNextSpawnQueue().Length).ToList();

        // Slots count from 1 but the list from 0, hence the minus one. Length 32 is the portal's,
        // so the second location keeps its own slot and does not move up into the failed one.
        Assert.Equal(32, lengths[planned - 1]);
        // The shortest location has 29 columns, so this counts locations of whichever kind and
        // shows that the failed slot placed nothing.
        Assert.Equal(1, lengths.Count(l => l >= 29));
    }

    [Fact]
    public void Without_chance_or_plans_no_location_is_placed()
    {
        // No location can come about in two ways: a chance of 0 with locations listed leaves the
        // stretches short, and a chance of 1 with none listed leaves no slots at all.
        GameRandom.InitState(3);
        var never = Handler(Holder(99, Preset(30, locationsChance: 0f, locations: new[] { Location.JumpCanyon, Location.Portal })));
        never.Init();
        Assert.DoesNotContain(Enumerable.Range(0, 30).Select(_ => never.GetNextSpawnQueue().Length), l => l >= 29);

        var none = Handler(Holder(99, Preset(30, locationsChance: 1f)));
        none.Init();
        Assert.Empty(none.currentLevelLocationsAppearingIndexes);
    }

    [Theory]
    [InlineData(Location.JumpCanyon, 33, "__NNN__JJ______________NNNNNNNNN_")]
    [InlineData(Location.EnergyFieldCanyon, 29, "__NNN__NN_____________NNNNNN_")]
    [InlineData(Location.Portal, 32, "__NNN__NNN_____________NNN__NNN_")]
    [InlineData(Location.None, 32, "__NNN__NNN_____________NNN__NNN_")]
    public void Location_copies_are_raised_share_payloads_and_keep_only_jump_combos(Location location, int length, string layout)
    {
        var copy = new LevelPreset().GetLocationQueue(location, 1.25f);
        // Location.None has no template of its own and takes the third one, which is why its
        // expected layout equals the portal's.
        var template = LevelPreset.locationsSpawnQueues[location switch { Location.JumpCanyon => 0, Location.EnergyFieldCanyon => 1, _ => 2 }];

        Assert.Equal(length, copy.Length);
        Assert.Equal(layout, Layout(copy));
        for (int i = 0; i < copy.Length; i++)
        {
            // This also proves the template was not raised in place: a copy sharing its elements
            // would show equal heights, not a difference of 1.25.
            Assert.Equal(template[i].platformHeight + 1.25f, copy[i].platformHeight);
            Assert.Same(template[i].specialSpawnItem, copy[i].specialSpawnItem);
            Assert.Equal(copy[i].platformID == (int)PlatformType.Jump, copy[i].isComboPlatform);
        }
        if (location == Location.Portal) Assert.True(template[24].isComboPlatform);
    }

    [Fact]
    public void Consecutive_stretches_never_share_a_height_and_stay_in_range()
    {
        // A level of 1000 stretches keeps the whole loop inside one level, so no change of preset
        // disturbs the heights.
        var handler = Current(Preset(1000));
        handler.maxPlatformsHeightOffset = 0.5f;
        float previous = 0f; // the start stretch's height
        for (int i = 0; i < 300; i++)
        {
            float h = handler.GetNextSpawnQueue()[0].platformHeight;
            Assert.InRange(h, -0.5f, 0.5f);
            Assert.NotEqual(previous, h);
            previous = h;
        }

        // With an offset of 0 the range shrinks to a single height, and the call must still return
        // it.
        handler.maxPlatformsHeightOffset = 0f;
        Assert.Equal(0f, handler.GetNextSpawnQueue()[0].platformHeight);
    }

    [Theory]
    [InlineData(1f, 7)]
    [InlineData(1.25f, 8)]
    [InlineData(1.5f, 9)]
    [InlineData(1.8f, 10)]
    [InlineData(2f, 11)]
    public void Largest_allowed_gap_grows_with_the_level_speed(float speed, int expected)
    {
        // The expected gaps fit 7 + 4 × (speed − 1) with the fraction dropped: speed 1.8 gives
        // 10.2 and so 10.
        var handler = Current(Preset(10, speedCoef: speed));
        Assert.Equal(expected, SpawnSettingsHandler.MaxAllowedPlatformsOffset);
        // Combo spacing stays below the largest gap, so at speed 1 it may reach 6 but not 7.
        for (int i = 0; i < 200; i++) Assert.InRange(handler.GetNextComboSpacing(), SpawnSettingsHandler.minDistToNextComboPlatform, expected - 1);
    }

    [Fact]
    public void Power_ups_wait_their_minimum_and_then_follow_the_chance()
    {
        var handler = Current(Preset(10));
        handler.minPlatformsBeforeNextPowerUp = 2;
        handler.powerUpsSpawnChance = 1f;
        // Reading SpawnPowerUp has a side effect: it counts a platform. With a minimum of 2 and a
        // certain chance, two reads give false, the third gives true, and the count starts over.
        Assert.Equal(new[] { false, false, true, false, false, true }, Enumerable.Range(0, 6).Select(_ => SpawnSettingsHandler.SpawnPowerUp));

        handler.powerUpsSpawnChance = 0f;
        Assert.DoesNotContain(true, Enumerable.Range(0, 50).Select(_ => SpawnSettingsHandler.SpawnPowerUp));
    }

    [Theory]
    [InlineData(45, PowerUpType.Shield, false)]
    [InlineData(90, PowerUpType.Booster, false)]
    [InlineData(95, PowerUpType.EnergyField, true)]
    public void Weighted_power_up_kind_falls_back_to_the_first_past_the_sum(int draw, PowerUpType expected, bool logged)
    {
        var handler = Current(Preset(10));
        handler.powerupsSpawnChanceOverride = true;
        // The running sums are 30, 60 and 90. A draw of 45 is first reached by Shield and 90 by
        // Booster, while 95 lies past the last sum, so the first entry is taken and a message
        // logged.
        handler.powerupsSpawnChances = new()
        {
            new PowerupSpawnChance { type = PowerUpType.EnergyField, spawnChance = 30 },
            new PowerupSpawnChance { type = PowerUpType.Shield, spawnChance = 30 },
            new PowerupSpawnChance { type = PowerUpType.Booster, spawnChance = 30 },
        };
        // Seeded after Current, so the chosen draw is the next one taken and is not used up during
        // setup.
        GameRandom.InitState(SeedDrawing(draw, 1, 101));
        using var log = Log.Capture();

        Assert.Equal(expected, SpawnSettingsHandler.GetPowerupType());
        Assert.Equal(logged, log.Contains("Random percentage is out of bounds. Fix powerups spawn percentages. Outdone percentage : 95."));
    }

    [Fact]
    public void Built_in_stretches_and_queue_element_rules()
    {
        Assert.Equal("__NNNNNNN__NNNN", Layout(SpawnSettingsHandler.ReviveSpawnQueue));
        Assert.Equal(new string('N', 21), Layout(SpawnSettingsHandler.ChalangeFinishSpawnQueue));
        Assert.All(SpawnSettingsHandler.ReviveSpawnQueue, e => Assert.Equal(0f, e.platformHeight));

        // Without an explicit flag, a jump platform counts as a combo platform by its type.
        Assert.True(new QueueElement(PlatformType.Jump, 1f).isComboPlatform);
        Assert.Equal((5, 0f, false, (SpecialSpawnItem?)null), (QueueElement.Air.platformID, QueueElement.Air.platformHeight, QueueElement.Air.isComboPlatform, QueueElement.Air.specialSpawnItem));
        var item = new MobSpawnSettings(2);
        // Equality ignores the combo flag but compares payloads by identity: two separate mob
        // settings with the same amount make the elements unequal.
        Assert.Equal(new QueueElement(PlatformType.Mob, 1f, item, true), new QueueElement(PlatformType.Mob, 1f, item, false));
        Assert.NotEqual(new QueueElement(PlatformType.Mob, 1f, item), new QueueElement(PlatformType.Mob, 1f, new MobSpawnSettings(2)));
    }
}
