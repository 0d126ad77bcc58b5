/*
 * Searches the source code for the theme names it asks for and checks each against the theme
 * files. A table of patterns turns every match in the game, framework and app folders into one
 * test row, which is then looked up in the theme that folder reads. A second test checks the
 * themes from within: their styles may only name colours and motions of the same theme. Both need
 * the repository on disk, because the rows come from its .cs files and not from the built
 * assemblies.
 */
using System.Text.RegularExpressions;
using Bounce.Engine;
using Bounce.Game.Ui;
using Tarnix.UI;

namespace Bounce.App.Tests;

/// <summary>
/// Every colour and style name the code asks a kit for is in the theme that kit reads: the game's
/// menus read the game's theme, the framework's screens and demos the framework's. The names are
/// read from the code itself, so a screen no test opens is covered too (a missing name is drawn pink).
/// </summary>
public sealed class ThemeNameTests
{
    /// <summary>
    /// These pick the theme in Load and also appear in the failure messages. The app folder is
    /// checked against the framework theme.
    /// </summary>
    private const string GameTheme = "game", FrameworkTheme = "framework";

    // What a name is asked as, and the code that asks for it.
    private static readonly (string kind, Regex pattern)[] Asks =
    {
        ("colour", new(@"\bColour\(\s*""(\w+)""")),
        ("colour", new(@"\bColour\(\s*\w+\s*\?\s*""(\w+)""\s*:\s*""(\w+)""")),
        ("colour", new(@"\b(?:face|caption|disabledFace|color|outlineColor|backdrop|panel)\s*=\s*""(\w+)""")),
        ("colour", new(@"\bnew LabelStyle\(\s*[^,()]+,\s*""(\w+)""")),
        ("button style", new(@"\bButtonStyle\(\s*""(\w+)""")),
        ("text style", new(@"(?<!new )\bLabelStyle\(\s*""(\w+)""")),
        ("frame style", new(@"\.Frame\([^;]*?""(\w+)"",\s*out\b")),
        ("motion", new(@"\bMotion\(\s*""(\w+)""")),
    };

    /// <summary>
    /// xUnit calls this to list the test rows, so a failure here, such as no repository root, stops
    /// the rows from being made at all.
    /// </summary>
    public static TheoryData<string, string, string, string> NamesAsked()
    {
        var data = new TheoryData<string, string, string, string>();
        var root = RepoRoot();
        foreach (var (folder, theme) in new[] { ("game", GameTheme), ("framework", FrameworkTheme), ("app", FrameworkTheme) })
        {
            // One row per kind and name in a folder, showing the first file found that asks for
            // it. The kind is part of the key, so a name used both as a colour and as a button
            // style gives two rows.
            var seen = new HashSet<(string, string)>();
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Build output under obj can hold generated .cs files, which are not the code to
                // be checked.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var text = File.ReadAllText(file);
                // Group 0 is the whole match, so names start at group 1. The conditional pattern
                // has two groups: Colour(on ? "a" : "b") gives a row for "a" and one for "b".
                foreach (var (kind, pattern) in Asks)
                    foreach (Match m in pattern.Matches(text))
                        for (int g = 1; g < m.Groups.Count; g++)
                            if (m.Groups[g].Success && seen.Add((kind, m.Groups[g].Value)))
                                data.Add(theme, kind, m.Groups[g].Value, Path.GetRelativePath(root, file));
            }
        }
        // The plain styles (one the theme lacks, one made in code) name these; the framework's code is read above.
        data.Add(GameTheme, "colour", new ButtonStyle().face, "ButtonStyle");
        data.Add(GameTheme, "colour", new ButtonStyle().caption, "ButtonStyle");
        data.Add(GameTheme, "colour", new LabelStyle().color, "LabelStyle");
        return data;
    }

    [Theory]
    [MemberData(nameof(NamesAsked))]
    public void Every_name_asked_for_is_in_its_theme(string theme, string kind, string name, string askedIn)
    {
        Assert.True(Has(Load(theme), kind, name), $"{askedIn} asks the {theme} theme for the {kind} \"{name}\", which it lacks.");
    }

    [Theory]
    [InlineData(GameTheme)]
    [InlineData(FrameworkTheme)]
    public void Every_style_of_a_theme_names_colours_and_motions_of_the_same_theme(string which)
    {
        var theme = Load(which);
        var missing = new List<string>();
        void Check(string owner, string kind, string name)
        {
            // An empty name passes, as a style may leave a colour or motion unset. The misses are
            // collected so that one failure lists them all.
            if (name.Length > 0 && !Has(theme, kind, name)) missing.Add($"{owner}: {kind} \"{name}\"");
        }
        foreach (var (n, b) in theme.buttons) { Check(n, "colour", b.face); Check(n, "colour", b.caption); Check(n, "colour", b.disabledFace); }
        foreach (var (n, l) in theme.labels) { Check(n, "colour", l.color); Check(n, "colour", l.outlineColor); }
        foreach (var (n, f) in theme.frames) { Check(n, "colour", f.backdrop); Check(n, "colour", f.panel); Check(n, "motion", f.motion); }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_style_name_asked_for_as_a_colour_says_so_once_and_draws_pink()
    {
        // The runtime comes first so that Load finds it and makes none of its own, and the capture
        // starts before the first lookup, the one that logs.
        using var rt = new Runtime();
        using var log = Log.Capture();
        var theme = Load(GameTheme);
        Assert.Equal(new Color(1f, 0f, 1f), theme.Color("primary"));
        // The second lookup must add nothing to the log: the expected array below holds exactly
        // one message.
        theme.Color("primary");
        Assert.Equal(new[] { $"{MenuSettings.AssetPath}: no colour \"primary\" (\"primary\" is a button style)." },
            log.Entries.Where(e => e.Message.Contains("\"primary\"", StringComparison.Ordinal)).Select(e => e.Message).ToArray());
    }

    /// <summary>
    /// A colour must be present and also parse as hex; for the other kinds the key is enough. An
    /// unknown kind throws, so a misspelt one in the table can't pass for a missing name.
    /// </summary>
    private static bool Has(Theme theme, string kind, string name) => kind switch
    {
        "colour" => theme.colors.TryGetValue(name, out var hex) && Color.TryParseHex(hex, out _),
        "button style" => theme.buttons.ContainsKey(name),
        "text style" => theme.labels.ContainsKey(name),
        "frame style" => theme.frames.ContainsKey(name),
        "motion" => theme.motions.ContainsKey(name),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private static Theme Load(string which)
    {
        // Loading runs under a Runtime, so one is made for the length of this call if none is
        // current. With one current this is null, and using does nothing on null, so the caller's
        // runtime is not disposed.
        using var rt = Runtime.CurrentOrNull == null ? new Runtime() : null;
        if (which == FrameworkTheme) return Theme.Load(Theme.FrameworkAsset);
        var theme = MenuSettings.Load().theme ?? throw new InvalidDataException($"{MenuSettings.AssetPath} has no theme.");
        // The pink test expects the logged message to open with this same path.
        theme.source = MenuSettings.AssetPath;
        return theme;
    }

    private static string RepoRoot()
    {
        // Walks up from the folder of the test binaries to the first one that holds the solution
        // file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with Bounce.sln) is not above " + AppContext.BaseDirectory);
    }
}
