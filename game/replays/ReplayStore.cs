using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// The "replays" folder of the data folder: every finished run's replay, written by the background
/// writer, of which the newest <see cref="Kept"/> stay, and every personal best besides. A file's
/// name tells its time, score and kind, so keeping needs no index file.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const int Kept = 50;
    private const string BestMark = "-best";

    private readonly string _folder;

    public ReplayStore(string dataDirectory) { _folder = Path.Combine(dataDirectory, FolderName); }

    public string Folder => _folder;

    /// <summary>The file name a replay is kept under.</summary>
    public static string FileName(Replay r, bool personalBest) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{r.playedAt:yyyyMMdd-HHmmss-fff}-s{r.score}{(r.day != 0 ? $"-daily{r.day}" : "")}{(personalBest ? BestMark : "")}{ReplayFormat.FileExtension}");

    /// <summary>Hands the replay to the background writer; the folder is pruned after it is written.</summary>
    public void Save(Replay r, bool personalBest, Action<string?>? done = null)
    {
        var path = Path.Combine(_folder, FileName(r, personalBest));
        BackgroundWriter.Shared.Write(path, () =>
        {
            Directory.CreateDirectory(_folder);
            return ReplayFormat.Encode(r);
        }, error =>
        {
            if (error != null) Log.Warning($"The replay could not be written to {path}: {error.Message}");
            else Prune();
            done?.Invoke(error == null ? path : null);
        });
    }

    /// <summary>Deletes all but the newest <see cref="Kept"/> replays that are no personal best.</summary>
    public void Prune()
    {
        string[] files;
        try { files = Directory.GetFiles(_folder, "*" + ReplayFormat.FileExtension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        // The names start with their time: the name order is the time order.
        Array.Sort(files, StringComparer.Ordinal);
        int plain = 0;
        for (int i = files.Length - 1; i >= 0; i--)
        {
            if (Path.GetFileNameWithoutExtension(files[i]).EndsWith(BestMark, StringComparison.Ordinal)) continue;
            if (++plain <= Kept) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"An old replay could not be deleted: {e.Message}"); }
        }
    }
}
