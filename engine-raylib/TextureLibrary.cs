using Raylib_cs;
using EngineTexture = Bounce.Engine.Rendering.Texture;
using EngineTexture2D = Bounce.Engine.Rendering.Texture2D;
using EngineRenderTexture = Bounce.Engine.Rendering.RenderTexture;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// GPU textures for the engine's texture models: pictures loaded once by asset path, pixel arrays
/// uploaded once, and render targets made (and remade on resize) for cameras that draw off screen.
/// A picture outside the assets (an absolute path: a downloaded file) is decoded on a worker and
/// only uploaded by the frame, so a large or slow one never stalls a frame; it shows once ready.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly string _assets;
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<EngineTexture2D, Texture2D> _byPixels = new();
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> _targets = new();
    private readonly Dictionary<string, Task<Image>> _decoding = new(StringComparer.Ordinal);

    public TextureLibrary(string assetsDirectory)
    {
        _assets = assetsDirectory;
        var img = RL.GenImageGradientRadial(32, 32, 0.2f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        Dot = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(Dot, TextureFilter.Bilinear);
    }

    /// <summary>A soft white dot (particles without a material).</summary>
    public Texture2D Dot { get; }

    /// <summary>The GPU texture for a model texture; false while it has none (missing file, not rendered yet).</summary>
    public bool TryGet(EngineTexture? texture, out Texture2D tex, out bool flipY)
    {
        flipY = false;
        tex = default;
        switch (texture)
        {
            case EngineRenderTexture rt:
                if (!_targets.TryGetValue(rt, out var target)) return false;
                tex = target.Texture;
                flipY = true; // render targets are stored bottom-up
                return true;
            case EngineTexture2D t2 when t2.pixels != null:
                if (!_byPixels.TryGetValue(t2, out tex)) { tex = Upload(t2); _byPixels[t2] = tex; }
                return true;
            case EngineTexture2D t2 when !string.IsNullOrEmpty(t2.assetPath):
                if (!_byPath.TryGetValue(t2.assetPath, out var known))
                {
                    if (!Path.IsPathRooted(t2.assetPath)) known = LoadFile(t2.assetPath);
                    else if (!TryDecoded(t2.assetPath, out known)) return false;
                    _byPath[t2.assetPath] = known;
                }
                if (known is not Texture2D k) return false;
                if (t2.width == 0) t2.SetDecodedSize(k.Width, k.Height);
                tex = k;
                return true;
            default:
                return false;
        }
    }

    private Texture2D? LoadFile(string assetPath)
    {
        var full = Path.Combine(_assets, assetPath);
        if (!File.Exists(full)) { Log.Error($"Texture '{assetPath}' couldn't be found in {_assets}."); return null; }
        var tex = RL.LoadTexture(full);
        if (tex.Id == 0) { Log.Error($"Texture '{assetPath}' couldn't be decoded."); return null; }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // False while the worker decodes; then the texture (or null when the file could not be decoded).
    private bool TryDecoded(string path, out Texture2D? texture)
    {
        texture = null;
        if (!_decoding.TryGetValue(path, out var task))
        {
            if (!File.Exists(path)) { Log.Error($"Texture '{path}' couldn't be found."); return true; }
            _decoding[path] = Task.Run(() => RL.LoadImage(path));
            return false;
        }
        if (!task.IsCompleted) return false;
        _decoding.Remove(path);
        var img = task.IsCompletedSuccessfully ? task.Result : default;
        if (img.Data == null) { Log.Error($"Texture '{path}' couldn't be decoded."); return true; }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (tex.Id == 0) { Log.Error($"Texture '{path}' couldn't be uploaded."); return true; }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        texture = tex;
        return true;
    }

    private static Texture2D Upload(EngineTexture2D t)
    {
        var px = t.pixels!;
        var img = RL.GenImageColor(t.width, t.height, Raylib_cs.Color.Blank);
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                // Row by row from the bottom: in a 4 by 3 picture px[9] is x 1, y 2, and lands in
                // image row 0. The array must hold width times height entries.
                var c = px[y * t.width + x];
                // Model rows run bottom-up, images top-down.
                RL.ImageDrawPixel(ref img, x, t.height - 1 - y, Colors.ToRaylib(c));
            }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return tex;
    }

    /// <summary>The render target for a camera's texture, made or resized as needed.</summary>
    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var target))
        {
            if (target.Texture.Width == rt.width && target.Texture.Height == rt.height) return target;
            // Textures handed out earlier for this target die here, so callers should ask TryGet
            // again rather than keep one across a resize.
            RL.UnloadRenderTexture(target);
        }
        target = RL.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
        _targets[rt] = target;
        if (!rt.isCreated) rt.Create();
        return target;
    }

    /// <summary>Makes the mipmaps of a target just drawn and samples them from now on.</summary>
    public void MakeMipmaps(EngineRenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var target)) return;
        var tex = target.Texture;
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        target.Texture = tex;
        _targets[rt] = target;
    }

    /// <summary>Frees the targets whose textures were released since the last frame.</summary>
    public void DropReleased()
    {
        // Removing the current entry while enumerating is allowed and allocates nothing.
        foreach (var (rt, target) in _targets)
        {
            if (rt.isCreated) continue;
            RL.UnloadRenderTexture(target);
            _targets.Remove(rt);
        }
    }

    /// <summary>Render targets the GPU holds now.</summary>
    public int TargetCount => _targets.Count;

    public void Dispose()
    {
        foreach (var task in _decoding.Values)
        {
            try { if (task.Wait(TimeSpan.FromSeconds(5)) && task.Result.Data != null) RL.UnloadImage(task.Result); }
            catch (AggregateException) { }
        }
        _decoding.Clear();
        RL.UnloadTexture(Dot);
        foreach (var t in _byPath.Values) if (t is Texture2D tex) RL.UnloadTexture(tex);
        foreach (var t in _byPixels.Values) RL.UnloadTexture(t);
        foreach (var t in _targets.Values) RL.UnloadRenderTexture(t);
        _byPath.Clear(); _byPixels.Clear(); _targets.Clear();
    }
}

/// <summary>Colour conversions between the engine's floats and Raylib's bytes.</summary>
internal static class Colors
{
    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to nearest: 0.25 gives 64.25 and so 64, not 63,
    /// while 1 gives 255.5 and stays 255.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Bounce.Engine.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Not clamped, so components outside 0 to 1 pass through.
    /// </summary>
    public static System.Numerics.Vector4 ToVector(Bounce.Engine.Color c) => new(c.r, c.g, c.b, c.a);
}
