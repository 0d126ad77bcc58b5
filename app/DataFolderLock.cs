namespace Bounce.App;

/// <summary>
/// One app at a time per data folder: two processes writing the same saves would each lose the
/// other's writes. The lock is the operating system's (gone with the process, even a killed one).
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "bounce.lock";

    /// <summary>The held lock, or null when another process holds it.</summary>
    public static FileStream? TryTake(string dataDir)
    {
        try
        {
            return new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
