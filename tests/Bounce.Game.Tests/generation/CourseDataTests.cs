using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Generation;

/// <summary>The designers' spawn data: its shape, its progression and that every gap can be crossed.</summary>
public class CourseDataTests : IDisposable
{
    // The course's generator and the settings' instance belong to a runtime.
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The kinds that later levels must bring in; the first level is held to Normal alone.
    /// </summary>
    private static readonly PlatformType[] Introduced = { PlatformType.Jump, PlatformType.Spiked, PlatformType.Invisible, PlatformType.Moving, PlatformType.Mob };

    /// <summary>
    /// Distinct makes a preset that several holders list count once.
    /// </summary>
    private static IEnumerable<LevelPreset> Presets(SpawnSettingsHandler s) => s.levels.SelectMany(h => h.levelPresets).Distinct();

    /// <summary>
    /// MaxAllowedPlatformsOffset is static and works from the current instance, so a throwaway
    /// handler holding this preset takes its place for the read. The finally block puts the former
    /// instance back even if the read throws.
    /// </summary>
    private static int MaxOffset(LevelPreset preset)
    {
        var h = new SpawnSettingsHandler { currentLevel = preset };
        var keep = SpawnSettingsHandler.instance;
        SpawnSettingsHandler.instance = h;
        try { return SpawnSettingsHandler.MaxAllowedPlatformsOffset; }
        finally { SpawnSettingsHandler.instance = keep; }
    }

    private static int WidestOpening(LevelPreset preset)
    {
        var c = preset.platformsSpawnSettings;
        // Taking the larger ratio keeps the result right if the two are entered in reverse. The
        // cast drops the fraction: 0.7 of an offset of 5 is 3.5 and gives 3 columns.
        return (int)(Math.Max(c.minDistanceRatio, c.maxDistanceRatio) * MaxOffset(preset));
    }

    [Fact]
    public void Progression_starts_gentle_and_brings_in_every_kind_location_wider_gaps_and_speed()
    {
        using var log = Log.Capture();
        var settings = CourseAssets.LoadSettings();
        Assert.Empty(log.Warnings);

        Assert.True(settings.levels.Count >= 3);
        var presets = Presets(settings).ToList();
        Assert.True(presets.Count >= 8);

        var first = Assert.Single(settings.levels[0].levelPresets);
        Assert.Equal(1f, first.speedCoef);
        Assert.Empty(first.locationsSpawnSettings);
        Assert.All(first.platformsSpawnSettings.platfromsSpawnSettings, k => Assert.Equal(PlatformType.Normal, k.basicPlatformType));

        var kinds = presets.SelectMany(p => p.platformsSpawnSettings.platfromsSpawnSettings).Select(k => k.basicPlatformType).ToHashSet();
        Assert.All(Introduced, t => Assert.Contains(t, kinds));
        var locations = presets.SelectMany(p => p.locationsSpawnSettings).ToHashSet();
        // Sorted by enum value and compared as a whole, so a missing location fails and so does an
        // additional one.
        Assert.Equal(new[] { Location.JumpCanyon, Location.EnergyFieldCanyon, Location.Portal }, locations.OrderBy(l => l));

        for (int h = 1; h < settings.levels.Count; h++)
        {
            var before = settings.levels[h - 1].levelPresets;
            var now = settings.levels[h].levelPresets;
            // The slowest preset of a holder must match or beat the fastest of the one before, so
            // speed cannot drop wherever the choice falls. For gaps only the widest of each holder
            // are compared.
            Assert.True(now.Min(p => p.speedCoef) >= before.Max(p => p.speedCoef), $"holder {h} is slower than holder {h - 1}");
            Assert.True(now.Max(WidestOpening) >= before.Max(WidestOpening), $"holder {h} has narrower gaps than holder {h - 1}");
        }
        // The loop accepts equal neighbours, so a course that stays flat throughout would pass it;
        // this asks for real growth from first to last.
        Assert.True(settings.levels[^1].levelPresets.Max(WidestOpening) > WidestOpening(first));

        foreach (var p in presets)
        {
            Assert.Equal(100, p.platformsSpawnSettings.platfromsSpawnSettings.Sum(k => k.platformSpawnPercentage));
            // A moving group must never open a level: the border would take its first piece's payload.
            if (p.platformsSpawnSettings.platfromsSpawnSettings.Any(k => k.basicPlatformType == PlatformType.Moving))
                Assert.True((int)(p.platformsSpawnSettings.minDistanceRatio * MaxOffset(p)) >= 1, $"{p.preferedPreset}: moving stretches may open without a gap");
        }
        Assert.Equal(100, settings.powerupsSpawnChances.Sum(c => c.spawnChance));
    }

