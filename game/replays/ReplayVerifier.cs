using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// Plays a replay headless in a runtime of its own, with the game's own scene and code, and tells
/// what it ended on. The server trusts a score only when this reproduces it. A runtime is current on
/// its own thread, so checks on several threads run side by side.
/// </summary>
public static class ReplayVerifier
{

    /// <summary>
    /// Plays <paramref name="replay"/> over the designer data in <paramref name="assetsRoot"/>; a
    /// throwaway data folder holds the run's saves. A run that has not ended after its frames is
    /// reported with a score of -1.
    /// </summary>
    public static ReplayOutcome Verify(Replay replay, string assetsRoot) => Headless(assetsRoot, rt =>
    {
        var player = ReplayPlayer.Install(rt);
        player.Arm(replay);
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        for (int i = 0; i < replay.FrameCount && player.IsPlaying; i++)
        {
            rt.Tick(player.FrameDelta(1f / 60f));
            rt.Input.EndFrame();
        }
        player.FinishIfDone();
        return player.Outcome ?? new ReplayOutcome(replay.score, replay.distance, -1, 0f);
    });

    /// <summary>
    /// Plays a run headless at 60 frames a second with a tap (Space) in every frame
    /// <paramref name="tapAt"/> picks, straight from the scene's build (no menu), and returns its
    /// replay once it ends, or null if it is still going after <paramref name="maxFrames"/>. A
    /// <paramref name="day"/> other than 0 plays that day's run. For tests and benchmarks.
    /// </summary>
    public static Replay? Record(string assetsRoot, int day, Func<int, bool> tapAt, int maxFrames, int seed = 1) => Headless(assetsRoot, rt =>
    {
        var recorder = ReplayRecorder.Install(rt);
        recorder.nextDay = day;
        GameRandom.InitState(seed);
        GameController.showMenu = false;
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        for (int i = 0; i < maxFrames && recorder.LastFinished == null; i++)
        {
            bool tap = tapAt(i);
            if (tap) rt.Input.PressKey(KeyCode.Space);
            rt.Tick(1f / 60f);
            rt.Input.EndFrame();
            if (tap) rt.Input.ReleaseKey(KeyCode.Space);
        }
        return recorder.LastFinished;
    });

    // One game runtime over the designer data and a throwaway data folder.
    private static T Headless<T>(string assetsRoot, Func<Runtime, T> run)
    {
        var data = Path.Combine(Path.GetTempPath(), "bounce-verify", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var rt = new Runtime { DataDirectory = data };
            Assets.Root = assetsRoot;
            WordTable.Load();
            rt.Rendering.isViewed = false;
            rt.SetService<IAdvertisingFacade>(new AdsBridgeFacade());
            rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
            var result = run(rt);
            rt.Shutdown();
            return result;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
