using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bounce.Engine.Storage;

/// <summary>
/// Small typed values by key, kept in "prefs.json" in the runtime's data directory. Loaded on first
/// use; written on <see cref="Save"/>, when the application pauses or ends, and at most once per
/// second of real time while there are unsaved changes. A key holds one type at a time.
/// </summary>
public sealed class PreferenceStore : IEngineSystem
{
    public const string FileName = "prefs.json";
    private const float AutoSaveInterval = 1f;

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Sections another version wrote: kept as they were and written back.
    private readonly Dictionary<string, JsonElement> _otherSections = new(StringComparer.Ordinal);
    private readonly string? _fixedDirectory;
    private readonly Runtime? _runtime;
    private string? _path;
    private bool _loaded;
    private bool _dirty;
    private float _sinceSave;

    /// <summary>The store of <paramref name="runtime"/>, in its data directory (read when first used).</summary>
    internal PreferenceStore(Runtime runtime) { _runtime = runtime; }

    /// <summary>A store in <paramref name="directory"/>.</summary>
    public PreferenceStore(string directory) { _fixedDirectory = directory; }

    public string FilePath
    {
        get
        {
            lock (_gate) return _path ??= Path.Combine(_fixedDirectory ?? _runtime!.DataDirectory, FileName);
        }
    }

    public bool IsDirty { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) { EnsureLoaded(); return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) { EnsureLoaded(); return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) { EnsureLoaded(); return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (_gate) { EnsureLoaded(); return _values.ContainsKey(key); }
    }

    public void DeleteKey(string key)
    {
        lock (_gate) { EnsureLoaded(); if (_values.Remove(key)) _dirty = true; }
    }

    public void DeleteAll()
    {
        lock (_gate) { EnsureLoaded(); if (_values.Count > 0) _dirty = true; _values.Clear(); }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Hands the file to the background writer now if anything changed. A failed write is logged
    /// and retried at the next save.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            _sinceSave = 0f;
            if (!_loaded || !_dirty) return;
            var path = FilePath;
            var bytes = Serialize();
            _dirty = false;
            BackgroundWriter.Shared.Write(path, bytes, e =>
            {
                if (e == null) return;
                lock (_gate) _dirty = true;
                Log.Error($"Preferences could not be saved to {path}: {e.Message}");
            });
        }
    }

    /// <summary>Drops what is in memory so the next read loads the file again (tests, a changed data directory).</summary>
    public void Reload()
    {
        lock (_gate) { _values.Clear(); _otherSections.Clear(); _loaded = false; _dirty = false; _path = null; }
    }

    public void OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (!_dirty) return;
        _sinceSave += unscaledDeltaTime;
        if (_sinceSave >= AutoSaveInterval) Save();
    }

    public void OnApplicationPause(bool paused) { if (paused) Save(); }

    public void OnShutdown() => Save();

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        string reason;
        try
        {
            // Into a separate dictionary: a damaged file leaves nothing half-loaded.
            var read = Deserialize(File.ReadAllBytes(path), _otherSections, _sectionsRead);
            foreach (var (k, v) in read) _values[k] = v;
            if (_otherSections.Count > 0) NoteOtherSections(path);
            return;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: text that is not UTF-8; ArgumentException: a decoding failure.
            reason = e is JsonException je ? Bounce.Engine.Data.Json.Describe(je) : e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it could not be read: " + e.Message;
        }
        _otherSections.Clear();
        // Kept aside, or the next save would overwrite what the player had.
        var aside = KeptCopies.KeepAside(path, out var error);
        Log.Warning(aside != null
            ? $"Preferences file {path} is unreadable ({reason}); starting empty, the old file is kept as {Path.GetFileName(aside)}."
            : $"Preferences file {path} is unreadable ({reason}); starting empty, and it could not be kept aside ({error}).");
    }

    private void NoteOtherSections(string path)
    {
        var text = $"Preferences file {path} holds sections this version does not know ({string.Join(", ", _otherSections.Keys.Select(static k => $"\"{k}\""))}); they are kept and written back";
        // A known section missing beside an unknown one may be a damaged name: a copy as read keeps its values.
        if (!(_sectionsRead.Contains("ints") && _sectionsRead.Contains("floats") && _sectionsRead.Contains("strings")))
        {
            var copy = KeptCopies.KeepCopy(path, out var error);
            text += copy != null ? $"; a known section is missing, so the file as read is kept as {Path.GetFileName(copy)}" : $"; a known section is missing and a copy could not be kept ({error})";
        }
        Log.Warning(text + ".");
    }

    private readonly HashSet<string> _sectionsRead = new(StringComparer.Ordinal);

    // File layout: { "ints": { key: n }, "floats": { key: x }, "strings": { key: s } }.
    private byte[] Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in _values)
        {
            switch (v)
            {
                case int i: ints[k] = i; break;
                case float f: floats[k] = float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case string s: strings[k] = s; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        // Straight through a writer: the serializer would build its options and metadata for every save.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            if (_otherSections.Count == 0) root.WriteTo(writer);
            else
            {
                writer.WriteStartObject();
                foreach (var (name, section) in root) { writer.WritePropertyName(name); section!.WriteTo(writer); }
                foreach (var (name, section) in _otherSections) { writer.WritePropertyName(name); section.WriteTo(writer); }
                writer.WriteEndObject();
            }
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static readonly string[] NonFinite = { "NaN", "Infinity", "-Infinity" };

    /// <summary>
    /// Only what <see cref="Serialize"/> writes: the three sections (a missing one is empty), each
    /// value of its section's type. A section of another name (another version's) goes to <paramref name="other"/>.
    /// </summary>
    private static Dictionary<string, object> Deserialize(byte[] bytes, Dictionary<string, JsonElement> other, HashSet<string> sections)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        sections.Clear();
        foreach (var section in root.EnumerateObject())
        {
            if (!sections.Add(section.Name)) throw new FormatException($"\"{section.Name}\" is given twice");
            if (section.Name is not ("ints" or "floats" or "strings"))
            {
                other[section.Name] = section.Value.Clone();
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                object value = section.Name switch
                {
                    "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
                    "floats" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) => f,
                    "floats" when v.ValueKind == JsonValueKind.String && Array.IndexOf(NonFinite, v.GetString()) >= 0 =>
                        float.Parse(v.GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                    "strings" when v.ValueKind == JsonValueKind.String => v.GetString()!,
                    _ => throw new FormatException($"\"{section.Name}\" holds {Describe(v)} under \"{entry.Name}\""),
                };
                if (!values.TryAdd(entry.Name, value)) throw new FormatException($"the key \"{entry.Name}\" is given twice");
            }
        }
        return values;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Null => "a null",
        _ => "a " + v.ValueKind.ToString().ToLowerInvariant(),
    };
}
