using System.Text;

namespace Bounce.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave half a file behind: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file then replaces the old one in one
/// rename. A crash at any point leaves either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test seam: runs after the temporary file is complete, before it replaces the target.</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>The temporary file used for <paramref name="path"/>; a leftover one is stale and overwritten.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(full);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        File.Move(temp, full, overwrite: true);
    }

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, (ReadOnlySpan<byte>)bytes);
}