    /// <summary>
    /// The widest run of unlandable columns a preset can produce: what the previous stretch left
    /// unlandable at its end (spikes, a moving group's travel room), the opening gap, then spikes
    /// right after it or the part of a moving group that travels away; or a location's two-column
    /// entrance after such an end, or its one-column exit before the next stretch.
    /// </summary>
    private static int WidestUnlandableRun(LevelPreset preset, int tailFromOtherLevels)
    {
        var kinds = preset.platformsSpawnSettings.platfromsSpawnSettings;
        int gap = WidestOpening(preset);
        // DefaultIfEmpty gives 0 for a preset without spikes, where Max on an empty sequence would
        // throw.
        int spikes = kinds.Where(k => k.basicPlatformType == PlatformType.Spiked).Select(k => k.maxPlatformsAmount).DefaultIfEmpty(0).Max();
        int room = kinds.Where(k => k.basicPlatformType == PlatformType.Moving).Select(k => k.maxExtraPlatformsAmount).DefaultIfEmpty(0).Max();
        int head = Math.Max(spikes, room);
        // The stretch before may belong to another level, so the tail is the worse of this
        // preset's own and the one passed in.
        int tail = Math.Max(head, tailFromOtherLevels);
        int widest = tail + gap + head;
        // Example: gap 3, no spikes or moving groups, tail 0. The plain sum is 3, but a location's
        // exit column before the next stretch makes it 1 + 3 + 0 = 4. With a tail of 2 the sum is
        // already 5 and stays the widest.
        if (preset.locationsSpawnSettings.Count > 0) widest = Math.Max(widest, Math.Max(tail + 2, 1 + gap + head));
        return widest;
    }

    [Fact]
    public void Every_presets_widest_gap_is_cleared_by_a_dive_bounce_at_base_speed()
    {
        var settings = CourseAssets.LoadSettings();
        var player = CourseAssets.LoadPlayer();
        var flight = Flight.Of(player, CourseAssets.WorldGravity());
        // The next stretch may lie up to twice the height range higher.
        int clearable = flight.WidestGap(player, 2f * settings.maxPlatformsHeightOffset);
        Assert.True(clearable >= 2, $"a dive bounce clears only {clearable} columns");

        var presets = Presets(settings).ToList();
        // The longest unlandable end that any preset can leave behind. It is used for every level,
        // whichever levels can really follow each other, so the check errs on the strict side.
        int globalTail = presets.SelectMany(p => p.platformsSpawnSettings.platfromsSpawnSettings)
            .Where(k => k.basicPlatformType is PlatformType.Spiked or PlatformType.Moving)
            .Select(k => k.basicPlatformType == PlatformType.Spiked ? k.maxPlatformsAmount : k.maxExtraPlatformsAmount).DefaultIfEmpty(0).Max();
        foreach (var p in presets)
        {
            int widest = WidestUnlandableRun(p, globalTail);
            Assert.True(widest <= clearable, $"level {p.preferedPreset}: gaps up to {widest} columns, a dive bounce clears {clearable}");
        }
    }

    /// <summary>
    /// One generated column. The payload is the object shared by all pieces of a moving group, so
    /// its identity tells groups apart; level is the handler's level number when the column was
    /// copied.
    /// </summary>
    private readonly record struct Column(int id, float height, SpecialSpawnItem? payload, int level);

    /// <summary>A long seeded course from the real data, after three plain columns to take off from.</summary>
    private static List<Column> GenerateCourse(SpawnSettingsHandler settings, int seed, int stretches)
    {
        // Seeding comes before Init, so that any random choice made there is repeatable too and a
        // failing seed can be run again.
        GameRandom.InitState(seed);
        settings.Init();
        var course = new List<Column> { new(0, 0f, null, 1), new(0, 0f, null, 1), new(0, 0f, null, 1) };
        for (int i = 0; i < stretches; i++)
            foreach (var e in settings.GetNextSpawnQueue())
                course.Add(new Column(e.platformID, e.platformHeight, e.specialSpawnItem, settings.currentLevelNumber));
        return course;
    }

