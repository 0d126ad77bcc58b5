using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.Localization;

namespace Bounce.Game;

/// <summary>
/// Plays a replay headless in a runtime of its own, with the game's own scene and code, and tells
/// what it ended on. The server trusts a score only when this reproduces it. The engine keeps one
/// current runtime per process for now, so verifications take turns.
/// </summary>
public static class ReplayVerifier
{
    private static readonly object Turn = new();

    /// <summary>
    /// Plays <paramref name="replay"/> over the designer data in <paramref name="assetsRoot"/>; a
    /// throwaway data folder holds the run's saves. A run that has not ended after its frames is
    /// reported with a score of -1.
    /// </summary>
    public static ReplayOutcome Verify(Replay replay, string assetsRoot)
    {
        lock (Turn)
        {
            var data = Path.Combine(Path.GetTempPath(), "bounce-verify", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            try
            {
                using var rt = new Runtime { DataDirectory = data };
                Assets.Root = assetsRoot;
                GameStatics.Reset();
                WordTable.Load();
                RenderRegistry.Current.isViewed = false;
                rt.SetService<IAdvertisingFacade>(new AdsBridgeFacade());
                var player = ReplayPlayer.Install(rt);
                player.Arm(replay);
                rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
                rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
                for (int i = 0; i < replay.FrameCount && player.IsPlaying; i++)
                {
                    rt.Tick(player.FrameDelta(1f / 60f));
                    rt.Input.EndFrame();
                }
                player.FinishIfDone();
                var outcome = player.Outcome ?? new ReplayOutcome(replay.score, replay.distance, -1, 0f);
                rt.Shutdown();
                return outcome;
            }
            finally
            {
                Log.ToConsole = console;
                try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
