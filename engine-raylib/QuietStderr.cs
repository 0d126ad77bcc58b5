using System.Runtime.InteropServices;

namespace Bounce.Engine.Raylib;

/// <summary>
/// Points the process's standard error at /dev/null for a native call that prints straight to it
/// (the sound library lists every device it fails to open); the game says what matters itself.
/// Does nothing off Linux or when the descriptors cannot be swapped.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Console.Error.Flush();
                int sink = open("/dev/null", WriteOnly);
                if (sink >= 0)
                {
                    saved = dup(StderrFd);
                    if (saved >= 0 && dup2(sink, StderrFd) < 0) { _ = close(saved); saved = -1; }
                    _ = close(sink);
                }
            }
            catch (DllNotFoundException) { saved = -1; }
            catch (EntryPointNotFoundException) { saved = -1; }
        }
        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                bool restored = Restore(saved);
                _ = close(saved);
                // Everything written to standard error would vanish from here on, unseen.
                if (!restored) Log.Warning("Standard error could not be put back after a native call: later messages reach only the log file.");
            }
        }
    }

    private static bool Restore(int saved)
    {
        const int EINTR = 4;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (dup2(saved, StderrFd) >= 0) return true;
            if (Marshal.GetLastPInvokeError() != EINTR) return false;
        }
        return false;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
