using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib.Tests;

/// <summary>The default font rasterised on a worker must be what the library's own loading would have made.</summary>
public sealed class FontPreparationTests
{
    private static readonly string Assets = FindAssets();

    private static string FindAssets()
    {
        // Climbs from the test binaries to the folder holding Bounce.sln. Parent is null at the
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bounce.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository's assets folder was not found.");
    }

    [Fact]
    public async Task The_glyphs_rasterised_off_the_drawing_thread_match_the_library_s_own_loading()
    {
        var codepoints = FontCharacters.Read(Path.Combine(Assets, FontLibrary.CharactersAsset));
        var path = Path.Combine(Assets, FontLibrary.DefaultFontAsset);
        var raster = await Task.Run(() => FontLibrary.Rasterise(path, codepoints));
        Assert.NotNull(raster);
        // The library's loading uploads a texture: it needs a live window, or none ever opened in
        // this process (another test's closed window leaves a dead context that crashes the upload).
        using var window = new RaylibWindow();
        bool windowed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && window.Open(64, 64, "fonts", hidden: true);
        var own = RL.LoadFontEx(path, FontLibrary.RasterSize, codepoints, codepoints.Length);
        try { SameGlyphs(own, raster!.Font, codepoints.Length); }
        finally
        {
            if (windowed) RL.UnloadFont(own); else Free(own);
            new PreparedFont(codepoints, raster).Discard();
        }
    }

    private static unsafe void SameGlyphs(Font own, Font mine, int count)
    {
        Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (mine.BaseSize, mine.GlyphCount, mine.GlyphPadding));
        // Ties the glyph count to the requested codepoints; the line above only shows that the two
        // fonts agree with each other.
        Assert.Equal(count, mine.GlyphCount);
        for (int i = 0; i < own.GlyphCount; i++)
        {
            GlyphInfo a = own.Glyphs[i], b = mine.Glyphs[i];
            Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
            Assert.Equal(own.Recs[i], mine.Recs[i]);
            Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
            // The size computed from a also holds for b only because dimensions and format were
            // just found equal; without that check the second span could read past its buffer.
            int bytes = RL.GetPixelDataSize(a.Image.Width, a.Image.Height, a.Image.Format);
            Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"glyph {a.Value:X} differs");
        }
    }

    // The library's font without a window has no texture to unload.
    private static unsafe void Free(Font font)
    {
        // Frees the glyph images and the glyph array; the rectangles are a separate allocation,
        // released next.
        RL.UnloadFontData(font.Glyphs, font.GlyphCount);
        RL.MemFree(font.Recs);
    }

    [Fact]
    public void Without_the_list_or_the_font_the_preparation_gives_ASCII_and_no_glyphs()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var prepared = FontLibrary.Prepare(dir.FullName);
            Assert.Equal(95, prepared.Codepoints.Length); // the ASCII fallback of a missing list
            Assert.Equal((null, null), prepared.Take());
        }
        finally { dir.Delete(true); }
    }
}
