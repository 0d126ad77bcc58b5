using Bounce.Engine.Data;

namespace Bounce.Game;

/// <summary>
/// Reads the game scene's designer data and sounds on a worker thread while the framework's first
/// scene starts, so the game scene's first build does not wait for the disk, the JSON reader and the
/// sound decoders. Only that first build uses it; every later one reads the files again, as objects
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
    PlayerAppearanceSettings appearance, AudioSettings audio, ColorsPresetLibrary colorPresets, GameSceneComposer.CourseData course)
{
    public static GameSceneData Read() => new(
        Assets.Load<GameFlowSettings>(GameFlowSettings.AssetPath),
        Assets.Load<PlayerSettings>(PlayerSettings.AssetPath),
        Assets.Load<ComboSettings>(ComboSettings.AssetPath),
        Assets.Load<PlayerAppearanceSettings>(PlayerAppearanceSettings.AssetPath),
        AudioSettings.Load(),
        ColorsPresetLibrary.Load(),
        GameSceneComposer.CourseData.Load());
}
