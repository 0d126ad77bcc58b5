using System.Runtime.InteropServices;
using System.Text;

namespace Bounce.Engine.Storage;

/// <summary>The steps of one atomic write, in order.</summary>
public enum WriteStep { Write, Flush, Replace, FlushFolder }

/// <summary>
/// Whole-file writes that never leave half a file behind: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file then replaces the old one in one
/// rename, after which the folder is flushed so the rename itself survives a power cut. A crash at
/// any point leaves either the old file or the new one; a write that fails before the rename keeps
/// the old file and removes its temporary file.
/// </summary>
public static class AtomicFile
{
    // Test seam: a hook runs before each step of a write under its folder; what it throws fails the
    // write at that step. By folder, so a test's faults never reach the files of a test beside it.
    private static volatile KeyValuePair<string, Action<WriteStep, string>>[] _hooks = Array.Empty<KeyValuePair<string, Action<WriteStep, string>>>();

    /// <summary>For tests: runs <paramref name="hook"/> before each step of a write under <paramref name="folder"/> (null removes it).</summary>
    internal static void HookWritesIn(string folder, Action<WriteStep, string>? hook)
    {
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        lock (Gate)
        {
            var list = new List<KeyValuePair<string, Action<WriteStep, string>>>(_hooks);
            list.RemoveAll(h => h.Key == root);
            if (hook != null) list.Add(new(root, hook));
            _hooks = list.ToArray();
        }
    }

    private static readonly object Gate = new();

    // The folder itself (its flush) counts as under it.
    private static bool Under(string path, string root) =>
        path.StartsWith(root, StringComparison.Ordinal)
        || (path.Length == root.Length - 1 && root.StartsWith(path, StringComparison.Ordinal));

    private static void BeforeStep(WriteStep step, string path)
    {
        var hooks = _hooks;
        for (int i = 0; i < hooks.Length; i++)
            if (Under(path, hooks[i].Key)) hooks[i].Value(step, path);
    }

    /// <summary>The temporary file used for <paramref name="path"/>; a leftover one is stale and removed.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, (ReadOnlySpan<byte>)bytes);

    /// <summary>Writes the whole file or throws <see cref="IOException"/> / <see cref="UnauthorizedAccessException"/> with the old file in place.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(full);
        // A leftover temporary file (or a link planted under its name) is removed, and the new one
        // is created exclusively, so nothing is ever written through a link; a link in place of
        // the file itself is replaced by the rename, which never follows it.
        TryDelete(temp);
        if (DataLinks.IsLink(full)) Log.Warning($"{full} was a link; it is replaced by a plain file instead of being written through.");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                BeforeStep(WriteStep.Write, temp);
                fs.Write(bytes);
                // An unflushed file could be renamed over the old one and then be lost or empty
                // after a power cut: a failed flush must fail the write.
                BeforeStep(WriteStep.Flush, temp);
                fs.Flush(flushToDisk: true);
            }
            BeforeStep(WriteStep.Replace, full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        BeforeStep(WriteStep.FlushFolder, dir ?? "");
        if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Makes the folder's entries (a finished rename) durable. Windows has no such call and needs none.</summary>
    private static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = Native.open(dir, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"The folder {dir} could not be opened to flush it (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Native.fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder (EINVAL, EROFS, ENOTSUP): nothing to do there.
                if (errno is not (22 or 30 or 95 or 45)) throw new IOException($"The folder {dir} could not be flushed (errno {errno}).");
            }
        }
        finally { _ = Native.close(fd); }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
