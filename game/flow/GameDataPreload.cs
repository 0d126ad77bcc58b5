using Bounce.Engine.Data;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Skins;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;

namespace Bounce.Game.Flow;

/// <summary>
/// Reads the game scene's designer data and menus (and, the first time, its sounds and skins) on worker threads, so a
/// build of the game scene does not wait for the disk and the JSON reader on the frame thread. Each
/// build takes a fresh reading, as objects read from the data are changed in play: the first is
/// started while the framework's first scene starts, each later one as soon as a build has taken the
/// one before. A broken file fails the build with its usual error.
/// </summary>
public static class GameDataPreload
{
    private static Task<GameSceneData>? _pending;
    private static string? _pendingRoot;

    /// <summary>Starts reading; call once the assets' root is set and the sound decoders are registered.</summary>
    public static void Begin() => Start(withSounds: true);

    /// <summary>Starts the reading for the next build; the sounds are read only once, with the first.</summary>
    internal static void BeginNext() => Start(withSounds: false);

    private static void Start(bool withSounds)
    {
        Drop();
        _pendingRoot = Assets.Root;
        _pending = Task.Run(() => GameSceneData.Read(withSounds));
    }

    /// <summary>Drops a reading nobody took (a test, or a start that failed).</summary>
    public static void Cancel() => Drop();

    /// <summary>
    /// The data read in advance, or null when none was started or it was read from another assets
    /// folder than the current one; waits for the worker if it is not done.
    /// </summary>
    internal static GameSceneData? Take()
    {
        var pending = _pending;
        var root = _pendingRoot;
        _pending = null;
        if (pending == null) return null;
        if (root != Assets.Root) { Observe(pending); return null; }
        return pending.GetAwaiter().GetResult();
    }

    private static void Drop()
    {
        if (_pending != null) Observe(_pending);
        _pending = null;
    }

    // A reading dropped unseen may have failed: its error is not one to report at finalisation.
    private static void Observe(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

/// <summary>Everything the full game scene reads from the designers' files before it builds.</summary>
internal sealed record GameSceneData(GameFlowSettings flow, PlayerSettings player, ComboSettings combo,
    PlayerAppearanceSettings appearance, AudioSettings? audio, ColorsPresetLibrary colorPresets, GameSceneComposer.CourseData course,
    IReadOnlyList<(string path, SkinAsset asset)>? skins, MenuSettings menus)
{
    public static GameSceneData Read(bool withSounds)
    {
        // The menus (and the store's skins, read once like the sounds) beside the rest, so the
        // reading takes no longer than before.
        var store = Task.Run(() => (withSounds ? SkinFactory.ReadSkins() : null, MenuSettings.Load()));
        var flow = Assets.Load<GameFlowSettings>(GameFlowSettings.AssetPath);
        var player = Assets.Load<PlayerSettings>(PlayerSettings.AssetPath);
        var combo = Assets.Load<ComboSettings>(ComboSettings.AssetPath);
        var appearance = Assets.Load<PlayerAppearanceSettings>(PlayerAppearanceSettings.AssetPath);
        var audio = withSounds ? AudioSettings.Load() : null;
        var colorPresets = ColorsPresetLibrary.Load();
        var course = GameSceneComposer.CourseData.Load();
        var (skins, menus) = store.GetAwaiter().GetResult();
        return new(flow, player, combo, appearance, audio, colorPresets, course, skins, menus);
    }
}
