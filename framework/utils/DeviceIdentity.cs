using System.Security.Cryptography;
using System.Text;
using Bounce.Engine;

namespace Tarnix.Utils;

/// <summary>
/// The device's unique identifier on the desktop: a hash of the OS machine id and the user name, so
/// it is stable per machine and user without exposing the raw machine id. Without a machine id a
/// random identifier is kept in the data directory. <c>--device-id</c> overrides it for tests and tools.
/// </summary>
public static class DeviceIdentity
{
    internal const string FallbackFileName = "device-id";
    private const int MaxOverrideLength = 128;

    // The identifier is the current runtime's: an override (--device-id), or the one read or made
    // once for its data directory.
    private sealed class Identity { public string? overridden, found; }

    private static Identity Ids => Runtime.Current.Values<Identity>();

    public static string deviceUniqueIdentifier
    {
        get
        {
            var ids = Ids;
            return ids.overridden ?? (ids.found ??= Compute());
        }
    }

    /// <summary>Uses <paramref name="id"/> as the identifier (null goes back to the machine's); false for an unusable id.</summary>
    public static bool SetOverride(string? id)
    {
        if (id == null) { Ids.overridden = null; return true; }
        if (!IsUsable(id)) return false;
        Ids.overridden = id;
        return true;
    }

    /// <summary>Printable ASCII only: the identifier is the key's password as ASCII bytes.</summary>
    public static bool IsUsable(string id)
    {
        if (id.Length == 0 || id.Length > MaxOverrideLength) return false;
        foreach (var ch in id) if (ch < 0x21 || ch > 0x7e) return false;
        return true;
    }

    // SHA-1 names the device, it protects nothing: the saves are enciphered with this identifier,
    // and another hash would lock every player out of the save written before.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5350", Justification = "An identifier stored saves depend on, not a protection.")]
    private static string Compute()
    {
        var machine = ReadMachineId();
        if (machine != null)
            return Hex(SHA1.HashData(Encoding.UTF8.GetBytes("bounce-device\n" + machine + "\n" + Environment.UserName)));
        return ReadOrCreateFallback();
    }

    private static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
                var guid = key?.GetValue("MachineGuid") as string;
                return string.IsNullOrWhiteSpace(guid) ? null : guid.Trim();
            }
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0) return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"The machine id could not be read ({e.Message}); using the stored device id.");
        }
        return null;
    }

    private static string ReadOrCreateFallback() =>
        ReadOrCreateFallback(Runtime.CurrentOrNull?.DataDirectory ?? Runtime.DefaultDataDirectory());

    internal static string ReadOrCreateFallback(string dir)
    {
        var path = Path.Combine(dir, FallbackFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsUsable(stored)) return stored;
                // Kept: the saves it keyed open only with it, should it be mended by hand.
                var aside = Bounce.Engine.Storage.KeptCopies.KeepAside(path, out _);
                Log.Warning($"The stored device id in \"{path}\" is not usable; making a new one{(aside != null ? $", the old file is kept as {Path.GetFileName(aside)}" : "")}.");
            }
            var id = Hex(RandomNumberGenerator.GetBytes(20));
            // Written at once, not in the background: every save of this run is keyed by it.
            Bounce.Engine.Storage.AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The device id could not be stored in \"{path}\" ({e.Message}); saves of this run will not open in the next one.");
            return Hex(RandomNumberGenerator.GetBytes(20));
        }
    }

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
}
