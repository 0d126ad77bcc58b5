using System.Globalization;

namespace Bounce.Engine.Storage;

/// <summary>
/// Damaged files put aside instead of overwritten: "name.yyyyMMdd-HHmmss.bad" beside the file, a
/// counter added when two are kept in one second. An earlier copy is never overwritten; only the
/// newest <see cref="Keep"/> copies of one file stay.
/// </summary>
public static class KeptCopies
{
    public const int Keep = 5;
    public const string Suffix = ".bad";

    // Clock of the copies' names; a test pins it for its own thread.
    [ThreadStatic] private static Func<DateTime>? _pinned;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    internal static Func<DateTime> utcNow
    {
        get => _pinned ?? (static () => DateTime.UtcNow);
        set => _pinned = value;
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside; the kept copy's path, or null when the file could not
    /// be moved (<paramref name="error"/> says why) or does not exist.
    /// </summary>
    public static string? KeepAside(string path, out string? error) => PutAside(path, move: true, out error);

    /// <summary>
    /// Copies <paramref name="path"/> aside, leaving it in place (a file read with a doubt, whose
    /// next write may drop something); the copy's path, or null with <paramref name="error"/>.
    /// </summary>
    public static string? KeepCopy(string path, out string? error) => PutAside(path, move: false, out error);

    private static string? PutAside(string path, bool move, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return null;
        var stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? $"{path}.{stamp}{Suffix}" : $"{path}.{stamp}-{n}{Suffix}";
            if (File.Exists(aside)) continue;
            try
            {
                if (move) File.Move(path, aside, overwrite: false);
                else File.Copy(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                continue; // taken meanwhile
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
            Prune(path);
            return aside;
        }
        error = "too many kept copies in one second";
        return null;
    }

    /// <summary>The kept copies of <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> Of(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var name = Path.GetFileName(path);
        var list = new List<(string stamp, int n, string file)>();
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*" + Suffix))
        {
            // "prefs.json.<stamp>[-n].bad" only, not another file whose name starts the same.
            var middle = Path.GetFileName(f)[(name.Length + 1)..^Suffix.Length];
            if (middle.Length < 15 || middle[8] != '-' || !IsDigits(middle[..8]) || !IsDigits(middle[9..15])) continue;
            int n = 1;
            if (middle.Length > 15 && (middle[15] != '-' || !int.TryParse(middle[16..], NumberStyles.None, CultureInfo.InvariantCulture, out n))) continue;
            list.Add((middle[..15], n, f));
        }
        list.Sort(static (a, b) => a.stamp == b.stamp ? a.n.CompareTo(b.n) : string.CompareOrdinal(a.stamp, b.stamp));
        return list.ConvertAll(static e => e.file);
    }

    private static bool IsDigits(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static void Prune(string path)
    {
        var copies = Of(path);
        for (int i = 0; i < copies.Count - Keep; i++)
        {
            try { File.Delete(copies[i]); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