    /// <summary>
    /// Columns a skilled player can count on: plain, jump, invisible and mob columns, and the part of a
    /// moving group that the group covers wherever it is on its way.
    /// </summary>
    private static bool[] Landable(List<Column> course)
    {
        // Entries start as false, so spiked columns, gaps and any kind not named in the switch
        // count as unlandable.
        var landable = new bool[course.Count];
        // Compares payloads by reference: two groups with equal settings are still two groups,
        // each with its own first column.
        var groupStart = new Dictionary<SpecialSpawnItem, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < course.Count; i++)
        {
            var c = course[i];
            switch ((PlatformType)c.id)
            {
                case PlatformType.Normal or PlatformType.Jump or PlatformType.Invisible or PlatformType.Mob:
                    landable[i] = true;
                    break;
                case PlatformType.Moving when c.payload is MovingPlatformSpawnSettings group:
                    if (!groupStart.TryGetValue(group, out int start)) groupStart[group] = start = i;
                    // A group that starts at column 10 with a travel space of 2 leaves 10 and 11
                    // uncertain; from 12 on a piece is there at any point of its travel.
                    landable[i] = i >= start + group.movingSpaceLength;
                    break;
            }
        }
        return landable;
    }

    /// <summary>
    /// False for a null payload and for payloads of another type, so callers can ask about any
    /// column.
    /// </summary>
    private static bool Carries(Column c, Func<ObjectSpawnSettings, bool> what) => c.payload is ObjectSpawnSettings o && what(o);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Seeded_courses_have_no_gap_a_dive_bounce_cannot_clear_outside_the_canyons(int seed)
    {
        var settings = CourseAssets.LoadSettings();
        var player = CourseAssets.LoadPlayer();
        var flight = Flight.Of(player, CourseAssets.WorldGravity());
        var course = GenerateCourse(settings, seed, 600);
        // Guards the value of the test: a course that stayed in the early levels would pass
        // without meeting the hard ones.
        Assert.True(course[^1].level > 12, "the run should pass through every holder");
        var landable = Landable(course);

        int canyons = 0;
        for (int i = 1; i < course.Count; i++)
        {
            // Picks the first unlandable column after a landable one, so each run is measured
            // once, from its take-off column.
            if (landable[i] || !landable[i - 1]) continue;
            int end = i;
            while (end < course.Count && !landable[end]) end++;
            // The course was cut off inside this run, so there is no landing column to measure to.
            if (end == course.Count) break;
            int length = end - i;
            var from = course[i - 1];
            var to = course[end];
            // A gap may exceed a dive bounce if the take-off is a jump pad, if it carries an
            // energy field, or if a portal entrance lies in the three columns before the gap. Near
            // the start Math.Min shortens that window, so at i = 2 it covers columns 0 and 1.
            bool canyon = from.id == (int)PlatformType.Jump
                || Carries(from, o => o is PowerUpSpawnSettings { powerUpType: PowerUpType.EnergyField })
                || course.Skip(Math.Max(0, i - 3)).Take(Math.Min(3, i)).Any(c => Carries(c, o => o.objectType == ObjectSpawnSettings.ObjectType.PortalIn));
            // The rise is negative when the landing lies lower, which lengthens the flight and
            // allows a wider gap.
            int clearable = flight.WidestGap(player, to.height - from.height);
            if (length > clearable && canyon) { canyons++; continue; }
            // The message draws the columns around the gap by the first two letters of their kind.
            // Skip treats a negative count as zero, so a gap near the start is no problem.
            Assert.True(length <= clearable, $"seed {seed}, level {to.level}, column {i}: {length} unlandable columns, a dive bounce clears {clearable}: "
                + string.Concat(course.Skip(i - 6).Take(length + 12).Select(c => c.id == 5 ? "_" : ((PlatformType)c.id).ToString()[..2] + " ")));
        }
        // At least one canyon must have used the exemption, otherwise the courses did not exercise
        // it.
        Assert.True(canyons > 0);
    }

    [Fact]
    public void Moving_groups_always_get_all_their_pieces()
    {
        var settings = CourseAssets.LoadSettings();
        var course = GenerateCourse(settings, 7, 600);
        var groups = course.Where(c => c.payload is MovingPlatformSpawnSettings).GroupBy(c => c.payload!, ReferenceEqualityComparer.Instance).ToList();
        // Assert.All passes on an empty list, so the groups must be shown to exist first.
        Assert.NotEmpty(groups);
        Assert.All(groups, g => Assert.Equal(((MovingPlatformSpawnSettings)g.Key!).platformsAmount, g.Count()));
    }

    [Fact]
    public void Location_canyons_are_crossed_by_their_jump_pad_and_energy_field()
    {
        var player = CourseAssets.LoadPlayer();
        var flight = Flight.Of(player, CourseAssets.WorldGravity());

        // A dive onto the pad raises the forward factor to (axcelHitCoefX - 1) * 0.5 + 1 before the pad's bounce.
        float inertia = (player.axcelHitCoefX - 1f) * 0.5f + 1f;
        // The factor scales the forward speed alone: a coefficient of 1.4 gives 1.2 times the
        // pad's X force. A rise of 0 means landing at take-off height.
        float jump = flight.Distance(player.jumpPlatfromForce.X * inertia, player.jumpPlatfromForce.Y, 0f);
        // From the right edge of the second pad (column 8) to the left edge of column 28.
        Assert.True(jump >= 19f, $"a jump-pad bounce covers {jump:0.0} of the jump canyon's 19 units");

        // The field hangs 2 above the column-8 platform; the push is the field's (9, 8); landing on column 24.
        var push = new Vector2(9f, 8f);
        // A landed ball has its centre one radius above the platform, so from 2 units up the
        // centre falls 2 minus the radius; a radius of 0.5 gives a rise of -1.5.
        float energy = flight.Distance(push.X, push.Y, -(2f - player.body.radius));
        // From the field at column 8 to the left edge of column 24 at 23.5.
        Assert.True(energy >= 15.5f, $"an energy-field push covers {energy:0.0} of the energy-field canyon's 15.5 units");
    }
}
