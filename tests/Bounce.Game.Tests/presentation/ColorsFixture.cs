/*
 * Builds what the colour controller needs without loading any asset: shared materials, a camera,
 * four generated presets named A to D, and on request a spawn controller and a player. Tests call
 * Create to get a controller, Advance to run frames and AssertShows to compare the whole visible
 * state with one preset. The player instance is shared beyond a single test, so it is cleared both
 * at construction and in Dispose.
 */
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Presentation;

/// <summary>
/// A game scene with the course's shared materials, a camera and a library of small presets whose
/// colours tell them apart ("A" is red-ish, "B" green-ish …), for building a colour controller.
/// </summary>
public class ColorsFixture : GameSceneFixture
{
    /// <summary>
    /// Time step of one tick; tests that reason about tolerances rely on 60 frames making a second.
    /// </summary>
    public const float Frame = 1f / 60f;

    protected readonly WorldMaterials materials;
    protected readonly Camera camera;
    protected readonly ColorsPresetLibrary library = new();

    protected ColorsFixture()
    {
        materials = new WorldMaterials(new Dictionary<string, MaterialLook>
        {
            [WorldMaterials.Platform] = new() { shader = "Bounce/Gradient" },
            [WorldMaterials.Jump] = new() { shader = "Bounce/Unlit" },
            [WorldMaterials.Spikes] = new() { shader = "Bounce/Unlit" },
            [WorldMaterials.Invisible] = new() { shader = "Bounce/Rim" },
            [WorldMaterials.Background] = new() { shader = "Bounce/Gradient" },
            [ColorsFactory.PowerUpsMaterialKey] = new() { shader = "Bounce/Unlit" },
        });
        camera = new GameObject("Camera").AddComponent<Camera>();
        // Names follow the index: 0 gives "A" and 3 gives "D". Tests look presets up by these
        // letters, so changing the count or the order changes what they expect.
        for (int i = 0; i < 4; i++) library.Add(((char)('A' + i)).ToString(), MakePreset(i));
        // Starts without a player, so no combo state from elsewhere can influence which preset is
        // shown.
        SetPlayer(null);
    }

    /// <summary>
    /// Looked up in the shared set on each use, so tests read the very material that the controller
    /// was given.
    /// </summary>
    protected Material platform => materials.Get(WorldMaterials.Platform);

    /// <summary>
    /// Meant for names known to exist; the null-forgiving mark only silences the compiler, so an
    /// unknown name hands null to the caller.
    /// </summary>
    protected ColorsPreset P(string name) => library.Find(name)!;

    /// <summary>Preset i: every colour and float derived from i so any mix-up shows.</summary>
    protected static ColorsPreset MakePreset(int i)
    {
        // For A to D this is 0.2, 0.4, 0.6 and 0.8, so k, 0.9 - k and 1 - k all stay within 0 to
        // 1. A's high colour is (0.2, 0.1, 0.7) and B's is (0.4, 0.1, 0.5), far more than the
        // default tolerance apart.
        float k = 0.2f * (i + 1);
        Color C(float r, float g, float b) => new(r, g, b, 1f);
        return new ColorsPreset
        {
            colorHigh = C(k, 0.1f, 0.9f - k), colorLow = C(0.9f - k, k, 0.1f),
            yPosHigh = i, yPosLow = -6 - i, gradientStrength = 0.5f + 0.1f * i, emissiveStrength = 0.1f * i,
            colorX = C(k, k, k), colorY = C(1f - k, 1f - k, 1f - k),
            jumpColor = C(0.1f, k, 0.3f), spikesColor = C(k, 0.3f, 0.1f),
            invisiblePlatformColor = C(0.3f, 0.1f, k), invesiblePlatformRimColor = C(0.5f, k, 0.5f),
            colorHighBack = C(k, 0.6f, 0.2f), colorLowBack = C(0.2f, 0.6f, k),
            yPosHighBack = 2 + i, yPosLowBack = -5 - i, gradientStrengthBack = 0.3f + 0.1f * i, emissiveStrengthBack = 0.05f * i,
            colorXBack = C(0.7f, k, 0.7f), colorYBack = C(k, 0.7f, 0.7f),
            powerUpsMainColor = C(0.9f, 0.9f, k), portalColor = C(k, 0.9f, 0.9f),
            skyColorType = ColorsPreset.SkyColorType.Solid,
            cameraColor = C(0.05f * (i + 1), 0.1f, 0.2f),
            fogStrength = i, fogSize = 2 * i,
        };
    }

