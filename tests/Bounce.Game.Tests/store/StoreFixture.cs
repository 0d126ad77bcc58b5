/*
 * Gives store and skin tests a private environment and puts the shared one back afterwards. The
 * constructor silences the console, captures the log, points Assets.Root at the repository and
 * starts a runtime with an empty game scene. Tests install achievements or a store into it, and
 * Restart swaps the runtime to check what was saved. Log and Assets settings are static, so
 * Dispose has to run or they leak into later tests.
 */
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.Store;

/// <summary>A runtime with a fresh data directory, the repository's assets and a captured log.</summary>
public sealed class StoreFixture : IDisposable
{
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "bounce-store-" + Guid.NewGuid().ToString("N"));
    public Runtime rt;
    public readonly LogCapture log;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// values from before the fixture changed them.
    /// </summary>
    private readonly bool _oldConsole = Log.ToConsole;
    private readonly string _oldRoot = Assets.Root;

    public StoreFixture()
    {
        Log.ToConsole = false;
        log = Log.Capture();
        Assets.Root = RepoAssets.Root;
        Directory.CreateDirectory(dataDir);
        rt = NewRuntime();
    }

    public string AchievementsPath => Path.Combine(dataDir, AchievementsManager.SaveFileName);
    public string StorePath => Path.Combine(dataDir, StoreController.SaveFileName);

    /// <summary>Ends the current runtime (its shutdown writes pending saves) and starts another on the same data.</summary>
    public Runtime Restart()
    {
        rt.Dispose();
        rt = NewRuntime();
        return rt;
    }

    /// <summary>
    /// The manager belongs to the current runtime; after Restart it has to be installed again to
    /// read the saved file.
    /// </summary>
    public AchievementsManager InstallAchievements(params Achievement[] achievements) =>
        AchievementsManager.Install(rt, new AchievementsManager(achievements, AchievementsPath));

    public StoreController InstallStore(params StoreProduct[] products) =>
        StoreController.Install(rt, new StoreController(products, StorePath));

    public static AchievementProgress Counted(int id, int required) => new() { id = id, requiredState = required };
    public static AchievementValue Best(int id, int required) => new() { id = id, requiredState = required };
    public static AchievementSingle Single(int id) => new() { id = id };

    /// <summary>The achievements of distinct skins played, with goals far away.</summary>
    public static Achievement[] SkinsPlayed() => new Achievement[] { Counted(AchievementIds.SkinsPlayed2, 100), Counted(AchievementIds.SkinsPlayed4, 100), Counted(AchievementIds.SkinsPlayed8, 100) };

    private Runtime NewRuntime()
    {
        // Rethrowing makes an exception inside the runtime fail the test.
        var r = new Runtime { RethrowExceptions = true, DataDirectory = dataDir };
        r.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => { });
        r.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        return r;
    }

    public void Dispose()
    {
        // The runtime goes first, because its shutdown still writes into the directory deleted at
        // the end.
        rt.Dispose();
        log.Dispose();
        Assets.Root = _oldRoot;
        Log.ToConsole = _oldConsole;
        // A directory that cannot be deleted is left behind without failing the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
