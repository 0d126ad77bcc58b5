using Bounce.Game.Replays;
using System.Reflection;
using System.Text;

namespace Bounce.App;

/// <summary>
/// The help and the version, for the terminal and for the README: both are made from the flags as
/// registered and from the one key list below, so they cannot say different things.
/// </summary>
public static class HelpText
{
    /// <summary>Every key and button a player has, and what it does.</summary>
    public static readonly (string Key, string Meaning)[] Keys =
    {
        ("Space, left click, touch", "dive; on the main page, start a run"),
        ("Enter", "the screen's main action: accept, Play, take the revive, Replay, take the store's offer, resume"),
        ("Escape", "back: from the store to the main page; on the main page a second press within 2.5 s quits"),
        ("P", "pause and resume a run (the window losing focus pauses too)"),
        ("Arrow keys, mouse wheel", "move through the skin store"),
        ("F11, Alt+Enter", "borderless fullscreen on the window's monitor, and back"),
        ("F12", "screenshot: Bounce-yyyyMMdd-HHmmss.png in the pictures folder (else the data folder)"),
        ("Gamepad A", "dive and the main action (Space and Enter)"),
        ("Gamepad B", "back (Escape)"),
        ("Gamepad Start", "pause and resume (P)"),
        ("Gamepad d-pad", "move through the skin store (arrow keys)"),
    };

    private static readonly string[] GroupTitles = { "Play", "Tools", "Framework demo", "Server and host" };

    /// <summary>"1.0.0 (commit 16bc130)", or just the version when the build carries no commit.</summary>
    public static string Version
    {
        get
        {
            var info = typeof(HelpText).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = info.IndexOf('+');
            if (plus < 0) return info;
            var commit = info[(plus + 1)..];
            return $"{info[..plus]} (commit {(commit.Length > 7 ? commit[..7] : commit)})";
        }
    }

    /// <summary>The terminal help: every flag under its group, then the keys and the settings file's keys.</summary>
    public static string Render(CommandLine cl)
    {
        var sb = new StringBuilder();
        sb.Append("Bounce ").Append(Version).Append(": a ball bounces over an endless course of columns; tap to dive.\n");
        sb.Append("usage: ").Append(cl.ProgramName).Append(" [flags]\n");
        const int width = 24;
        for (int g = 0; g < GroupTitles.Length; g++)
        {
            bool first = true;
            foreach (var f in cl.Flags)
            {
                if ((int)f.Group != g) continue;
                if (first) sb.Append('\n').Append(GroupTitles[g]).Append(":\n");
                first = false;
                Line(sb, f.Synopsis, Plain(f.Help), width);
            }
        }
        sb.Append("\nKeys:\n");
        foreach (var (key, meaning) in Keys) Line(sb, key, meaning, width);
        sb.Append('\n').Append(DesktopSettings.FileName).Append(" in the data folder (the flags above win for a run):\n");
        foreach (var (key, meaning) in DesktopSettings.Keys) Line(sb, key, meaning, width);
        return sb.ToString();
    }

    // A name too long for the column gets its meaning on the next line.
    private static void Line(StringBuilder sb, string name, string meaning, int width)
    {
        sb.Append("  ").Append(name);
        if (name.Length > width) sb.Append('\n').Append(' ', width + 2);
        else sb.Append(' ', width - name.Length);
        sb.Append("  ").Append(meaning).Append('\n');
    }

    /// <summary>The README's flag tables (one per group), key table and settings table, in Markdown.</summary>
    public static string Markdown(CommandLine cl)
    {
        var sb = new StringBuilder();
        for (int g = 0; g < GroupTitles.Length; g++)
        {
            bool first = true;
            foreach (var f in cl.Flags)
            {
                if ((int)f.Group != g) continue;
                if (first) sb.Append(g == 0 ? "" : "\n").Append("**").Append(GroupTitles[g]).Append("**\n\n| Flag | Meaning |\n|---|---|\n");
                first = false;
                sb.Append("| `").Append(Cell(f.Synopsis)).Append("` | ").Append(Cell(f.Help)).Append(" |\n");
            }
        }
        sb.Append("\n**Keys**\n\n| Key | Does |\n|---|---|\n");
        foreach (var (key, meaning) in Keys) sb.Append("| ").Append(Cell(key)).Append(" | ").Append(Cell(meaning)).Append(" |\n");
        sb.Append("\n**").Append(DesktopSettings.FileName).Append("** in the data folder (the flags above win for a run)\n\n| Key | Value |\n|---|---|\n");
        foreach (var (key, meaning) in DesktopSettings.Keys) sb.Append("| `").Append(key).Append("` | ").Append(Cell(meaning)).Append(" |\n");
        return sb.ToString();
    }

    private static string Plain(string help) => help.Replace("`", "", StringComparison.Ordinal);

    // A bar inside a table cell would end the cell.
    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);
}
