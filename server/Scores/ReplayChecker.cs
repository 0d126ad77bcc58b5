using Bounce.Game.Replays;
using Bounce.Game;

namespace Bounce.Server.Scores;

/// <summary>
/// Runs replay checks off the request threads, at most <see cref="Parallelism"/> at once: a check
/// is a whole run of the game, CPU-bound for a few hundred milliseconds.
/// </summary>
public sealed class ReplayChecker : IDisposable
{
    private readonly string _assets;
    private readonly SemaphoreSlim _gate;

    public ReplayChecker(string assetsRoot, int parallelism)
    {
        _assets = assetsRoot;
        Parallelism = Math.Max(1, parallelism);
        _gate = new SemaphoreSlim(Parallelism);
    }

    public int Parallelism { get; }

    public async Task<ReplayOutcome> CheckAsync(Replay replay)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Factory.StartNew(() => ReplayVerifier.Verify(replay, _assets), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
        }
        finally { _gate.Release(); }
    }

    public void Dispose() => _gate.Dispose();
}
