using System.Security.Cryptography;
using System.Text;

namespace Tarnix.Spread;

/// <summary>
/// The downloaded promotion pictures, in their own folder of the data directory. A picture's file
/// is named after a hash of its whole address, never after a name from the server, so no reply can
/// reach another file and two promotions with the same file name do not share one. Only PNG and
/// JPEG bodies within <see cref="MaxBytes"/> are kept.
/// </summary>
public static class SpreadPictures
{
    public const string FolderName = "spread";
    public const int MaxBytes = 2 * 1024 * 1024;

    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly byte[] JpegSignature = { 0xFF, 0xD8, 0xFF };

    /// <summary>The file name's stem for an address: 32 hex digits of its SHA-256.</summary>
    public static string Stem(string url)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    /// <summary>".png" or ".jpg" for a body that is one of those pictures within the size limit, else null.</summary>
    public static string? ExtensionOf(ReadOnlySpan<byte> body)
    {
        if (body.Length == 0 || body.Length > MaxBytes) return null;
        if (body.StartsWith(PngSignature)) return ".png";
        if (body.StartsWith(JpegSignature)) return ".jpg";
        return null;
    }

    /// <summary>True for a file this store wrote (a stem and one of its extensions), so a clean-up touches nothing else.</summary>
    public static bool IsPictureFile(string fileName)
    {
        var ext = Path.GetExtension(fileName);
        if (ext != ".png" && ext != ".jpg") return false;
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.Length == 32 && stem.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
    }

    /// <summary>Reads the stored pictures and deletes those whose stem is not in <paramref name="keep"/>. Runs off the frame thread.</summary>
    internal static Dictionary<string, string> Sweep(string folder, HashSet<string> keep)
    {
        var present = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return present;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (!IsPictureFile(name)) continue;
            var stem = Path.GetFileNameWithoutExtension(name);
            if (keep.Contains(stem)) present[stem] = name;
            else
            {
                try { File.Delete(path); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return present;
    }
}
