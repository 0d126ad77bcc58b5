using System.Numerics;
using Bounce.Engine.UI;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;
using UiFont = Bounce.Engine.UI.Font;

/// <summary>One loaded face with its advance widths, so text is measured and laid out without Raylib calls.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    public FontFace(Raylib_cs.Font font, Raylib_cs.Font? small = null)
    {
        Font = font;
        Small = small;
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 32;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallback = _advance.TryGetValue('?', out var q) ? q : BaseSize * 0.5f;
    }

    /// <summary>A face from known advances, without a GPU font (layout tests).</summary>
    internal FontFace(IReadOnlyDictionary<int, float> advances, float baseSize)
    {
        BaseSize = baseSize;
        foreach (var kv in advances) _advance[kv.Key] = kv.Value;
        _fallback = _advance.TryGetValue('?', out var q) ? q : BaseSize * 0.5f;
    }

    public Raylib_cs.Font Font { get; }
    /// <summary>The same face rasterised small, for text the large atlas would draw blurred.</summary>
    public Raylib_cs.Font? Small { get; }
    public float BaseSize { get; }

    /// <summary>The atlas to draw text of <paramref name="size"/> pixels from: the small one below the size it was made for.</summary>
    public Raylib_cs.Font AtlasFor(float size) => Small is { } small && size <= small.BaseSize * 1.25f ? small : Font;

    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Advance in pixels at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) => (_advance.TryGetValue(codepoint, out var a) ? a : _fallback) * size / BaseSize;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(TextLayout.CodePointAt(text, ref i), size);
        return w;
    }
}

