/*
 * Tests how SpawnSettingsAsset.ToHandler turns an asset that only names its presets into a handler
 * holding preset objects. Asset builds the input, and ToHandler resolves the names through the
 * Load delegate, which looks them up in the in-memory Files table instead of reading assets. One
 * test follows a good asset through to the handler, the other expects an AssetException for a
 * broken structure.
 */
using Bounce.Engine.Data;
using static Bounce.Game.Tests.Generation.GenData;
using Bounce.Game.Generation;

namespace Bounce.Game.Tests.Generation;

public class SpawnSettingsAssetTests
{
    private static SpawnSettingsAsset Asset(params (int maxLevel, string[] presets)[] holders) => new()
    {
        maxPlatformsHeightOffset = 0.5f,
        levels = holders.Select(h => new SpawnSettingsAsset.Holder { maxLevel = h.maxLevel, levelPresets = h.presets.ToList() }).ToList(),
    };

    /// <summary>
    /// Presets a and b carry their own key as colour name, so preferedPreset tells which entry was
    /// loaded. The preset called empty sets no platform containers, which makes it the input for
    /// the missing-kinds case.
    /// </summary>
    private static readonly Dictionary<string, LevelPreset> Files = new()
    {
        ["a"] = Preset(5, colours: "a"),
        ["b"] = Preset(5, colours: "b"),
        ["empty"] = new LevelPreset { platformsAmount = 5 },
    };

    private static LevelPreset Load(string name) =>
        Files.TryGetValue(name, out var p) ? p : throw new AssetException(name, $"Asset {name} is missing.");

    [Fact]
    public void Holders_get_their_presets_and_a_preset_named_twice_is_one_object()
    {
        var handler = Asset((2, new[] { "a", "b" }), (9, new[] { "b" })).ToHandler("settings", Load);

        Assert.Equal(new[] { 2, 9 }, handler.levels.Select(h => h.maxLevel));
        Assert.Equal(new[] { "a", "b" }, handler.levels[0].levelPresets.Select(p => p.preferedPreset));
        Assert.Same(handler.levels[0].levelPresets[1], handler.levels[1].levelPresets[0]);
        Assert.Equal(0.5f, handler.maxPlatformsHeightOffset);
    }

    [Theory]
    [InlineData("no holders", "has no level holders")]
    [InlineData("empty holder", "level holder 1 has no level presets")]
    [InlineData("missing preset", "Asset nope is missing")]
    [InlineData("preset without kinds", "Level preset empty has no platform spawn settings")]
    public void Structural_faults_stop_the_load_with_one_line(string fault, string message)
    {
        // The empty holder stands second while its message speaks of holder 1, so the messages
        // count holders from zero.
        var asset = fault switch
        {
            "no holders" => Asset(),
            "empty holder" => Asset((1, new[] { "a" }), (5, Array.Empty<string>())),
            "missing preset" => Asset((1, new[] { "a", "nope" })),
            _ => Asset((1, new[] { "empty" })),
        };

        var e = Assert.Throws<AssetException>(() => asset.ToHandler("settings", Load));

        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
