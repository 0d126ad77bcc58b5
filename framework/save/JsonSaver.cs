using System.Text;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Storage;

namespace Tarnix.GameSave;

/// <summary>
/// The save file as compact UTF-8 JSON. A write goes to a temporary file in the same folder, is
/// flushed to disk and only then replaces the old file, so a crash or a full disk mid-write never
/// costs the player the previous save.
/// </summary>
public class JsonSaver : IDataSaver
{
    public static string s_Filename = "tarnix.sav";

    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        AllowDuplicateProperties = false,
    };

    public static string GetSaveFilename() => Path.Combine(Application.persistentDataPath, s_Filename);

    /// <summary>The file's bytes for this JSON text.</summary>
    protected virtual byte[] Encode(byte[] json) => json;

    /// <summary>The JSON text inside the file's bytes; throws when they cannot be read.</summary>
    protected virtual byte[] Decode(byte[] file) => file;

    public static string ToJson(GameSave save) => JsonSerializer.Serialize(save, JsonOptions);

    public void Save(GameSave save)
    {
        var bytes = Encode(Utf8.GetBytes(ToJson(save)));
        AtomicFile.WriteAllBytes(GetSaveFilename(), bytes);
    }

    public bool Load(GameSave save)
    {
        var path = GetSaveFilename();
        if (!File.Exists(path)) return false;
        var text = Utf8.GetString(Decode(File.ReadAllBytes(path)));
        // Read into a separate object so a damaged file leaves the caller's save untouched.
        var loaded = JsonSerializer.Deserialize<GameSave>(text, JsonOptions)
            ?? throw new JsonException("The save file holds no object.");
        save._playerId = loaded._playerId;
        save._noAds = loaded._noAds;
        save._playerLog = loaded._playerLog;
        save.prefs = loaded.prefs;
        save.items = loaded.items;
        save.achievements = loaded.achievements;
        save.prefDictionary = loaded.prefDictionary;
        save.itemDictionary = loaded.itemDictionary;
        save.achievementDictionary = loaded.achievementDictionary;
        return true;
    }

    public void Delete()
    {
        var path = GetSaveFilename();
        if (File.Exists(path)) File.Delete(path);
    }
}
