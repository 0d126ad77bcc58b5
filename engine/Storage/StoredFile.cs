using System.Text.Json;
using Bounce.Engine.Data;

namespace Bounce.Engine.Storage;

/// <summary>
/// Small JSON files a service keeps in the data directory (achievements, store): read strictly,
/// with a fresh start and a kept copy on damage, and written in the background.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// The record in <paramref name="path"/>, or a fresh one when there is none. A file that cannot
    /// be read, does not parse strictly or fails <paramref name="check"/> (which names the problem,
    /// or returns null) gives one warning and a fresh record, and is kept aside so the next write
    /// does not destroy what it held. Members of another version are kept in the record (one
    /// warning names them).
    /// </summary>
    public static T Read<T>(string path, string what, Func<T, string?>? check = null) where T : class, new()
    {
        if (!File.Exists(path)) return new T();
        string reason;
        try
        {
            var value = StoredJson.Deserialize<T>(File.ReadAllBytes(path), out var shape);
            var problem = check?.Invoke(value);
            if (problem == null)
            {
                Note(path, what, shape);
                return value;
            }
            reason = problem;
        }
        catch (JsonException e) { reason = Json.Describe(e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = "it could not be read: " + e.Message; }
        Damaged(path, what, reason);
        return new T();
    }

    /// <summary>
    /// One warning naming the members another version wrote (kept and written back); when known
    /// members are missing too, a copy of the file as read is kept, since a damaged name would
    /// otherwise lose its value at the next write.
    /// </summary>
    /// <returns>Whether a copy of the file was kept.</returns>
    public static bool Note(string path, string what, StoredShape shape)
    {
        if (shape.Unknown.Count == 0) return false;
        bool copied = false;
        var text = $"The {what} file {path} holds members this version does not know ({shape.UnknownNames()}); they are kept and written back";
        if (shape.WorthACopy)
        {
            var copy = KeptCopies.KeepCopy(path, out var error);
            copied = copy != null;
            text += copy != null
                ? $". Known members are missing ({string.Join(", ", shape.Missing)}) and take their defaults; the file as read is kept as {Path.GetFileName(copy)}"
                : $". Known members are missing ({string.Join(", ", shape.Missing)}) and take their defaults; a copy could not be kept ({error})";
        }
        Log.Warning(text + ".");
        return copied;
    }

    /// <summary>Logs the damage and moves the file aside (one warning line either way).</summary>
    public static void Damaged(string path, string what, string reason)
    {
        var aside = KeptCopies.KeepAside(path, out var error);
        Log.Warning(aside != null
            ? $"The {what} file {path} is damaged ({reason}); starting fresh, the old file is kept as {Path.GetFileName(aside)}."
            : $"The {what} file {path} is damaged ({reason}); starting fresh, and it could not be kept aside ({error}).");
    }

    /// <summary>
    /// Hands <paramref name="value"/>, serialised now, to the background writer. A failed write is
    /// logged once as an error; the old file stays.
    /// </summary>
    public static void Write<T>(string path, T value, string what)
    {
        var bytes = Json.SerializeToUtf8Bytes(value, indented: true);
        BackgroundWriter.Shared.Write(path, bytes, e =>
        {
            if (e != null) Log.Error($"The {what} file {path} could not be written: {e.Message}");
        });
    }
}
