/*
 * Holds the shipped colour presets against the shipped level and colour settings, so a bad asset
 * edit fails here. The constructor points the global asset root at the repository and loads both
 * assets, the tests look presets up in the loaded library, and Dispose puts the old root back for
 * whatever runs next. The private helpers at the end supply the colour arithmetic.
 */
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.Generation;
using Bounce.Game.Presentation;

namespace Bounce.Game.Tests.Presentation;

/// <summary>The designers' presets as shipped: complete, named where the levels ask for them, and readable.</summary>
public sealed class ColorAssetsTests : IDisposable
{
    /// <summary>
    /// Initialisers run before the constructor body, so the old root is saved before it is replaced
    /// and the log is already captured while the assets load.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;
    private readonly LogCapture _log = Log.Capture();
    private readonly ColorsPresetLibrary _library;
    private readonly ColorsSettings _settings;

    public ColorAssetsTests()
    {
        Assets.Root = RepoAssets.Root;
        _library = ColorsPresetLibrary.Load();
        _settings = Assets.Load<ColorsSettings>(ColorsSettings.AssetPath);
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        _log.Dispose();
    }

    private IEnumerable<string> LevelPresetNames() =>
        SpawnSettingsAsset.Load().levels.SelectMany(h => h.levelPresets).Select(l => l.preferedPreset).OfType<string>();

    [Fact]
    public void Every_preset_the_levels_queue_and_ultra_name_exists()
    {
        Assert.Empty(_log.Errors);
        var names = LevelPresetNames().Concat(_settings.levelPresetsQueue).Append(_settings.ultraComboPreset).ToList();
        Assert.All(names, n => Assert.NotNull(_library.Find(n)));
        Assert.DoesNotContain(_log.Warnings, w => w.StartsWith("Colour preset", StringComparison.Ordinal));
        // Guards against an empty pass: with no names from the levels, the checks above would have
        // little to look up.
        Assert.True(LevelPresetNames().Distinct().Count() >= 6);
    }

    [Fact]
    public void Any_two_presets_differ_clearly_in_their_platform_colours()
    {
        var presets = _library.names.Select(n => _library.Find(n)!).ToList();
        for (int i = 0; i < presets.Count; i++)
            for (int j = i + 1; j < presets.Count; j++)
            {
                // The two distances add up, so presets may share one end of the gradient if the
                // other differs by 0.5 alone.
                float d = Distance(presets[i].colorHigh, presets[j].colorHigh) + Distance(presets[i].colorLow, presets[j].colorLow);
                Assert.True(d >= 0.5f, $"{presets[i].name} and {presets[j].name} look alike ({d:0.00}).");
            }
    }

    [Fact]
    public void White_score_text_stays_readable_over_every_sky()
    {
        foreach (var name in _library.names)
        {
            var p = _library.Find(name)!;
            // The score sits at the top of the screen: over the sky's top colour, or the camera colour.
            var behind = p.ShowsSkybox ? p.skyboxMaterial!.GetColor(RenderSettings.ColorHighId) : p.cameraColor;
            // White has luminance 1, hence 1.05 on top; a ratio of 4.5 allows a background
            // luminance of at most about 0.183.
            float contrast = 1.05f / (Luminance(behind) + 0.05f);
            Assert.True(contrast >= 4.5f, $"{name}: white text has a contrast of only {contrast:0.0} over {behind}.");
        }
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    private static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
