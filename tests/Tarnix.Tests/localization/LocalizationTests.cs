/*
 * Tests the path from language choice to displayed text: the setting or system language picks a
 * table and font, LocalizationManager loads them, and LocalizedText and LocalizedObject apply the
 * result. Tests of table faults write small JSON files to a temporary folder and point the static
 * Assets.Root at it. Tests of startup and of the shipped tables leave the root alone and so read
 * the real assets. A recurring rule is that a fault costs one log line and the key is shown in
 * place of the missing text.
 */
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Tests.Manager;

namespace Tarnix.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each one its own folder and no
    /// case sees another's tables.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnix-l10n-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, before Manager can change the root, so that Dispose can
    /// restore it.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;

    public LocalizationTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(Path.Combine(_root, "t"));
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        // Clean-up is best effort: a file still in use leaves the folder behind but does not fail
        // the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private void Table(string name, string json) => File.WriteAllText(Path.Combine(_root, "t", name), json);

    /// <summary>
    /// Sets the root before configuring, because table paths such as "t/en.json" are relative to
    /// it. Tests write their table first, so the file is there whenever the manager reads it.
    /// </summary>
    private LocalizationManager Manager(Language language, string zh = "t/zh.json", string en = "t/en.json")
    {
        Assets.Root = _root;
        var m = new GameObject("L").AddComponent<LocalizationManager>();
        m.Configure(new LocalizationSettings { defaultyLanguage = language, localizationChineseSimplified = zh, localizationOthers = en, fontChinese = "fonts/zh.otf", fontOthers = "fonts/en.otf" });
        return m;
    }

    /// <summary>
    /// An explicit setting beats the culture; NONE defers to it. Bare zh, the regions CN and SG and
    /// the script Hans count as simplified, and in zh-Hans-HK the script outweighs the region that
    /// alone would give false. An empty culture is not Chinese.
    /// </summary>
    [Theory]
    [InlineData(Language.NONE, "zh-CN", true)]
    [InlineData(Language.NONE, "zh-SG", true)]
    [InlineData(Language.NONE, "zh-Hans-HK", true)]
    [InlineData(Language.NONE, "zh", true)]
    [InlineData(Language.NONE, "zh-TW", false)]
    [InlineData(Language.NONE, "zh-HK", false)]
    [InlineData(Language.NONE, "zh-Hant", false)]
    [InlineData(Language.NONE, "en-US", false)]
    [InlineData(Language.NONE, "", false)]
    [InlineData(Language.CHINESE, "en-US", true)]
    [InlineData(Language.ENGLISH, "zh-CN", false)]
    public void Simplified_Chinese_is_chosen_by_the_setting_else_by_the_system_language(Language setting, string culture, bool chinese) =>
        Assert.Equal(chinese, LanguageChoice.IsChinese(setting, culture));

    /// <summary>
    /// LANGUAGE is asked before LC_ALL, and LC_ALL before LANG. The encoding and modifier are cut
    /// off and the underscore becomes a hyphen, so "en_GB.UTF-8@euro" gives "en-GB". With nothing
    /// set the tag is empty, not null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh_TW:zh_CN", null, "en_US.UTF-8", "zh-TW")]   // LANGUAGE lists preferences, first wins
    [InlineData(null, "C.UTF-8", "zh_CN.UTF-8", "zh-CN")]       // C names no language: look further
    [InlineData(null, "en_GB.UTF-8@euro", "zh_CN.UTF-8", "en-GB")]
    [InlineData(null, null, null, "")]
    public void Without_cultures_the_system_language_comes_from_the_locale_variables(string? language, string? all, string? lang, string tag)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LANG"] = lang };
        // The lookup is passed in as a function, so the test leaves the environment of the process
        // untouched.
        Assert.Equal(tag, LanguageChoice.SystemLanguage(n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData(Language.CHINESE, "开始", "fonts/zh.otf")]
    [InlineData(Language.ENGLISH, "Play", "fonts/en.otf")]
    public void The_manager_reads_the_table_and_font_of_the_chosen_language(Language language, string play, string font)
    {
        using var f = new TarnixFixture();
        Table("zh.json", """{"items":[{"key":"play","value":"开始"}]}""");
        Table("en.json", """{"items":[{"key":"play","value":"Play"}]}""");
        var m = Manager(language);
        f.rt.Tick(1f / 60f);
        Assert.True(m.isReady);
        Assert.Equal(play, m.GetLocalizedValue("play"));
        Assert.Equal(font, m.font?.assetPath);
    }

    [Fact]
    public void A_missing_key_gives_the_key_and_one_warning()
    {
        using var f = new TarnixFixture();
        Table("en.json", """{"items":[{"key":"play","value":"Play"}]}""");
        var m = Manager(Language.ENGLISH);
        using var cap = Log.Capture();
        Assert.Equal("LOCALIZATION_KEY_NO_VIDEO", m.GetLocalizedValue("LOCALIZATION_KEY_NO_VIDEO"));
        // The second lookup of the same key must not add a second warning.
        Assert.Equal("LOCALIZATION_KEY_NO_VIDEO", m.GetLocalizedValue("LOCALIZATION_KEY_NO_VIDEO"));
        Assert.Single(cap.Warnings, w => w.Contains("LOCALIZATION_KEY_NO_VIDEO"));
    }

    /// <summary>
    /// The slips are a repeated key, where the first value "Play" beats the later "c"; an item
    /// without a key, which is dropped; and a null value, for which the key itself is shown.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[{"key":"play","value":"Play"},{"key":"quit","value":"Quit"},{"key":"play","value":"c"}]}""", "play", "Play", "key \"play\" appears more than once")]
    [InlineData("""{"items":[{"value":"a"},{"key":"play","value":"Play"},{"key":"quit","value":"Quit"}]}""", "play", "Play", "item 0 has no key")]
    [InlineData("""{"items":[{"key":"play","value":null},{"key":"quit","value":"Quit"}]}""", "play", "play", "\"play\" has no value")]
    public void One_slip_in_a_table_keeps_the_other_texts_with_one_warning_naming_it(string json, string key, string shown, string reason)
    {
        using var f = new TarnixFixture();
        Table("en.json", json);
        var m = Manager(Language.ENGLISH);
        using var cap = Log.Capture();
        f.rt.Tick(1f / 60f);
        Assert.Equal(shown, m.GetLocalizedValue(key));
        Assert.Equal("Quit", m.GetLocalizedValue("quit"));
        // The filter lets errors through as well, so Single proves that the slip caused neither a
        // second warning nor an error.
        var line = Assert.Single(cap.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("t/en.json", line.Message);
        Assert.Contains(reason, line.Message);
    }

    /// <summary>
    /// A null json means the file is not written, which is only a warning, since a game may ship
    /// without the table. The truncated JSON is an error.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Warning, "missing")]
    [InlineData("""{"items":[{"key":"play",""", LogLevel.Error, "not a valid")]
    public void A_missing_or_unreadable_table_is_reported_once_and_texts_show_their_keys_at_once(string? json, LogLevel level, string reason)
    {
        using var f = new TarnixFixture();
        if (json != null) Table("en.json", json);
        var m = Manager(Language.ENGLISH);
        using var cap = Log.Capture();
        f.rt.Tick(1f / 60f);
        Assert.True(m.isReady); // nothing waits for a table that will never come
        Assert.Equal("play", m.GetLocalizedValue("play"));
        Assert.Equal("quit", m.GetLocalizedValue("quit"));
        var line = Assert.Single(cap.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(level, line.Level);
        Assert.Contains("t/en.json", line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void Localized_texts_and_objects_follow_the_language_and_never_wait_on_a_missing_table()
    {
        using var m = new ManagerFixture();
        TarnixManager? manager = null;
        var options = new TarnixOptions
        {
            settings = ManagerFixture.Settings(), host = HostKind.None, language = Language.ENGLISH,
            localization = new LocalizationSettings { localizationOthers = "tarnix/localization/missing.json" },
        };
        TarnixStartup.RegisterInitScene(m.rt.Scenes, options);
        m.rt.Scenes.Register("Game", 1, static _ => { });
        m.rt.Scenes.LoadSceneImmediate("Init");
        manager = TarnixManager.instance;
        m.rt.Tick(1f / 60f);
        Assert.False(TarnixManager.localizationManager!.isChinese);

        var label = new GameObject("Label");
        label.AddComponent<Text>().text = "authored";
        label.AddComponent<LocalizedText>().key = Constants.LOCALIZATION_KEY_NO_VIDEO;
        var pair = new GameObject("Pair").AddComponent<LocalizedObject>();
        pair.cnObject = new GameObject("cn");
        pair.enObject = new GameObject("en");
        // The pair starts in the opposite state to the one expected, so the checks pass only if
        // LocalizedObject switched both objects.
        pair.enObject.SetActive(false);
        m.rt.Tick(1f / 60f);

        // The key has replaced "authored", which shows that the component wrote to the label even
        // though the table is missing.
        Assert.Equal(Constants.LOCALIZATION_KEY_NO_VIDEO, label.GetComponent<Text>()!.text);
        Assert.False(pair.cnObject.activeSelf);
        Assert.True(pair.enObject.activeSelf);
    }

    [Theory]
    [InlineData("zh", Language.CHINESE, "暂时没有可用的视频，请稍后再试")]
    [InlineData("en", Language.ENGLISH, "No video available right now, please try again later")]
    public void The_language_option_fixes_the_shipped_table_for_the_run(string option, Language language, string noVideo)
    {
        using var m = new ManagerFixture();
        using var cap = Log.Capture();
        // Only the command line chooses the language here, and no table paths are given, so the
        // text must come from the default, shipped tables.
        var options = TarnixOptions.FromCommandLine(new[] { "--language", option });
        Assert.Equal(language, options.language);
        options.settings = ManagerFixture.Settings();
        options.host = HostKind.None;
        TarnixStartup.RegisterInitScene(m.rt.Scenes, options);
        m.rt.Scenes.Register("Game", 1, static _ => { });
        m.rt.Scenes.LoadSceneImmediate("Init");
        m.rt.Tick(1f / 60f);
        Assert.Equal(noVideo, TarnixManager.localizationManager!.GetLocalizedValue(Constants.LOCALIZATION_KEY_NO_VIDEO));
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// The option takes just zh or en, not culture tags, so zh-TW is refused like fr. NONE then
    /// leaves the choice to the settings.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("zh-TW")]
    public void An_unknown_language_option_is_reported_and_the_setting_kept(string option)
    {
        using var cap = Log.Capture();
        Assert.Equal(Language.NONE, TarnixOptions.FromCommandLine(new[] { "--language", option }).language);
        Assert.Contains(cap.Errors, e => e.Contains("--language must be zh or en"));
    }

    [Fact]
    public void The_shipped_framework_tables_have_the_same_keys_and_every_framework_text_key()
    {
        var zh = LocalizationData.Load("tarnix/localization/zh.json");
        var en = LocalizationData.Load("tarnix/localization/en.json");
        // Both key lists are sorted because the order of items in the files does not matter.
        Assert.Equal(zh.Keys.Order(), en.Keys.Order());
        // Reflection gathers the text keys from Constants by prefix, so a new constant without a
        // table entry fails here with no change to the test.
        var keys = typeof(Constants).GetFields().Where(c => c.Name.StartsWith("LOCALIZATION_KEY_", StringComparison.Ordinal)).Select(c => (string)c.GetValue(null)!);
        // Checking zh is enough, as en was just shown to have the same keys. Comparing with an
        // empty array makes a failure list the missing keys.
        Assert.Equal(Array.Empty<string>(), keys.Where(k => !zh.ContainsKey(k)).ToArray());
    }
}
