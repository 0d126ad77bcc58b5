using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.Utils;

namespace Tarnix.GameSave;

/// <summary>
/// Owns the live save: reads the file once when created, signs the player in before the first
/// frame, and writes the file when asked and when the application ends. A write takes its snapshot
/// at once and goes to disk on the writer thread; <see cref="OnDataSaved"/> follows on the main
/// thread, in the next frame (or before the component is gone, at the end).
/// </summary>
public sealed class GameSaveManager : Component
{
    public GameSave gameSave = new();
    public IDataSaver dataSaver = new EncryptedJsonSaver();

    public static event Action? OnDataSaved
    {
        add => Runtime.Current.Values<Listeners>().saved += value;
        remove { if (Runtime.CurrentOrNull?.GetService<Listeners>() is { } l) l.saved -= value; }
    }

    // The current runtime's listeners.
    private sealed class Listeners { public Action? saved; }

    public string playerId => gameSave?._playerId ?? "";

    public bool noAds
    {
        get => gameSave.noAds;
        set
        {
            gameSave._noAds = value;
            SaveData();
        }
    }

    protected override void Awake()
    {
        gameSave = new GameSave();
        dataSaver = new EncryptedJsonSaver();
        try
        {
            if (!dataSaver.Load(gameSave)) return;
        }
        catch (Exception e)
        {
            gameSave = new GameSave();
            // Kept aside, never overwritten: it may open again on its own device, or be mended by hand.
            var aside = KeptCopies.KeepAside(JsonSaver.GetSaveFilename(), out var error);
            var kept = aside != null ? $"the file is kept as {Path.GetFileName(aside)}" : $"the file could not be kept aside ({error})";
            Log.Warning($"The save file \"{JsonSaver.s_Filename}\" could not be read ({e.GetType().Name}: {e.Message}); starting with a fresh save, {kept}.");
            return;
        }
        var path = JsonSaver.GetSaveFilename();
        bool copied = dataSaver is JsonSaver json && StoredFile.Note(path, "save", json.LastShape);
        var mended = gameSave.MendMembers();
        if (mended.Count == 0) return;
        // Only those members take their defaults; the file as read is kept (once) so nothing is lost.
        string? copy = null, copyError = null;
        if (!copied) copy = KeptCopies.KeepCopy(path, out copyError);
        Log.Warning($"The save file \"{JsonSaver.s_Filename}\" holds values out of range ({string.Join("; ", mended)}); they take their defaults"
            + (copied ? "." : copy != null ? $", the file as read is kept as {Path.GetFileName(copy)}." : $", and the file could not be copied ({copyError})."));
    }

    private int _writesDone;

    protected override void Update() => RaiseSaved();

    private void RaiseSaved()
    {
        int done = Interlocked.Exchange(ref _writesDone, 0);
        for (int i = 0; i < done; i++) Runtime.CurrentOrNull?.GetService<Listeners>()?.saved?.Invoke();
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(gameSave._playerId)) gameSave._playerId = GetPlayerId();
        gameSave.playerLog.Log();
    }

    protected override void OnDestroy()
    {
        SaveData();
        BackgroundWriter.Shared.Drain();
        RaiseSaved();
    }

    /// <summary>
    /// Hands a snapshot of the save to the writer; false (and an error in the log) when none could
    /// be taken. A write that then fails logs one error and keeps the old file.
    /// </summary>
    public bool SaveData()
    {
        try
        {
            dataSaver.Save(gameSave, Written);
        }
        catch (Exception e)
        {
            LogWriteError(e);
            return false;
        }
        return true;
    }

    private void Written(Exception? e)
    {
        if (e == null) Interlocked.Increment(ref _writesDone);
        else LogWriteError(e);
    }

    private static void LogWriteError(Exception e) =>
        Log.Error($"The save file \"{JsonSaver.s_Filename}\" could not be written ({e.GetType().Name}: {e.Message}).");

    public PlayerLog GetPlayerLog() => gameSave.playerLog;
    public UserPref GetUserPref(string key, float defaultValue) => gameSave.GetUserPref(key, defaultValue);
    public ItemSave GetItemSave(string id) => gameSave.GetItemSave(id);
    public AchievementSave GetAchievementSave(string id) => gameSave.GetAchievementSave(id);

    /// <summary>The device's identifier now, not the stored one.</summary>
    public string GetPlayerId() => DeviceIdentity.deviceUniqueIdentifier;
}
