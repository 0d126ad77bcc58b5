using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnix.GameSave;

/// <summary>
/// The root of the save file. The working dictionaries hold the data; the three lists exist only to
/// carry it through the JSON while a file is written or read.
/// </summary>
[Serializable]
public sealed class GameSave : IJsonOnSerializing, IJsonOnSerialized, IJsonOnDeserialized
{
    public string _playerId = "";
    public bool _noAds;
    public PlayerLog _playerLog = new();
    public List<UserPref>? prefs;
    public List<ItemSave>? items;
    public List<AchievementSave>? achievements;

    [JsonIgnore] public Dictionary<string, UserPref> prefDictionary = new(StringComparer.Ordinal);
    [JsonIgnore] public Dictionary<string, ItemSave> itemDictionary = new(StringComparer.Ordinal);
    [JsonIgnore] public Dictionary<string, AchievementSave> achievementDictionary = new(StringComparer.Ordinal);
    /// <summary>Named values that also switch adverts off when they hold exactly 1.</summary>
    [JsonIgnore] public string[] noAdsProducts = { "noads", "package1", "package2" };

    [JsonIgnore] public string playerId { get => _playerId; set => _playerId = value ?? ""; }
    [JsonIgnore] public PlayerLog playerLog => _playerLog;

    /// <summary>Reading may switch the stored flag on (and create the product values) without writing the file.</summary>
    [JsonIgnore]
    public bool noAds
    {
        get
        {
            if (_noAds) return true;
            foreach (var key in noAdsProducts)
            {
                if (GetUserPref(key, 0f).value == 1f)
                {
                    _noAds = true;
                    return true;
                }
            }
            return false;
        }
        set => _noAds = value;
    }

    public UserPref GetUserPref(string key, float defaultValue)
    {
        if (!prefDictionary.TryGetValue(key, out var pref))
        {
            pref = new UserPref(key, defaultValue);
            prefDictionary[key] = pref;
        }
        return pref;
    }

    public ItemSave GetItemSave(string id)
    {
        if (!itemDictionary.TryGetValue(id, out var item))
        {
            item = new ItemSave(id);
            itemDictionary[id] = item;
        }
        return item;
    }

    public AchievementSave GetAchievementSave(string id)
    {
        if (!achievementDictionary.TryGetValue(id, out var save))
        {
            save = new AchievementSave(id);
            achievementDictionary[id] = save;
        }
        return save;
    }

    public PlayerLog GetPlayerLog() => _playerLog;

    /// <summary>Before a write: the dictionaries become the transfer lists.</summary>
    public void LevelDataSerialize()
    {
        prefs = new List<UserPref>(prefDictionary.Values);
        items = new List<ItemSave>(itemDictionary.Values);
        achievements = new List<AchievementSave>(achievementDictionary.Values);
    }

    /// <summary>
    /// After a read: the transfer lists become the dictionaries. A list with a missing or repeated
    /// key is a damaged file and fails the whole read.
    /// </summary>
    public void LevelDataDeserialize()
    {
        _playerId ??= "";
        if (_playerLog == null) throw new JsonException("The save has no player log.");
        _playerLog.logDate ??= "";
        _playerLog.claimDate ??= "";
        _playerLog.ultraRewardClaimHistories ??= new List<UltraRewardClaimHistory>();
        foreach (var h in _playerLog.ultraRewardClaimHistories)
        {
            if (h == null) throw new JsonException("The save has an empty claim history entry.");
            h.shopCategoryName ??= "";
            h.shopItemId ??= "";
        }

        prefDictionary = ToDictionary(prefs, static p => p.key, "prefs");
        prefs = new List<UserPref>();
        itemDictionary = ToDictionary(items, static i => i.id, "items");
        items = new List<ItemSave>();
        achievementDictionary = ToDictionary(achievements, static a => a.id, "achievements");
        achievements = new List<AchievementSave>();
    }

    private static Dictionary<string, T> ToDictionary<T>(List<T>? list, Func<T, string?> keyOf, string what) where T : class
    {
        var dict = new Dictionary<string, T>(StringComparer.Ordinal);
        if (list == null) return dict;
        foreach (var entry in list)
        {
            var key = entry == null ? null : keyOf(entry);
            if (key == null) throw new JsonException($"The save's \"{what}\" list has an entry without a key.");
            if (!dict.TryAdd(key, entry!)) throw new JsonException($"The save's \"{what}\" list has the key \"{key}\" twice.");
        }
        return dict;
    }

    // Counts and balances are whole numbers from 0 up that fit an int; a level result is -1 or more.
    private const float CountLimit = 2147483648f;

    /// <summary>
    /// Puts every known member whose value no write of this program makes (a negative count, a
    /// balance past the int range, a day that is not a day) back to its default, and says which.
    /// Runs after a read; the rest of the save is kept.
    /// </summary>
    public List<string> MendMembers()
    {
        var mended = new List<string>();
        var log = _playerLog;
        if (log.logTimes < 0) { mended.Add($"logTimes {log.logTimes}"); log.logTimes = 0; }
        if (log.claimTimes < 0) { mended.Add($"claimTimes {log.claimTimes}"); log.claimTimes = 0; }
        if (log.logDate.Length > 0 && PlayerLog.ParseDay(log.logDate) == null) { mended.Add($"logDate \"{log.logDate}\""); log.logDate = ""; }
        if (log.claimDate.Length > 0 && PlayerLog.ParseDay(log.claimDate) == null) { mended.Add($"claimDate \"{log.claimDate}\""); log.claimDate = ""; }
        foreach (var h in log.ultraRewardClaimHistories)
            if (h.customizeItemIndex < -1) { mended.Add($"customizeItemIndex {h.customizeItemIndex}"); h.customizeItemIndex = -1; }

        List<string>? drop = null;
        foreach (var (key, pref) in prefDictionary)
        {
            float v = pref.value;
            bool count = key.StartsWith("currency-", StringComparison.Ordinal) || key.StartsWith("category-", StringComparison.Ordinal);
            bool level = key.StartsWith("level-", StringComparison.Ordinal);
            if ((count && !(v >= 0f && v < CountLimit)) || (level && !(v >= -1f && v < CountLimit)))
                (drop ??= new()).Add(key);
        }
        if (drop != null)
            foreach (var key in drop)
            {
                mended.Add($"{key} {prefDictionary[key].value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                prefDictionary.Remove(key); // the reader's default applies again
            }

        foreach (var item in itemDictionary.Values)
            if (item.level < 0) { mended.Add($"item {item.id} level {item.level}"); item.level = 1; }
        foreach (var a in achievementDictionary.Values)
            if (a.progress < 0 || a.unlocks < 0 || a.claims < 0)
            {
                mended.Add($"achievement {a.id}");
                a.progress = Math.Max(0, a.progress);
                a.unlocks = Math.Max(0, a.unlocks);
                a.claims = Math.Max(0, a.claims);
            }
        return mended;
    }

    void IJsonOnSerializing.OnSerializing() => LevelDataSerialize();

    // The transfer lists are only needed while the text is being built.
    void IJsonOnSerialized.OnSerialized() { prefs = null; items = null; achievements = null; }

    void IJsonOnDeserialized.OnDeserialized() => LevelDataDeserialize();

    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;
}
