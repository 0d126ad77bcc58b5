namespace Bounce.App;

/// <summary>Checks, before a run, that a file the run writes at its end can be written.</summary>
public static class OutputPath
{
    /// <summary>
    /// Null when <paramref name="path"/> can be written (its folder is created as the writers do),
    /// else a one-line reason naming <paramref name="flag"/>. An existing file is left as it is.
    /// </summary>
    public static string? Problem(string flag, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{flag}: {path} is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{flag}: cannot write {path} ({e.Message.TrimEnd('.')})";
        }
    }
}
