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
    private readonly string? _fixedDirectory;
    private string? _path;
    private bool _loaded;
    private bool _dirty;
    private float _sinceSave;

    /// <summary>A store in the current runtime's data directory (read when first used).</summary>
    public PreferenceStore() { }

    /// <summary>A store in <paramref name="directory"/>.</summary>
    public PreferenceStore(string directory) { _fixedDirectory = directory; }

    /// <summary>The current runtime's store, created on first use.</summary>
    public static PreferenceStore Instance => Runtime.Current.GetOrAddSystem(static () => new PreferenceStore());

    public string FilePath
    {
        get
        {
            lock (_gate) return _path ??= Path.Combine(_fixedDirectory ?? Runtime.Current.DataDirectory, FileName);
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

    /// <summary>Writes the file now if anything changed. A failed write is logged and retried later.</summary>
    public void Save()
    {
        lock (_gate)
        {
            _sinceSave = 0f;
            if (!_loaded || !_dirty) return;
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Serialize());
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            }
        }
    }

    /// <summary>Drops what is in memory so the next read loads the file again (tests, a changed data directory).</summary>
    public void Reload()
    {
        lock (_gate) { _values.Clear(); _loaded = false; _dirty = false; _path = null; }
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
        try
        {
            Deserialize(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            var aside = path + ".bad";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Log.Warning($"Preferences file {path} is unreadable ({e.Message}); starting empty, the old file is kept as {Path.GetFileName(aside)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} could not be read ({e.Message}); starting empty.");
        }
    }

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
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void Deserialize(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("the top level is not an object");
        if (root["ints"] is JsonObject ints)
            foreach (var (k, v) in ints) _values[k] = v!.GetValue<int>();
        if (root["floats"] is JsonObject floats)
            foreach (var (k, v) in floats)
                _values[k] = v!.GetValueKind() == JsonValueKind.String
                    ? float.Parse(v.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)
                    : v.GetValue<float>();
        if (root["strings"] is JsonObject strings)
            foreach (var (k, v) in strings) _values[k] = v!.GetValue<string>();
    }
}
