namespace Bounce.Engine.Storage;

/// <summary>
/// Files of the data folder are never written through a link: a link planted in place of one
/// (by another program or user) would send the game's writes anywhere on the disk. The link is
/// removed with a warning and a plain file takes its place.
/// </summary>
public static class DataLinks
{
    /// <summary>True when <paramref name="path"/> is a link (to anything, or dangling).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Removes a link in place of a data file (one warning); false when it could not be removed.</summary>
    public static bool RemoveLink(string path)
    {
        if (!IsLink(path)) return true;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} is a link and could not be removed ({e.Message}); nothing is written through it.");
            return false;
        }
        Log.Warning($"{path} was a link; it is replaced by a plain file instead of being written through.");
        return true;
    }

    /// <summary>Opens <paramref name="path"/> to append, replacing a link in its place first.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (!RemoveLink(path)) throw new IOException($"{path} is a link that could not be removed.");
        // Unbuffered: what a write could not put on the disk fails that write, not a later one.
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>Appends <paramref name="text"/> as UTF-8, replacing a link in place of the file first.</summary>
    public static void AppendAllText(string path, string text)
    {
        using var fs = OpenAppend(path);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        fs.Write(bytes);
    }
}
