namespace Bounce.Engine.Audio;

/// <summary>
/// Loads sound files by extension. WAVE is built in; the window backend registers decoders for
/// other formats (OGG). A file that cannot be read is logged in one line and gives null.
/// </summary>
public static class AudioClipLoader
{
    /// <summary>Turns a file's bytes into a clip; throws on bad data.</summary>
    public delegate AudioClip AudioDecoder(byte[] file, string name);

    private static readonly Dictionary<string, AudioDecoder> Decoders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = static (b, n) => WavReader.Read(b, n),
    };

    public static void RegisterDecoder(string extension, AudioDecoder decoder)
    {
        if (!extension.StartsWith('.')) extension = "." + extension;
        lock (Decoders) Decoders[extension] = decoder;
    }

    public static bool CanLoad(string path)
    {
        lock (Decoders) return Decoders.ContainsKey(Path.GetExtension(path));
    }

    public static AudioClip? Load(string path)
    {
        var ext = Path.GetExtension(path);
        AudioDecoder? decoder;
        lock (Decoders) Decoders.TryGetValue(ext, out decoder);
        if (decoder == null) { Log.Error($"Audio file '{path}' couldn't be loaded: no decoder for '{ext}'."); return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Audio file '{path}' couldn't be read: {e.Message}"); return null; }
        return Decode(bytes, Path.GetFileNameWithoutExtension(path), ext, path);
    }

    /// <summary>Decodes bytes already in memory, picking the decoder by <paramref name="extension"/>.</summary>
    public static AudioClip? Decode(byte[] bytes, string name, string extension, string? source = null)
    {
        AudioDecoder? decoder;
        lock (Decoders) Decoders.TryGetValue(extension, out decoder);
        if (decoder == null) { Log.Error($"Audio '{source ?? name}' couldn't be loaded: no decoder for '{extension}'."); return null; }
        try { return decoder(bytes, name); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Audio '{source ?? name}' couldn't be decoded: {e.Message}");
            return null;
        }
    }
}
