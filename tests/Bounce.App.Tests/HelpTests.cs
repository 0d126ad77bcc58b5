/*
 * Runs the app with its information flags and checks exit code, stdout and stderr separately. The
 * expected flags come from FullCommandLine, which builds the same kind of command line from the
 * options and the bootstraps, so a newly added flag is checked without editing the tests. The
 * README test compares the text between two markers with what HelpText.Markdown generates from
 * that command line, so a changed flag needs its README table updated as well.
 */
using Bounce.App;

namespace Bounce.App.Tests;

/// <summary>The help, the version and the README's tables: one source, and a person's exit codes.</summary>
public class HelpTests
{
    /// <summary>
    /// Both markers are searched for ordinally, so they must match the README's text character for
    /// character.
    /// </summary>
    private const string Begin = "<!-- flags and keys: made by HelpText.Markdown, checked by HelpTests -->";
    private const string End = "<!-- end of flags and keys -->";

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 0 --help")]
    public void Help_lists_every_flag_by_group_and_every_key_on_stdout_and_exits_0(string line)
    {
        var (status, stdout, stderr) = Run(line);
        Assert.Equal(0, status);
        Assert.Equal("", stderr);
        var cl = FullCommandLine();
        foreach (var f in cl.Flags)
        {
            Assert.False(string.IsNullOrWhiteSpace(f.Help), $"{f.Synopsis} has no help line");
            // The synopsis is escaped because it may hold regex characters. The leading newline
            // and two spaces pin it to the start of a line, and the trailing whitespace keeps a
            // longer flag from matching: "--levels" cannot stand in for "--level".
            Assert.Matches("\n  " + System.Text.RegularExpressions.Regex.Escape(f.Synopsis) + "\\s", stdout);
        }
        foreach (var (key, _) in HelpText.Keys) Assert.Contains("\n  " + key + " ", stdout);
        // Groups in their order, each before its own flags.
        int play = stdout.IndexOf("\nPlay:\n", StringComparison.Ordinal), tools = stdout.IndexOf("\nTools:\n", StringComparison.Ordinal);
        int demo = stdout.IndexOf("\nFramework demo:\n", StringComparison.Ordinal), server = stdout.IndexOf("\nServer and host:\n", StringComparison.Ordinal);
        int keys = stdout.IndexOf("\nKeys:\n", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, so this one chain catches both an absent group
        // and a wrong order.
        Assert.True(0 < play && play < tools && tools < demo && demo < server && server < keys, stdout);
        // The position of one sample flag must fall between its group's heading and the next; a
        // missing flag gives -1 and fails as well.
        Assert.InRange(stdout.IndexOf("  --headless ", StringComparison.Ordinal), tools, demo);
        Assert.InRange(stdout.IndexOf("  --levels ", StringComparison.Ordinal), demo, server);
        Assert.InRange(stdout.IndexOf("  --makers-server ", StringComparison.Ordinal), server, keys);
        Assert.DoesNotContain('`', stdout);
    }

    [Fact]
    public void Version_prints_the_release_and_commit_and_exits_0()
    {
        var (status, stdout, stderr) = Run("--version");
        Assert.Equal((0, ""), (status, stderr));
        // The commit part is optional, but when present it must be seven lowercase hex digits.
        // Carriage returns are removed so that a Windows line ending matches too.
        Assert.Matches(@"^Bounce \d+\.\d+\.\d+( \(commit [0-9a-f]{7}\))?\n$", stdout.Replace("\r", ""));
        Assert.StartsWith("Bounce " + HelpText.Version, stdout);
    }

    [Fact]
    public void A_bad_flag_still_exits_2_with_the_usage_on_stderr()
    {
        var (status, stdout, stderr) = Run("--bogus");
        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        Assert.Contains("unknown argument '--bogus'", stderr);
        Assert.Contains("--help", stderr);
    }

    [Fact]
    public void The_readme_shows_the_flags_and_keys_the_help_prints()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md")).Replace("\r\n", "\n");
        int begin = readme.IndexOf(Begin, StringComparison.Ordinal), end = readme.IndexOf(End, StringComparison.Ordinal);
        // The end marker must come after the begin marker, or the slice below would throw instead
        // of giving this message.
        Assert.True(begin >= 0 && end > begin, $"README.md lacks the markers {Begin} ... {End}");
        // Only newlines are trimmed, so any other difference in spacing still counts as a
        // mismatch.
        var shown = readme[(begin + Begin.Length)..end].Trim('\n');
        var expected = HelpText.Markdown(FullCommandLine()).Trim('\n');
        Assert.True(shown == expected, "README.md's flag and key tables differ from the help; put this between its markers:\n" + expected);
    }

    /// <summary>
    /// Starts with the flags of AppOptions and lets each bootstrap add its own; without that loop
    /// the bootstraps' flags would go unchecked.
    /// </summary>
    private static CommandLine FullCommandLine()
    {
        var cl = AppOptions.CreateCommandLine(new AppOptions());
        foreach (var b in Bootstraps.Create()) b.AddFlags(cl);
        return cl;
    }

    /// <summary>
    /// Splits at each space, so no single argument in the line may contain one.
    /// </summary>
    private static (int status, string stdout, string stderr) Run(string line)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int status = AppMain.Run(line.Split(' '), stderr: e, stdout: o);
        return (status, o.ToString(), e.ToString());
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with Bounce.sln) is not above " + AppContext.BaseDirectory);
    }
}
