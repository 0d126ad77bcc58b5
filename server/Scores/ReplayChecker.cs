using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using Bounce.Game.Replays;

namespace Bounce.Server.Scores;

/// <summary>
/// Runs replay checks off the request threads, at most <see cref="Parallelism"/> at once: a check
/// is a whole run of the game, CPU-bound for up to a few hundred milliseconds. Inline, each check is
/// a game runtime on a thread of this process (runtimes are current per thread, so they run side by
/// side); with workers, each goes to a <see cref="CheckWorker"/> process (started when first needed,
/// kept for the next check): faster, as the processes do not share a heap, and a check that
/// crashes stays away from the server.
/// </summary>
public sealed class ReplayChecker : IDisposable
{
    private readonly string _assets;
    private readonly SemaphoreSlim _gate;
    private readonly bool _workers;
    private readonly ConcurrentBag<Process> _idle = new();
    private readonly ConcurrentDictionary<Process, byte> _all = new();
    private bool _disposed;

    public ReplayChecker(string assetsRoot, int parallelism, bool workers)
    {
        _assets = assetsRoot;
        _workers = workers;
        Parallelism = Math.Max(1, parallelism);
        _gate = new SemaphoreSlim(Parallelism);
    }

    public int Parallelism { get; }

    public async Task<ReplayOutcome> CheckAsync(Replay replay)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Factory.StartNew(() => _workers ? InWorker(replay) : ReplayVerifier.Verify(replay, _assets), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
        }
        finally { _gate.Release(); }
    }

    private ReplayOutcome InWorker(Replay replay)
    {
        var body = ReplayFormat.Encode(replay);
        Process? worker = null;
        while (worker == null && _idle.TryTake(out var w))
        {
            if (w.HasExited) Stop(w); // died between checks
            else worker = w;
        }
        worker ??= Start();
        try
        {
            var head = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(head, body.Length);
            var input = worker.StandardInput.BaseStream;
            input.Write(head);
            input.Write(body);
            input.Flush();
            var answer = new byte[9];
            if (!CheckWorker.ReadExactly(worker.StandardOutput.BaseStream, answer)) throw new IOException("the check worker stopped");
            _idle.Add(worker);
            int score = answer[0] == 1 ? BinaryPrimitives.ReadInt32LittleEndian(answer.AsSpan(1)) : -1;
            return new ReplayOutcome(replay.score, replay.distance, score, BinaryPrimitives.ReadSingleLittleEndian(answer.AsSpan(5)));
        }
        catch (IOException)
        {
            Stop(worker);
            throw;
        }
    }

    private Process Start()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Bounce.Server.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(CheckWorker.Flag);
        psi.ArgumentList.Add(_assets);
        var p = Process.Start(psi) ?? throw new IOException("the check worker did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        _all[p] = 0;
        if (_disposed) Stop(p);
        return p;
    }

    private void Stop(Process p)
    {
        _all.TryRemove(p, out _);
        try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var p in _all.Keys) Stop(p);
        _gate.Dispose();
    }
}
