using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.TemplateKit;
using Tarnix.Manager;

namespace Bounce.Game.Flow;

/// <summary>
/// Tells the player once per run that progress cannot be saved (a full or failing disk). The
/// writer keeps the newest state and tries again on its own; the player only needs to know, once,
/// and on the frame thread, where the toast lives.
/// </summary>
public sealed class SaveFailureNotice : IEngineSystem
{
    public const string WordKey = "save.failed";

    private readonly BackgroundWriter _writer;
    private readonly Action<string, Exception> _onFailing;
    private int _failing;
    private bool _told;

    /// <summary>A notice of the files under <paramref name="folder"/> (every file when null) that <paramref name="writer"/> writes.</summary>
    public SaveFailureNotice(BackgroundWriter? writer = null, string? folder = null)
    {
        _writer = writer ?? BackgroundWriter.Shared;
        // The shared writer serves every runtime of the process: only this run's own files count.
        var root = folder == null ? null : Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        _onFailing = (path, _) =>
        {
            if (root == null || path.StartsWith(root, StringComparison.Ordinal)) Interlocked.Exchange(ref _failing, 1);
        };
        _writer.WriteFailing += _onFailing;
        // A file may have failed before the game was there to hear it (its first save at start-up).
        if (_writer.Failing > 0) _failing = 1;
    }

    /// <summary>Adds the notice of the files in <paramref name="rt"/>'s data directory unless it has one.</summary>
    public static void Install(Runtime rt)
    {
        foreach (var s in rt.Systems) if (s is SaveFailureNotice) return;
        rt.AddSystem(new SaveFailureNotice(folder: rt.DataDirectory));
    }

    public bool Told => _told;

    public void OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (_told || Volatile.Read(ref _failing) == 0) return;
        var toast = GameEvent.ToastPoped;
        if (toast == null) return; // no toast on screen yet: told as soon as one is
        _told = true;
        Log.Info("The player is told that progress cannot be saved.");
        toast(WordTable.Get(WordKey));
    }

    public void OnShutdown() => _writer.WriteFailing -= _onFailing;
}
