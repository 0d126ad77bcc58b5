using System.Text;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Storage;

namespace Tarnix.GameSave;

/// <summary>
/// The save file as compact UTF-8 JSON. A write goes to a temporary file in the same folder, is
/// flushed to disk and only then replaces the old file, so a crash or a full disk mid-write never
/// costs the player the previous save.
/// </summary>
public class JsonSaver : IDataSaver
{
    public static readonly string s_Filename = "tarnix.sav";

    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Strict reading: a member the save does not have (a damaged name) fails the read instead of
    // silently dropping what it held. So a member of the save's records is never removed, only left
    // unused: older files hold it and would no longer read.
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        Converters = { new SaveFloatConverter() },
        TypeInfoResolver = Bounce.Engine.Data.JsonMetadata.Resolver,
    };

    /// <summary>What the last <see cref="Load"/> found beside the known members (another version's members).</summary>
    public StoredShape LastShape { get; private set; } = new();

    public static string GetSaveFilename() => Path.Combine(Application.persistentDataPath, s_Filename);

    /// <summary>
    /// Makes the file's bytes for this JSON text. What it needs from the caller's thread it takes
    /// now; the returned function may run on the writer thread.
    /// </summary>
    protected virtual Func<byte[]> Encoder(byte[] json) => () => json;

    /// <summary>The JSON text inside the file's bytes; throws when they cannot be read.</summary>
    protected virtual byte[] Decode(byte[] file) => file;

    public static string ToJson(GameSave save) => JsonSerializer.Serialize(save, Bounce.Engine.Data.Json.Info<GameSave>(JsonOptions));

    public void Save(GameSave save)
    {
        var bytes = Encoder(Utf8.GetBytes(ToJson(save)))();
        AtomicFile.WriteAllBytes(GetSaveFilename(), bytes);
    }

    /// <summary>
    /// Takes the snapshot now (throwing if it cannot be made) and leaves enciphering and writing to
    /// the background writer; <paramref name="done"/> runs on the writer thread.
    /// </summary>
    public void Save(GameSave save, Action<Exception?> done)
    {
        var encode = Encoder(Utf8.GetBytes(ToJson(save)));
        BackgroundWriter.Shared.Write(GetSaveFilename(), encode, done);
    }

    public bool Load(GameSave save)
    {
        var path = GetSaveFilename();
        if (!File.Exists(path)) return false;
        var json = Decode(File.ReadAllBytes(path));
        _ = Utf8.GetString(json); // invalid UTF-8 is damage too
        // Read into a separate object so a damaged file leaves the caller's save untouched.
        var loaded = Bounce.Engine.Data.StoredJson.Deserialize<GameSave>(json, out var shape, JsonOptions);
        LastShape = shape;
        save.otherMembers = loaded.otherMembers;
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
