using System.Security.Cryptography;
using System.Text;

namespace Tarnix.Spread;

/// <summary>
/// The downloaded promotion pictures, in their own folder of the data directory. A picture's file
/// is named after a hash of its whole address, never after a name from the server, so no reply can
/// reach another file and two promotions with the same file name do not share one. Only PNG and
/// JPEG bodies within <see cref="MaxBytes"/> are kept, and only when their header gives a size
/// a promotion needs: a small file can claim a huge picture that would take gigabytes to decode.
/// </summary>
public static class SpreadPictures
{
    public const string FolderName = "spread";
    public const int MaxBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Largest side of a promotion picture, in pixels: an icon or a cover is never drawn larger than
    /// the window, and one of this size already takes 4 MB once decoded.
    /// </summary>
    public const int MaxSide = 1024;

    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly byte[] JpegSignature = { 0xFF, 0xD8, 0xFF };

    /// <summary>The file name's stem for an address: 32 hex digits of its SHA-256.</summary>
    public static string Stem(string url)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    /// <summary>
    /// ".png" or ".jpg" for a body that is one of those pictures within the byte limit whose header
    /// gives a size of at most <paramref name="maxSide"/> pixels a side, else null.
    /// </summary>
    public static string? ExtensionOf(ReadOnlySpan<byte> body, int maxSide = MaxSide)
    {
        if (body.Length == 0 || body.Length > MaxBytes) return null;
        string? ext = body.StartsWith(PngSignature) ? ".png" : body.StartsWith(JpegSignature) ? ".jpg" : null;
        if (ext == null || !TryReadSize(body, out int w, out int h)) return null;
        return w <= maxSide && h <= maxSide ? ext : null;
    }

    /// <summary>The picture's size as its header gives it (PNG's IHDR, JPEG's frame header); false when there is none.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> body, out int width, out int height)
    {
        width = height = 0;
        if (body.StartsWith(PngSignature))
        {
            // The first chunk is IHDR: length, "IHDR", width, height (big-endian).
            if (body.Length < 24 || !body.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.Slice(16, 4));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.Slice(20, 4));
            return width > 0 && height > 0;
        }
        if (!body.StartsWith(JpegSignature)) return false;
        int i = 2;
        while (i + 4 <= body.Length)
        {
            if (body[i] != 0xFF) return false;
            byte marker = body[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length
            if (marker is 0xD9 or 0xDA) return false; // end, or the scan before any frame header
            int length = (body[i + 2] << 8) | body[i + 3];
            if (length < 2) return false;
            // Frame headers: C0–CF except C4 (tables), C8 (reserved) and CC (arithmetic conditioning).
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (i + 9 > body.Length) return false;
                height = (body[i + 5] << 8) | body[i + 6];
                width = (body[i + 7] << 8) | body[i + 8];
                return width > 0 && height > 0;
            }
            i += 2 + length;
        }
        return false;
    }

    /// <summary>True for a file this store wrote (a stem and one of its extensions), so a clean-up touches nothing else.</summary>
    public static bool IsPictureFile(string fileName)
    {
        var ext = Path.GetExtension(fileName);
        if (ext != ".png" && ext != ".jpg") return false;
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.Length == 32 && stem.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
    }

    /// <summary>
    /// Reads the stored pictures and deletes those whose stem is not in <paramref name="keep"/>, or
    /// whose header no longer passes (a picture stored by an earlier version). Runs off the frame thread.
    /// </summary>
    internal static Dictionary<string, string> Sweep(string folder, HashSet<string> keep)
    {
        var present = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return present;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (!IsPictureFile(name)) continue;
            var stem = Path.GetFileNameWithoutExtension(name);
            if (keep.Contains(stem) && HeaderPasses(path)) present[stem] = name;
            else
            {
                try { File.Delete(path); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return present;
    }

    private static bool HeaderPasses(string path)
    {
        try
        {
            return new FileInfo(path).Length <= MaxBytes && ExtensionOf(File.ReadAllBytes(path)) != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
