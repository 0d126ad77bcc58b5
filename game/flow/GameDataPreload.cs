using Bounce.Engine;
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
public sealed class GameDataPreload : IDisposable
{
    private readonly Runtime _rt;
    private Task<GameSceneData>? _pending;
    private string? _pendingRoot;
    private CancellationTokenSource? _cancel;

    private GameDataPreload(Runtime rt) { _rt = rt; }

    /// <summary>Starts reading for the current runtime; call once the assets' root is set and the sound decoders are registered.</summary>
    public static void Begin() => For(Runtime.Current).Start(withSounds: true);

    /// <summary>Starts the reading for the next build; the sounds are read only once, with the first.</summary>
    internal static void BeginNext() => For(Runtime.Current).Start(withSounds: false);

    /// <summary>Drops a reading nobody took (a start that failed).</summary>
    public static void Cancel() => Runtime.CurrentOrNull?.GetService<GameDataPreload>()?.Drop();

    /// <summary>
    /// The data read in advance for the current runtime, or null when none was started or it was
    /// read from another assets folder than the current one; waits for the worker if it is not done.
    /// </summary>
    internal static GameSceneData? Take()
    {
        var rt = Runtime.Current;
        var preload = rt.GetService<GameDataPreload>();
        if (preload?._pending is not { } pending) return null;
        var root = preload._pendingRoot;
        preload._pending = null;
        preload._cancel = null;
        if (root != rt.AssetRoot) { Observe(pending); return null; }
        return pending.GetAwaiter().GetResult();
    }

    // The runtime owns its preload: disposing the runtime cancels the worker and waits for it.
    private static GameDataPreload For(Runtime rt)
    {
        var preload = rt.GetService<GameDataPreload>();
        if (preload != null) return preload;
        preload = new GameDataPreload(rt);
        rt.SetService(preload);
        rt.Own(preload);
        return preload;
    }

    private void Start(bool withSounds)
    {
        Drop();
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        // The workers have no runtime: they get the folder and the log book handed.
        string root = _rt.AssetRoot;
        var log = _rt.LogBook;
        _pendingRoot = root;
        _cancel = cancel;
        _pending = Task.Run(() => GameSceneData.Read(root, log, withSounds, token), token);
    }

    private void Drop()
    {
        if (_pending != null) Observe(_pending);
        _cancel?.Cancel();
        _pending = null;
        _cancel = null;
    }

    public void Dispose()
    {
        var pending = _pending;
        Drop();
        // Nothing the runtime started may still read once it is gone.
        if (pending != null) ((IAsyncResult)pending).AsyncWaitHandle.WaitOne();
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
    /// <summary>Reads everything from <paramref name="root"/> on a worker thread, logging into <paramref name="log"/>.</summary>
    public static GameSceneData Read(string root, LogBook log, bool withSounds, CancellationToken cancel)
    {
        using var _ = Assets.From(root);
        using var __ = Log.Into(log);
        // The menus (and the store's skins, read once like the sounds) beside the rest, so the
        // reading takes no longer than before.
        var store = Task.Run(() =>
        {
            using var ___ = Assets.From(root);
            using var ____ = Log.Into(log);
            return (withSounds ? SkinFactory.ReadSkins() : null, MenuSettings.Load());
        }, cancel);
        try
        {
            var flow = Assets.Load<GameFlowSettings>(GameFlowSettings.AssetPath);
            var player = Assets.Load<PlayerSettings>(PlayerSettings.AssetPath);
            var combo = Assets.Load<ComboSettings>(ComboSettings.AssetPath);
            var appearance = Assets.Load<PlayerAppearanceSettings>(PlayerAppearanceSettings.AssetPath);
            cancel.ThrowIfCancellationRequested();
            var audio = withSounds ? AudioSettings.Load() : null;
            cancel.ThrowIfCancellationRequested();
            var colorPresets = ColorsPresetLibrary.Load();
            var course = GameSceneComposer.CourseData.Load();
            var (skins, menus) = store.GetAwaiter().GetResult();
            return new(flow, player, combo, appearance, audio, colorPresets, course, skins, menus);
        }
        finally
        {
            // The reading beside this one is done too when this returns or throws.
            ((IAsyncResult)store).AsyncWaitHandle.WaitOne();
        }
    }
}
