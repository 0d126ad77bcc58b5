using System.Text;
using System.Text.Json;
using Bounce.Engine;

namespace Bounce.App;

/// <summary>
/// The graphics choices a person can edit in "settings.json" in the data folder. The game writes
/// the file with its defaults when there is none and never rewrites it afterwards; a bad value
/// gives one warning and that key's default, a key it does not know a warning, and the rest stand.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const int MinFrameCap = 15, MaxFrameCap = 1000;

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool vsync = true;
    /// <summary>4x multisampling: smooth edges on the columns and the ball.</summary>
    public bool antialiasing = true;
    /// <summary>Frames per second at most; 0 is the monitor's refresh rate (60 when it does not say). Holds where the driver ignores vsync.</summary>
    public int frameCap;
    /// <summary>Follow the desktop's scale on a high-density screen.</summary>
    public bool highDpi = true;

    /// <summary>Each key, its meaning and its default, as the README lists them.</summary>
    public static readonly (string Key, string Meaning)[] Keys =
    {
        ("vsync", "true or false (default true): wait for the display's refresh between frames"),
        ("antialiasing", "true or false (default true): smooth edges (4x multisampling)"),
        ("frameCap", $"0, or {MinFrameCap} to {MaxFrameCap} (default 0): frames per second at most; 0 is the monitor's refresh rate, 60 when it does not say. It holds where the driver ignores vsync"),
        ("highDpi", "true or false (default true): follow the desktop's scale on a high-density screen, so text stays sharp"),
    };

    /// <summary>The settings in <paramref name="dataDir"/>; writes the defaults there when the file is missing.</summary>
    public static DesktopSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var s = new DesktopSettings();
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                File.WriteAllBytes(path, s.ToJson());
                return s;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be read or written ({e.Message}); using the default graphics settings.");
            return s;
        }
        s.Apply(bytes, path);
        return s;
    }

    /// <summary>Takes every good value of <paramref name="json"/>; warns about the rest.</summary>
    public void Apply(ReadOnlySpan<byte> json, string name)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            Log.Warning($"{name} is not valid JSON ({e.Message}); using the default graphics settings. The file is left as it is.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{name} must hold one JSON object such as {{\"vsync\": true}}; using the default graphics settings.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "vsync": vsync = Bool(p, vsync, name); break;
                    case "antialiasing": antialiasing = Bool(p, antialiasing, name); break;
                    case "highDpi": highDpi = Bool(p, highDpi, name); break;
                    case "frameCap":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var cap) && (cap == 0 || cap is >= MinFrameCap and <= MaxFrameCap)) frameCap = cap;
                        else Log.Warning($"{name}: \"frameCap\" must be 0 or a whole number from {MinFrameCap} to {MaxFrameCap}, not {p.Value.GetRawText()}; using {frameCap}.");
                        break;
                    default:
                        Log.Warning($"{name}: the key \"{p.Name}\" is not known and is ignored (known: vsync, antialiasing, frameCap, highDpi).");
                        break;
                }
            }
        }
    }

    private static bool Bool(JsonProperty p, bool fallback, string name)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        Log.Warning($"{name}: \"{p.Name}\" must be true or false, not {p.Value.GetRawText()}; using {(fallback ? "true" : "false")}.");
        return fallback;
    }

    /// <summary>The frame cap to hand the window: <see cref="frameCap"/>, else the monitor's rate, else 60.</summary>
    public int FramesPerSecond(int monitorRefreshRate) => frameCap > 0 ? frameCap : monitorRefreshRate > 0 ? monitorRefreshRate : 60;

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("vsync", vsync);
            w.WriteBoolean("antialiasing", antialiasing);
            w.WriteNumber("frameCap", frameCap);
            w.WriteBoolean("highDpi", highDpi);
            w.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}
