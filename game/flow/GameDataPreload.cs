using Bounce.Engine.Data;

namespace Bounce.Game;

/// <summary>
/// Reads the game scene's designer data, sounds, skins and menus on worker threads while the
/// framework's first scene starts, so the game scene's first build does not wait for the disk, the
/// JSON reader and the sound decoders. Only that first build uses it; every later one reads the files again, as objects
/// read from the data are changed in play. A broken file fails the build with its usual error.
/// </summary>
public static class GameDataPreload
{
    private static Task<GameSceneData>? _pending;

    /// <summary>Starts reading; call once the assets' root is set and the sound decoders are registered.</summary>
    public static void Begin() => _pending = Task.Run(GameSceneData.Read);

    /// <summary>Drops a reading nobody took (a test, or a start that failed).</summary>
    public static void Cancel() => _pending = null;

    /// <summary>The data read in advance, or null when none was started; waits for the worker if it is not done.</summary>
    internal static GameSceneData? Take()
    {
        var pending = _pending;
        _pending = null;
        return pending?.GetAwaiter().GetResult();
    }
}

/// <summary>Everything the full game scene reads from the designers' files before it builds.</summary>
internal sealed record GameSceneData(GameFlowSettings flow, PlayerSettings player, ComboSettings combo,
    PlayerAppearanceSettings appearance, AudioSettings audio, ColorsPresetLibrary colorPresets, GameSceneComposer.CourseData course,
    IReadOnlyList<(string path, SkinAsset asset)> skins, MenuSettings menus)
{
    public static GameSceneData Read()
    {
        // The store's skins and the menus beside the rest, so the reading takes no longer than before.
        var store = Task.Run(static () => (SkinFactory.ReadSkins(), MenuSettings.Load()));
        var flow = Assets.Load<GameFlowSettings>(GameFlowSettings.AssetPath);
        var player = Assets.Load<PlayerSettings>(PlayerSettings.AssetPath);
        var combo = Assets.Load<ComboSettings>(ComboSettings.AssetPath);
        var appearance = Assets.Load<PlayerAppearanceSettings>(PlayerAppearanceSettings.AssetPath);
        var audio = AudioSettings.Load();
        var colorPresets = ColorsPresetLibrary.Load();
        var course = GameSceneComposer.CourseData.Load();
        var (skins, menus) = store.GetAwaiter().GetResult();
        return new(flow, player, combo, appearance, audio, colorPresets, course, skins, menus);
    }
}
