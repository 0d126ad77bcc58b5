using Bounce.Engine;
using Tarnix.Utils;

namespace Tarnix.GameSave;

/// <summary>
/// Owns the live save: reads the file once when created, signs the player in before the first
/// frame, and writes the file when asked and when the application ends.
/// </summary>
public class GameSaveManager : Component
{
    public GameSave gameSave = new();
    public IDataSaver dataSaver = new EncryptedJsonSaver();

    public static event Action? OnDataSaved;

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
            dataSaver.Load(gameSave);
        }
        catch (Exception e)
        {
            gameSave = new GameSave();
            Log.Error($"The save file \"{JsonSaver.s_Filename}\" could not be read ({e.GetType().Name}: {e.Message}); starting with a fresh save.");
        }
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(gameSave._playerId)) gameSave._playerId = GetPlayerId();
        gameSave.playerLog.Log();
    }

    protected override void OnDestroy() => SaveData();

    /// <summary>Writes the file; false (and an error in the log) when the write failed.</summary>
    public bool SaveData()
    {
        try
        {
            dataSaver.Save(gameSave);
        }
        catch (Exception e)
        {
            Log.Error($"The save file \"{JsonSaver.s_Filename}\" could not be written ({e.GetType().Name}: {e.Message}).");
            return false;
        }
        OnDataSaved?.Invoke();
        return true;
    }

    public PlayerLog GetPlayerLog() => gameSave.playerLog;
    public UserPref GetUserPref(string key, float defaultValue) => gameSave.GetUserPref(key, defaultValue);
    public ItemSave GetItemSave(string id) => gameSave.GetItemSave(id);
    public AchievementSave GetAchievementSave(string id) => gameSave.GetAchievementSave(id);

    /// <summary>The device's identifier now, not the stored one.</summary>
    public string GetPlayerId() => DeviceIdentity.deviceUniqueIdentifier;
}
