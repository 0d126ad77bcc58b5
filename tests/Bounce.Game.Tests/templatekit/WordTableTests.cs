/*
 * Checks the word tables behind the game's texts: that the shipped Chinese and English files cover
 * the words the game asks for, and that WordTable and ComboTexts cope with missing keys, repeated
 * keys, broken files and bad placeholders. Most tests choose WordTable.language first and then
 * call Load, which reads the table for that language from Assets.Root. The tables and the language
 * live in the runtime created for each test, while Log.ToConsole and Assets.Root are static and
 * have to be restored.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Bounce.Engine.Data;
using Tarnix.Localization;
using Bounce.Game.Player;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Tests.TemplateKit;

public sealed class WordTableTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the constructor turns it off.
    /// </summary>
    private readonly bool _console = Log.ToConsole;
    // The tables and the language are a runtime's.
    private readonly Runtime _rt = new();

    public WordTableTests() => Log.ToConsole = false;

    public void Dispose()
    {
        Log.ToConsole = _console;
        _rt.Dispose();
    }

    /// <summary>
    /// Reads the file directly through LocalizationData, without the fallbacks of WordTable.Get, so
    /// a missing key really is missing from the dictionary.
    /// </summary>
    private static Dictionary<string, string> Shipped(string path)
    {
        using var assets = RepoAssets.Use();
        return LocalizationData.Load(path);
    }

    [Fact]
    public void Both_shipped_tables_have_the_same_keys_and_every_word_the_game_asks_for()
    {
        var zh = Shipped(WordTable.ChineseTable);
        var en = Shipped(WordTable.OtherTable);
        // Sorted first, because only the set of keys matters and not their order in the files.
        Assert.Equal(zh.Keys.Order(), en.Keys.Order());

        // Gathers the keys from where the game takes them, both constants and asset files, so a
        // new achievement or skin without a word fails here.
        var wanted = new List<string>
        {
            ComboTexts.BreakKey, ComboTexts.StepKey, ComboTexts.BasicKey, ComboTexts.MiddleKey, ComboTexts.UltraKey,
            ComboTexts.PerfectLandingKey, "gameplay.highscore", "gameplay.highscore.new",
        };
        using (RepoAssets.Use())
        {
            wanted.Add(Assets.Load<ScoreLooks>(ScoreLooks.AssetPath).pointer.caption);
            // The asset files may hold comments and trailing commas, which JsonNode.Parse rejects
            // by default.
            var achievements = JsonNode.Parse(File.ReadAllText(Assets.FullPath("game/achievements/achievements.json")),
                documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            wanted.AddRange(achievements["achievements"]!.AsArray().Select(a => (string)a!["description"]!));
            // Every skin's name and the title: the store and the main page show them in either language.
            foreach (var file in Directory.GetFiles(Assets.FullPath("game/skins"), "*.json").Where(f => Path.GetFileName(f) != "skins.json"))
            {
                var skin = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
                wanted.Add(Bounce.Game.Skins.SkinNames.Key((int)skin["id"]!));
            }
            wanted.Add("menu.title");
        }
        // Comparing with an empty array makes a failure print the missing keys, where a plain true
        // or false would not.
        Assert.Equal(Array.Empty<string>(), wanted.Where(k => !zh.ContainsKey(k)).ToArray());
        // The English table holds English: no CJK text left over from a copy of the Chinese one.
        Assert.Equal(Array.Empty<string>(), wanted.Where(k => !en.ContainsKey(k) || en[k].Any(c => c > 0x2000)).ToArray());
    }

    [Theory]
    [InlineData(Language.CHINESE, "错过", "连击7", "精彩!\nX5", "最高分")]
    [InlineData(Language.ENGLISH, "Missed", "Combo 7", "Great!\nX5", "Best")]
    public void The_game_words_follow_the_chosen_language(Language language, string missed, string step, string basic, string best)
    {
        // The language has to be set before Load, which picks the table file by it.
        WordTable.language = language;
        using (RepoAssets.Use()) WordTable.Load();
        Assert.Equal((missed, step, basic, best),
            (ComboTexts.Break, ComboTexts.Step(7), ComboTexts.Basic(5), WordTable.Get("gameplay.highscore")));
        // The cached texts are the same objects each time: showing them allocates nothing.
        Assert.Same(ComboTexts.Step(7), ComboTexts.Step(7));
    }

    [Fact]
    public void A_missing_key_shows_itself_with_one_warning()
    {
        WordTable.language = Language.ENGLISH;
        using (RepoAssets.Use()) WordTable.Load();
        using var cap = Log.Capture();
        Assert.Equal("no.such.word", WordTable.Get("no.such.word"));
        // Asked twice on purpose: the second lookup returns the key again but must not add a
        // warning, or a label refreshed often would flood the log.
        Assert.Equal("no.such.word", WordTable.Get("no.such.word"));
        Assert.Single(cap.Warnings, w => w.Contains("\"no.such.word\""));
    }

    [Fact]
    public void A_key_given_twice_in_a_word_table_keeps_its_first_word_and_every_other_with_one_warning()
    {
        // An extra "menu.play" in the shipped table: every label keeps its word.
        var root = Path.Combine(Path.GetTempPath(), "bounce-words-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "game", "words"));
        var shipped = File.ReadAllText(Path.Combine(RepoAssets.Root, "game", "words", "en.json"));
        // The extra entry goes in front of the shipped ones, so it is the first "menu.play" and
        // its word "Again" wins. The replacement depends on the exact text "items": [ in the
        // shipped file.
        File.WriteAllText(Path.Combine(root, "game", "words", "en.json"), shipped.Replace("\"items\": [", "\"items\": [ { \"key\": \"menu.play\", \"value\": \"Again\" },"));
        var old = Assets.Root;
        try
        {
            Assets.Root = root;
            WordTable.language = Language.ENGLISH;
            using var cap = Log.Capture();
            WordTable.Load();
            Assert.Equal("Again", WordTable.Get("menu.play"));
            // An entry with no duplicate still has its shipped word, so the repeat did not cost
            // the rest of the table.
            Assert.Equal("No video is ready yet, try again soon", WordTable.Get("ads.noVideo"));
            Assert.Empty(cap.Errors);
            Assert.Single(cap.Warnings, w => w.Contains("\"menu.play\" appears more than once"));
        }
        finally
        {
            Assets.Root = old;
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, LogLevel.Warning, "missing")]
    [InlineData("{\"items\":[{\"key\":\"combo.missed\"", LogLevel.Error, "not a valid")]
    public void A_missing_or_broken_table_shows_keys_and_says_why(string? zhTable, LogLevel level, string reason)
    {
        var root = Path.Combine(Path.GetTempPath(), "bounce-words-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "game", "words"));
        // Null leaves the folder without a table, which is only a warning; the cut-off JSON is an
        // error.
        if (zhTable != null) File.WriteAllText(Path.Combine(root, "game", "words", "zh.json"), zhTable);
        var old = Assets.Root;
        try
        {
            Assets.Root = root;
            WordTable.language = Language.CHINESE;
            // Capturing starts before Load, because the reason is logged while loading and not at
            // the lookup.
            using var cap = Log.Capture();
            WordTable.Load();
            Assert.Equal("combo.missed", WordTable.Get("combo.missed"));
            Assert.Contains(cap.Entries, e => e.Level == level && e.Message.Contains("game/words/zh.json") && e.Message.Contains(reason));
        }
        finally
        {
            Assets.Root = old;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// In the last case string.Format would throw, as {1} has no argument; the expected text fills
    /// {0} and leaves {1} as it stands.
    /// </summary>
    [Theory]
    [InlineData("Combo {0}", 3, "Combo 3")]
    [InlineData("连击", 3, "连击3")]           // no placeholder: the number still shows
    [InlineData("X{0} {1}", 3, "X3 {1}")]      // a broken placeholder does not throw mid-run
    public void Words_with_a_number_place_it_where_the_translation_says(string word, int n, string shown) =>
        Assert.Equal(shown, ComboTexts.Format(word, n));
}