    /// <summary>A spawn controller (no lifecycle) whose first level holder lists presets naming <paramref name="firstLevelPresets"/>.</summary>
    protected static SpawnController Spawn(params string?[] firstLevelPresets)
    {
        var spawn = GameObject.CreateTemplate("Spawn").AddComponent<SpawnController>();
        var holder = new LevelsHolder { maxLevel = 1 };
        // The order of the arguments is kept, and a null name stands for a level preset that asks
        // for no particular colours.
        foreach (var name in firstLevelPresets) holder.levelPresets.Add(new LevelPreset { preferedPreset = name });
        spawn.spawnSetings = new SpawnSettingsHandler { levels = { holder } };
        return spawn;
    }

    /// <summary>
    /// Pass null for spawn to test a scene without a spawn controller. The default ultra preset D
    /// is left out of the default queue, so seeing D means the combo or an explicit name brought
    /// it, not the queue.
    /// </summary>
    protected ColorsController Create(SpawnController? spawn, float transitionTime = 1f, string[]? queue = null, string ultra = "D")
    {
        var settings = new ColorsSettings
        {
            presetTransitionTime = transitionTime,
            levelPresetsQueue = (queue ?? new[] { "A", "B", "C" }).ToList(),
            ultraComboPreset = ultra,
        };
        return ColorsFactory.Create(settings, library, materials, camera, spawn);
    }

    /// <summary>The player's combo tier as the controller reads it (a stand-in player without lifecycle).</summary>
    protected static void SetPlayer(ComboState? state)
    {
        PlayerController? p = null;
        // A null state means no player at all, which is different from a player whose state is
        // None.
        if (state != null)
        {
            p = GameObject.CreateTemplate("Player").AddComponent<PlayerController>();
            p.comboState = state.Value;
        }
        SetPlayerInstance(p);
    }

    protected void Advance(float seconds) => rt.Advance(seconds, Frame);

    /// <summary>Asserts that every blended property of the shared materials, the camera and the fog shows <paramref name="p"/>.</summary>
    protected void AssertShows(ColorsPreset p)
    {
        var m = platform;
        AssertColor(p.colorHigh, m.GetColor("_ColorHigh"));
        AssertColor(p.colorLow, m.GetColor("_ColorLow"));
        AssertColor(p.colorX, m.GetColor("_ColorX"));
        AssertColor(p.colorY, m.GetColor("_ColorY"));
        Assert.Equal(p.yPosHigh, m.GetFloat("_yPosHigh"), 4);
        Assert.Equal(p.yPosLow, m.GetFloat("_yPosLow"), 4);
        Assert.Equal(p.gradientStrength, m.GetFloat("_GradientStrength"), 4);
        // The property name has to match this spelling exactly, since materials are addressed by
        // string.
        Assert.Equal(p.emissiveStrength, m.GetFloat("_EmissiveStrengh"), 4);
        AssertColor(p.jumpColor, materials.Get(WorldMaterials.Jump).GetColor("_Color"));
        AssertColor(p.spikesColor, materials.Get(WorldMaterials.Spikes).GetColor("_Color"));
        AssertColor(p.invisiblePlatformColor, materials.Get(WorldMaterials.Invisible).GetColor("_MainColor"));
        AssertColor(p.invesiblePlatformRimColor, materials.Get(WorldMaterials.Invisible).GetColor("_RimColor"));
        var b = materials.Get(WorldMaterials.Background);
        AssertColor(p.colorHighBack, b.GetColor("_ColorHigh"));
        AssertColor(p.colorLowBack, b.GetColor("_ColorLow"));
        AssertColor(p.colorXBack, b.GetColor("_ColorX"));
        AssertColor(p.colorYBack, b.GetColor("_ColorY"));
        Assert.Equal(p.yPosHighBack, b.GetFloat("_yPosHigh"), 4);
        Assert.Equal(p.yPosLowBack, b.GetFloat("_yPosLow"), 4);
        Assert.Equal(p.gradientStrengthBack, b.GetFloat("_GradientStrength"), 4);
        Assert.Equal(p.emissiveStrengthBack, b.GetFloat("_EmissiveStrengh"), 4);
        AssertColor(p.cameraColor, camera.backgroundColor);
        AssertColor(p.cameraColor, RenderSettings.fogColor);
        // A stronger fog ends nearer: A, with strength 0, gives 17 and D, with strength 3, gives
        // 14.
        Assert.Equal(17f - p.fogStrength, RenderSettings.fogEndDistance, 4);
    }

    protected static void AssertColor(Color expected, Color actual, float eps = 1e-4f)
    {
        // All four channels must be within eps, alpha included; a difference equal to eps already
        // fails.
        Assert.True(MathF.Abs(expected.r - actual.r) < eps && MathF.Abs(expected.g - actual.g) < eps
            && MathF.Abs(expected.b - actual.b) < eps && MathF.Abs(expected.a - actual.a) < eps,
            $"Expected {expected}, got {actual}.");
    }

    public override void Dispose()
    {
        // Cleared before the base class takes the scene down, so later tests do not find this
        // test's player.
        SetPlayer(null);
        base.Dispose();
    }
}
