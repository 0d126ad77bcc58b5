using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Storage;

namespace Bounce.App;

/// <summary>
/// Where the window was at the last quit ("window.json" in the data folder): its windowed
/// rectangle and whether it was fullscreen. Fitted to the monitors there are now before use.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinSide = 160;
    /// <summary>A first start's portrait window is this share of the monitor's height.</summary>
    public const float FirstStartHeightShare = 0.85f;

    /// <summary>The portrait window of a first start: 9:16, most of the monitor's height, centred.</summary>
    public static WindowPlacement FirstStart((int X, int Y, int Width, int Height) monitor)
    {
        int h = Math.Max(MinSide, (int)MathF.Round(monitor.Height * FirstStartHeightShare));
        int w = Math.Max(MinSide, (int)MathF.Round(h * 9f / 16f));
        if (w > monitor.Width) { w = monitor.Width; h = Math.Max(MinSide, w * 16 / 9); }
        return new WindowPlacement(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h, false);
    }

    /// <summary>
    /// This placement moved onto the monitor that holds its centre (else the first one, the
    /// window's own) and shrunk to fit it, so a monitor unplugged since never hides the window.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return this;
        var m = monitors[0];
        int cx = X + Width / 2, cy = Y + Height / 2;
        foreach (var c in monitors)
            if (cx >= c.X && cx < c.X + c.Width && cy >= c.Y && cy < c.Y + c.Height) { m = c; break; }
        int w = Math.Clamp(Width, MinSide, Math.Max(MinSide, m.Width)), h = Math.Clamp(Height, MinSide, Math.Max(MinSide, m.Height));
        int x = Math.Clamp(X, m.X, Math.Max(m.X, m.X + m.Width - w)), y = Math.Clamp(Y, m.Y, Math.Max(m.Y, m.Y + m.Height - h));
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }

    /// <summary>The stored placement, or null when there is none; a damaged file is kept aside with one warning.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        string problem;
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var r = doc.RootElement;
            if (r.ValueKind == JsonValueKind.Object
                && Int(r, "x", out var x) && Int(r, "y", out var y) && Int(r, "width", out var w) && Int(r, "height", out var h)
                && r.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                if (w >= MinSide && h >= MinSide && w <= AppOptions.MaxWindowSide && h <= AppOptions.MaxWindowSide)
                    return new WindowPlacement(x, y, w, h, f.GetBoolean());
                problem = $"the size {w}x{h} is outside {MinSide}..{AppOptions.MaxWindowSide}";
            }
            else problem = "it needs whole numbers x, y, width, height and true or false fullscreen";
        }
        catch (JsonException e) { problem = Bounce.Engine.Data.Json.Describe(e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "it could not be read: " + e.Message; }
        var aside = KeptCopies.KeepAside(path, out var error);
        Log.Warning(aside != null
            ? $"The window file {path} is damaged ({problem}); opening a new window, the old file is kept as {Path.GetFileName(aside)}."
            : $"The window file {path} is damaged ({problem}); opening a new window{(error != null ? $" (it could not be kept aside: {error})" : "")}.");
        return null;
    }

    /// <summary>Writes the placement; a failure is one warning (the next start opens a new window).</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteBoolean("fullscreen", Fullscreen);
                w.WriteEndObject();
            }
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, buffer.ToArray());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be written to {path}: {e.Message}");
        }
    }

    private static bool Int(JsonElement r, string name, out int value)
    {
        value = 0;
        return r.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }
}
