/*
 * Drives the colour controller through its static entry points and reads the result from the
 * shared materials, the camera and the global render settings. Each test builds a controller with
 * Create, which shows the first level's preset at once; later changes blend in as Advance runs
 * frames. Two references are followed separately: the level's preset, and the preset currently
 * shown, which differ during an ultra combo. The last tests check that particle effects pick up
 * the shown preset's colours too.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Presentation;

public sealed class ColorsControllerTests : ColorsFixture
{
    [Theory]
    [InlineData("C", "C")]      // the first level names its preset
    [InlineData(null, "A")]     // it names none: the queue's first
    [InlineData("Nope", "A")]   // it names one that does not exist: the same, with a warning
    public void The_first_levels_preset_is_shown_at_once_when_the_controller_is_created(string? firstLevel, string expected)
    {
        // The second level preset is what a shuffle could bring first; the list's order at creation counts.
        var c = Create(Spawn(firstLevel, "B"));
        var p = P(expected);
        Assert.Same(p, ColorsController.CurrentPreset);
        Assert.Same(p, c.levelPreset);
        Assert.Same(p, c.prevPreset);
        AssertShows(p);
        Assert.Equal(10f - p.fogSize, RenderSettings.fogStartDistance, 4);
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        // Compares two booleans, so the warning must appear for the unknown name and must be
        // absent in the other cases.
        Assert.Equal(firstLevel == "Nope", log.Warnings.Any(w => w.Contains("\"Nope\"")));
    }

    [Fact]
    public void Without_a_spawn_controller_nothing_is_shown()
    {
        // Read before Create, so the comparison below proves that the controller left the shared
        // material alone.
        var before = platform.GetColor("_ColorHigh");
        var c = Create(null);
        Assert.Null(ColorsController.CurrentPreset);
        Assert.Null(c.levelPreset);
        Assert.Equal(before, platform.GetColor("_ColorHigh"));
        Assert.False(RenderSettings.fog);
    }

    /// <summary>
    /// Only a null or unknown name draws from the queue. In the third row the border names B, so
    /// the queue's next, B, equals the level just left and the null border moves on to A. In the
    /// fourth, D takes no step, so the null border after it still gives B.
    /// </summary>
    public static TheoryData<string[], string, string?[], string[]> Borders => new()
    {
        // queue, first level's preset, the borders' presets in turn, the level presets they give
        { new[] { "A", "B", "C" }, "A", new string?[] { null, null, null, null }, new[] { "B", "C", "A", "B" } },
        // the queue's next equals the level just left: it is skipped
        { new[] { "A", "B", "C" }, "B", new string?[] { null }, new[] { "C" } },
        { new[] { "A", "B" }, "A", new string?[] { "B", null }, new[] { "B", "A" } },
        // a border's own preset wins and leaves the queue's position alone
        { new[] { "A", "B", "C" }, "A", new string?[] { "D", null, "D" }, new[] { "D", "B", "D" } },
        // one preset that equals the previous one is used again
        { new[] { "A" }, "A", new string?[] { null, null }, new[] { "A", "A" } },
        // an unknown name counts as no preset
        { new[] { "A", "B", "C" }, "A", new string?[] { "Nope" }, new[] { "B" } },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void Level_borders_take_their_own_preset_or_the_next_of_the_queue(string[] queue, string first, string?[] borders, string[] expected)
    {
        var c = Create(Spawn(first), queue: queue);
        for (int i = 0; i < borders.Length; i++)
        {
            var before = c.levelPreset;
            ColorsController.SetNextLevelPreset(borders[i]);
            // The level preset being left must move into prevPreset, whichever way the new one is
            // chosen.
            Assert.Same(before, c.prevPreset);
            Assert.Equal(expected[i], c.levelPreset!.name);
            Assert.Same(c.levelPreset, ColorsController.CurrentPreset);
        }
        // No frame ran between the borders, so this also shows that the last border wins over the
        // ones before it. The default transition time is 1 second, and 1.1 leaves some frames to
        // spare.
        Advance(1.1f);
        AssertShows(P(expected[^1]));
    }

    [Fact]
    public void A_two_second_blend_arrives_after_one_second_and_finishes_at_two()
    {
        var c = Create(Spawn("A"), transitionTime: 2f);
        var a = P("A");
        var b = P("B");
        ColorsController.LerpToPreset(b);
        Assert.Same(b, ColorsController.CurrentPreset);

        Advance(0.5f);
        var half = platform.GetColor("_ColorHigh");
        // Half a second in is halfway (within the frame the blend writes before it counts).
        AssertColor(Color.Lerp(a.colorHigh, b.colorHigh, 0.5f), half, 0.01f);
        Assert.Equal(Mathf.Lerp(17f - a.fogStrength, 17f - b.fogStrength, 0.5f), RenderSettings.fogEndDistance, 1);
        // The fog follows the camera's colour through the blend.
        Assert.Equal(camera.backgroundColor, RenderSettings.fogColor);

        // Now 1.05 seconds in: the blended values have arrived although the blend itself still has
        // almost a second to run.
        Advance(0.55f);
        AssertShows(b);
        // Not blended: they change when the blend ends.
        var powerUps = materials.Get(ColorsFactory.PowerUpsMaterialKey);
        AssertColor(a.powerUpsMainColor, powerUps.GetColor("_Color"));
        // A has fogSize 0 and B has 2, so the start distance stays at 10 here and drops to 8 only
        // at the end.
        Assert.Equal(10f - a.fogSize, RenderSettings.fogStartDistance, 4);

        Advance(1f);
        AssertShows(b);
        AssertColor(b.powerUpsMainColor, powerUps.GetColor("_Color"));
        Assert.Equal(10f - b.fogSize, RenderSettings.fogStartDistance, 4);
        // A finished blend must leave no routine behind, or each level border would add one more
        // to tick.
        Assert.Equal(0, rt.Routines.Count);
        Assert.NotNull(c);
    }

    [Fact]
    public void The_later_of_two_overlapping_blends_is_what_remains()
    {
        Create(Spawn("A"));
        ColorsController.LerpToPreset(P("B"));
        Advance(0.5f);
        ColorsController.LerpToPreset(P("C"));
        Advance(0.3f);
        // Both write every frame; the later one writes last.
        Assert.NotEqual(P("B").colorHigh, platform.GetColor("_ColorHigh"));
        // This brings the second blend to 1.3 seconds and the first to 1.8, so both are past their
        // 1 second and nothing still writes over the result.
        Advance(1f);
        AssertShows(P("C"));
        Assert.Same(P("C"), ColorsController.CurrentPreset);
    }

    [Fact]
    public void During_an_ultra_combo_a_border_changes_the_level_preset_unseen_and_the_break_blends_to_it()
    {
        var c = Create(Spawn("A"));
        // The combo state is set before the controller is told, here and at the break below,
        // because the controller reads it from the player. If it were still Ultra at the break,
        // the test would no longer describe a broken combo.
        SetPlayer(ComboState.Ultra);
        ColorsController.SetUltraPreset();
        Advance(1.1f);
        AssertShows(P("D"));

        ColorsController.SetNextLevelPreset("C");
        Assert.Same(P("C"), c.levelPreset);
        // The two references part here: the border has stored C for later while D, the fixture's
        // ultra preset, stays on show.
        Assert.Same(P("D"), ColorsController.CurrentPreset);
        Advance(1.1f);
        AssertShows(P("D"));

        SetPlayer(ComboState.None);
        ColorsController.OnUltraComboBroke();
        Advance(1.1f);
        AssertShows(P("C"));
    }

    public static TheoryData<ColorsPreset.SkyColorType, bool, CameraClearFlags> Skies => new()
    {
        { ColorsPreset.SkyColorType.Skybox, true, CameraClearFlags.Skybox },
        { ColorsPreset.SkyColorType.Skybox, false, CameraClearFlags.SolidColor },
        { ColorsPreset.SkyColorType.Solid, true, CameraClearFlags.SolidColor },
    };

    [Theory]
    [MemberData(nameof(Skies))]
    public void The_sky_shows_the_material_only_for_a_sky_box_preset_that_has_one(ColorsPreset.SkyColorType type, bool hasMaterial, CameraClearFlags expected)
    {
        Create(Spawn("A"));
        // Index 7 is not in the library, so SetPreset is given the object directly. Its camera red
        // is 0.05 * 8 = 0.4 against 0.05 for A, so a colour left over from A would fail the
        // checks.
        var p = MakePreset(7);
        p.skyColorType = type;
        var sky = new Material("Bounce/Sky");
        if (hasMaterial) p.skyboxMaterial = sky;
        ColorsController.SetPreset(p);
        Assert.Equal(expected, camera.clearFlags);
        AssertColor(p.cameraColor, camera.backgroundColor);
        AssertColor(p.cameraColor, RenderSettings.fogColor);
        if (expected == CameraClearFlags.Skybox) Assert.Same(sky, RenderSettings.skybox);
        else Assert.NotSame(sky, RenderSettings.skybox);
    }

    [Fact]
    public void A_blend_writes_every_frame_and_a_later_one_starts_without_allocating()
    {
        Create(Spawn("A"), transitionTime: 2f);
        ColorsController.LerpToPreset(P("B"));
        Advance(0.2f);
        // Taken after 0.2 seconds of blending, so what the first blend allocates on starting is
        // not counted. The 30 frames end at about 0.7 seconds, before the colours arrive, so they
        // measure a blend that is still changing values.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) rt.Tick(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.NotEqual(P("A").colorHigh, platform.GetColor("_ColorHigh"));

        Advance(2f); // ended: the next border's blend reuses it
        before = GC.GetAllocatedBytesForCurrentThread();
        // Unlike the first measurement, this one includes the preset lookup and the start of the
        // blend, so neither may allocate.
        ColorsController.LerpToPreset(P("A"));
        for (int i = 0; i < 30; i++) rt.Tick(Frame);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Advance(2f);
        AssertColor(P("A").colorHigh, platform.GetColor("_ColorHigh"));
    }

    [Theory]
    [InlineData(ParticleSetuper.ObjectType.Portal)]
    [InlineData(ParticleSetuper.ObjectType.PowerUp)]
    public void Theme_coloured_particles_follow_the_current_preset(ParticleSetuper.ObjectType type)
    {
        Create(Spawn("B"));
        var setuper = new GameObject("Effect").AddComponent<ParticleSetuper>();
        setuper.type = type;
        var b = P("B");
        // Portal and power-up colours differ in every preset of the fixture; for B they are (0.4,
        // 0.9, 0.9) and (0.9, 0.9, 0.4), so a swapped choice shows.
        var expected = type == ParticleSetuper.ObjectType.Portal ? b.portalColor : b.powerUpsMainColor;
        Assert.Equal(expected, setuper.GetColorByType());
    }

    public static TheoryData<string, string, bool> ShippedThemeEffects => new()
    {
        // pool, the effect's child (empty: the pooled object itself), portal colour (else the power-ups colour)
        { PoolNames.PortalIn, "Swirl", true },
        { PoolNames.PortalOut, "Swirl", true },
        { PoolNames.PowerUpsPickUp, "", false },
        { PoolNames.ForPowerUp(PowerUpType.Shield), "Sparkle", false },
        { PoolNames.ForPowerUp(PowerUpType.Booster), "Sparkle", false },
    };

    [Theory]
    [MemberData(nameof(ShippedThemeEffects))]
    public void Shipped_effects_taken_again_from_their_pool_follow_the_current_preset(string pool, string child, bool portal)
    {
        // The pickup templates come from the repository's assets, while the colours still come
        // from the fixture's own presets. The using declaration keeps the repository assets in use
        // until the test ends.
        using var _ = RepoAssets.Use();
        Create(Spawn("B"));
        PickupTemplates.Load().CreatePools();
        var p = Bounce.Engine.Runtime.Current.Pools.GetPoolByName(pool)!;
        var first = p.GetPooledObject(Vector3.Zero, true);
        // Switching the object off makes it available again, so the next request must return the
        // same instance. The colour is then checked on a reused object, not on a fresh one.
        first.SetActive(false);
        var again = p.GetPooledObject(Vector3.Zero, true);
        Assert.Same(first, again);
        var effect = (child == "" ? again : again.transform.Find(child)!.gameObject).GetComponent<ParticleSystem>()!;
        AssertColor(portal ? P("B").portalColor : P("B").powerUpsMainColor, effect.main.startColor);
    }
}
