using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Storage;

namespace Bounce.Game;

/// <summary>Small JSON save files of the platform services: read with a fresh start on damage, written atomically.</summary>
internal static class SaveFile
{
    /// <summary>
    /// The record in <paramref name="path"/>, or a fresh one when there is none. An unreadable file
    /// is logged once and kept aside as ".bad", so the next save does not destroy what it held.
    /// </summary>
    public static T Read<T>(string path, string what) where T : new()
    {
        if (!File.Exists(path)) return new T();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The {what} file {path} could not be read ({e.Message}); starting fresh.");
            return new T();
        }
        try { return Json.Deserialize<T>(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            var reason = e is JsonException je ? Json.Describe(je) : e.Message;
            var aside = path + ".bad";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Log.Warning($"The {what} file {path} is damaged ({reason}); starting fresh, the old file is kept as {Path.GetFileName(aside)}.");
            return new T();
        }
    }

    /// <summary>Writes the record; false (and one logged error) when the disk refuses.</summary>
    public static bool Write<T>(string path, T value, string what)
    {
        try
        {
            AtomicFile.WriteAllText(path, Json.Serialize(value, indented: true));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} could not be written: {e.Message}");
            return false;
        }
    }
}