/// <summary>
/// Fonts by name or asset path, loaded once with an explicit code-point list; the default is the
/// shipped CJK subset, which carries Latin too. Also the measure the UI model lays text out with.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const string DefaultFontAsset = "fonts/NotoSansCJKsc-Subset.otf";
    public const string CharactersAsset = "fonts/chars.txt";
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for headline texts.</summary>
    public const int RasterSize = 72;
    /// <summary>
    /// A second atlas for small text: shrinking 72 px glyphs to 14 px loses strokes even with
    /// mipmaps (an "I" vanished), so text up to about 40 px draws from glyphs made near its size.
    /// </summary>
    public const int SmallRasterSize = 32;
    /// <summary>Line height in ems (the UI model's estimate uses the same).</summary>
    public const float LineFactor = 1.15f;

    private readonly string _assets;
    private readonly Dictionary<string, FontFace?> _byPath = new(StringComparer.Ordinal);
    private readonly List<Raylib_cs.Font> _loaded = new();
    private int[] _codepoints = Array.Empty<int>();

    /// <param name="prepared">The default font rasterised in advance (<see cref="Prepare"/>), or null to do it now.</param>
    public FontLibrary(string assetsDirectory, PreparedFont? prepared = null)
    {
        _assets = assetsDirectory;
        _codepoints = prepared?.Codepoints ?? ReadCodepoints(_assets);
        Default = (prepared != null ? Finish(prepared) : Load(DefaultFontAsset)) ?? new FontFace(RL.GetFontDefault());
    }

    /// <summary>
    /// Reads the code points and rasterises the default font into its atlas: work of the processor
    /// only, so any thread may do it before the first frame; the texture is made when the library is.
    /// </summary>
    public static PreparedFont Prepare(string assetsDirectory)
    {
        var codepoints = ReadCodepoints(assetsDirectory);
        var full = Path.Combine(assetsDirectory, DefaultFontAsset);
        if (!File.Exists(full)) return new PreparedFont(codepoints, null, null);
        return new PreparedFont(codepoints, Rasterise(full, codepoints, RasterSize), Rasterise(full, codepoints, SmallRasterSize));
    }

    private static int[] ReadCodepoints(string assets)
    {
        try { return FontCharacters.Read(Path.Combine(assets, CharactersAsset)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Font character list couldn't be read ({e.Message}); only ASCII will show.");
            var ascii = new int[95];
            for (int i = 0; i < 95; i++) ascii[i] = 32 + i;
            return ascii;
        }
    }

    /// <summary>What the library's own font loading does before the texture: the glyphs, their atlas, and each glyph's image cut from it.</summary>
    internal static unsafe RasterisedFont? Rasterise(string fullPath, int[] codepoints, int size = RasterSize)
    {
        byte[] data;
        try { data = File.ReadAllBytes(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var font = new Raylib_cs.Font { BaseSize = size, GlyphCount = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            font.Glyphs = RL.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        // Made here, off the drawing thread: a software renderer spent some 50 ms of the first
        // frame making the large atlas's mipmaps from its texture.
        RL.ImageMipmaps(&atlas);
        return new RasterisedFont(font, atlas);
    }

    // The library's padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    private FontFace? Finish(PreparedFont prepared)
    {
        FontFace? face = null;
        var (raster, smallRaster) = prepared.Take();
        var small = smallRaster != null ? Upload(smallRaster) : null;
        if (raster == null) Log.Error($"Font '{DefaultFontAsset}' couldn't be {(File.Exists(Path.Combine(_assets, DefaultFontAsset)) ? "loaded" : $"found in {_assets}")}.");
        else if (Upload(raster) is { } f) face = Keep(f, small);
        if (face == null && small is { } orphan) { RL.UnloadFont(orphan); }
        _byPath[DefaultFontAsset] = face;
        return face;
    }

    private static Raylib_cs.Font? Upload(RasterisedFont raster)
    {
        var f = raster.Font;
        f.Texture = RL.LoadTextureFromImage(raster.Atlas);
        RL.UnloadImage(raster.Atlas);
        if (RL.IsFontValid(f)) return f;
        Log.Error($"Font '{DefaultFontAsset}' couldn't be loaded.");
        RL.UnloadFont(f);
        return null;
    }

    public FontFace Default { get; }

    /// <summary>The face for a text: its font's asset, else the default.</summary>
    public FontFace Resolve(UiFont? font)
    {
        if (font == null || string.IsNullOrEmpty(font.assetPath)) return Default;
        if (font.nativeHandle is FontFace cached) return cached;
        var face = Load(font.assetPath) ?? Default;
        font.nativeHandle = face;
        return face;
    }

    private FontFace? Load(string assetPath)
    {
        if (_byPath.TryGetValue(assetPath, out var known)) return known;
        FontFace? face = null;
        var full = Path.Combine(_assets, assetPath);
        if (!File.Exists(full)) Log.Error($"Font '{assetPath}' couldn't be found in {_assets}.");
        else
        {
            var f = RL.LoadFontEx(full, RasterSize, _codepoints, _codepoints.Length);
            if (!RL.IsFontValid(f) || f.GlyphCount == 0) Log.Error($"Font '{assetPath}' couldn't be loaded.");
            else face = Keep(f);
        }
        _byPath[assetPath] = face;
        return face;
    }

    // A valid font is filtered for scaled text and unloaded with the library. Mipmaps keep text
    // drawn well below its raster size from shimmering into smudges.
    private FontFace Keep(Raylib_cs.Font f, Raylib_cs.Font? small = null)
    {
        Filter(ref f);
        _loaded.Add(f);
        if (small is { } s) { Filter(ref s); _loaded.Add(s); small = s; }
        return new FontFace(f, small);
    }

    private static void Filter(ref Raylib_cs.Font f)
    {
        var tex = f.Texture;
        if (tex.Mipmaps <= 1) RL.GenTextureMipmaps(ref tex);
        f.Texture = tex;
        RL.SetTextureFilter(f.Texture, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    public float MeasureWidth(ReadOnlySpan<char> line, UiFont? font, int fontSize, FontStyle style)
    {
        float w = Resolve(font).Measure(line, fontSize);
        return style is FontStyle.Bold or FontStyle.BoldAndItalic ? w + 1f : w;
    }

    public float LineHeight(UiFont? font, int fontSize) => fontSize * LineFactor;

    /// <summary>Draws one laid-out line with its top-left corner at <paramref name="at"/> (window pixels, y down).</summary>
    public static void DrawLine(FontFace face, string text, in TextLine line, Vector2 at, float size, Raylib_cs.Color color, bool bold)
    {
        var span = text.AsSpan(line.start, line.length);
        var atlas = face.AtlasFor(size);
        float x = at.X;
        for (int i = 0; i < span.Length; i++)
        {
            int cp = TextLayout.CodePointAt(span, ref i);
            if (cp != ' ')
            {
                RL.DrawTextCodepoint(atlas, cp, new Vector2(x, at.Y), size, color);
                if (bold) RL.DrawTextCodepoint(atlas, cp, new Vector2(x + MathF.Max(1f, size / 28f), at.Y), size, color);
            }
            x += face.Advance(cp, size);
        }
    }

    public void Dispose()
    {
        foreach (var f in _loaded) RL.UnloadFont(f);
        _loaded.Clear();
        _byPath.Clear();
    }
}

/// <summary>A font rasterised and packed, waiting for its texture.</summary>
internal sealed record RasterisedFont(Raylib_cs.Font Font, Raylib_cs.Image Atlas);

/// <summary>The default font prepared off the drawing thread: its code points and, if it could be read, its glyphs.</summary>
public sealed class PreparedFont
{
    private RasterisedFont? _raster;
    private RasterisedFont? _small;

    internal PreparedFont(int[] codepoints, RasterisedFont? raster, RasterisedFont? small = null)
    {
        Codepoints = codepoints;
        _raster = raster;
        _small = small;
    }

    internal int[] Codepoints { get; }

    /// <summary>The glyphs, once: whoever takes them owns their memory.</summary>
    internal (RasterisedFont? Large, RasterisedFont? Small) Take() =>
        (Interlocked.Exchange(ref _raster, null), Interlocked.Exchange(ref _small, null));

    /// <summary>Frees glyphs nobody took (the window closed before its first frame).</summary>
    public void Discard()
    {
        var (large, small) = Take();
        Free(large);
        Free(small);
    }

    private static unsafe void Free(RasterisedFont? raster)
    {
        if (raster == null) return;
        RL.UnloadImage(raster.Atlas);
        // No texture was made, and there may be no window left to unload one from.
        RL.UnloadFontData(raster.Font.Glyphs, raster.Font.GlyphCount);
        RL.MemFree(raster.Font.Recs);
    }
}
