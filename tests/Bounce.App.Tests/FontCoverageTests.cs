/*
 * Compares three things: the characters the font's cmap maps, the list in chars.txt, and the
 * characters the shipped texts use. One test checks the font against the list, one scans the raw
 * text assets, and one reads the language tables through the game's own loader. The scans gather
 * every missing character before failing, so a single run reports them all.
 */
using System.Text;
using Bounce.Engine.Raylib;
using Bounce.Game.TemplateKit;

namespace Bounce.App.Tests;

/// <summary>Every character the shipped texts use must be in the shipped font.</summary>
public class FontCoverageTests
{
    /// <summary>
    /// Inside this class the name hides the engine's Assets type, which is why that one is written
    /// out in full further down.
    /// </summary>
    private static readonly string Assets = Path.Combine(RepoRoot(), "assets");
    private static readonly string FontPath = Path.Combine(Assets, "fonts", "NotoSansCJKsc-Subset.otf");

    [Fact]
    public void The_font_has_every_code_point_of_its_list_and_the_list_covers_ascii_and_the_caption()
    {
        var cmap = OpenTypeCmap.Read(File.ReadAllBytes(FontPath));
        var list = FontCharacters.Read(Path.Combine(Assets, "fonts", "chars.txt"));
        // Formatting the leftovers as U+XXXX makes a failure list the code points themselves.
        Assert.Empty(list.Where(cp => !cmap.Contains(cp)).Select(cp => $"U+{cp:X4}"));
        // Printable ASCII runs from space to "~" (0x7E); 0x7F is a control character and is left
        // out.
        for (int c = 0x20; c < 0x7F; c++) Assert.Contains(c, list);
        foreach (var rune in "Bounce 弹跳 Score 42 错过 连击 精彩! 狂热! 完美的着陆! 极度狂热! 是否进行选择? 这是一个TOAST.".EnumerateRunes())
            Assert.Contains(rune.Value, list);
    }

    [Fact]
    public void Every_text_asset_uses_only_characters_the_font_has()
    {
        var loaded = new HashSet<int>(FontCharacters.Read(Path.Combine(Assets, "fonts", "chars.txt")));
        var cmap = OpenTypeCmap.Read(File.ReadAllBytes(FontPath));
        var missing = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            // The fonts folder is skipped because it holds the character list itself, not text
            // shown by the game.
            if (ext is not (".json" or ".txt" or ".strings") || file.StartsWith(Path.Combine(Assets, "fonts"), StringComparison.Ordinal)) continue;
            // Runes rather than chars, so a character beyond U+FFFF is looked up as one code point
            // and not as two surrogates.
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
            {
                if (rune.Value < 0x20) continue; // line breaks and tabs are layout, not glyphs
                // A character must be in both sets; being in the font but not in the list still
                // counts as missing.
                if (!cmap.Contains(rune.Value) || !loaded.Contains(rune.Value))
                    missing.Append($"{Path.GetRelativePath(Assets, file)}: U+{rune.Value:X4} '{rune}' (run tools/build-font.sh)\n");
            }
        }
        Assert.True(missing.Length == 0, "characters missing from the font:\n" + missing);
    }

    [Fact]
    public void Every_text_of_both_languages_tables_is_in_the_font_as_the_game_reads_it()
    {
        // Read through the table loader: an escaped character ("\u8fde") passes a scan of the raw file.
        var loaded = new HashSet<int>(FontCharacters.Read(Path.Combine(Assets, "fonts", "chars.txt")));
        var cmap = OpenTypeCmap.Read(File.ReadAllBytes(FontPath));
        // The asset root is static and shared by the whole process, so it is restored in the
        // finally block even when an assertion throws.
        var old = Bounce.Engine.Data.Assets.Root;
        var missing = new StringBuilder();
        try
        {
            Bounce.Engine.Data.Assets.Root = Assets;
            // Must come after the root is set, since the settings are themselves an asset and name
            // two of the four tables.
            var settings = Tarnix.Localization.LocalizationSettings.LoadAsset();
            foreach (var table in new[] { WordTable.ChineseTable, WordTable.OtherTable, settings.localizationChineseSimplified, settings.localizationOthers })
            {
                var texts = Tarnix.Localization.LocalizationData.Load(table);
                // Without this, a table that loaded empty would pass with nothing checked.
                Assert.NotEmpty(texts);
                foreach (var (key, value) in texts)
                    foreach (var rune in value.EnumerateRunes())
                        if (rune.Value >= 0x20 && (!cmap.Contains(rune.Value) || !loaded.Contains(rune.Value)))
                            missing.Append($"{table} \"{key}\": U+{rune.Value:X4} '{rune}' (run tools/build-font.sh)\n");
            }
        }
        finally { Bounce.Engine.Data.Assets.Root = old; }
        Assert.True(missing.Length == 0, "characters missing from the font:\n" + missing);
    }

    /// <summary>
    /// The second case is a complete 12-byte font header that announces one table (bytes 4 and 5
    /// are 0, 1) but ends before that table's record.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0 }, "cut short")]
    public void A_broken_font_file_is_reported(byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => OpenTypeCmap.Read(bytes));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Walks up from the test's output folder to the first one holding Bounce.sln, so the assets
    /// are read from the source tree.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with Bounce.sln) is not above " + AppContext.BaseDirectory);
    }
}
