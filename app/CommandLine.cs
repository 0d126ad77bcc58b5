using System.Globalization;
using System.Text;

namespace Bounce.App;

/// <summary>
/// A small flag parser: switches (<c>--headless</c>) and options with one value (<c>--frames 60</c> or
/// <c>--frames=60</c>). Projects on top of the app add their own flags before parsing.
/// </summary>
public sealed class CommandLine
{
    private sealed record Flag(string Name, string? ValueName, string Help, FlagGroup Group, Func<string, string?> Apply, string[]? OptionalValues = null);

    private readonly List<Flag> _flags = new();
    private FlagGroup _group = FlagGroup.Play;

    public CommandLine(string programName = "Bounce.App") { ProgramName = programName; }

    public string ProgramName { get; }

    /// <summary>The group the flags added next are listed under in the help.</summary>
    public CommandLine InGroup(FlagGroup group)
    {
        _group = group;
        return this;
    }

    /// <summary>A flag without a value.</summary>
    public CommandLine AddSwitch(string name, Action set) => AddSwitch(name, "", set);

    /// <summary>A flag without a value, with its one line of help.</summary>
    public CommandLine AddSwitch(string name, string help, Action set)
    {
        Add(new Flag(name, null, help, _group, _ => { set(); return null; }));
        return this;
    }

    /// <summary>
    /// A flag that may be followed by one of <paramref name="values"/> (<c>--bot</c> or <c>--bot human</c>):
    /// <paramref name="set"/> gets the value, or null when the next argument is not one of them.
    /// </summary>
    public CommandLine AddSwitch(string name, string[] values, Action<string?> set) => AddSwitch(name, values, "", set);

    /// <summary>The same, with its one line of help.</summary>
    public CommandLine AddSwitch(string name, string[] values, string help, Action<string?> set)
    {
        Add(new Flag(name, null, help, _group, v => { set(v.Length == 0 ? null : v); return null; }, values));
        return this;
    }

    /// <summary>A flag with one value; <paramref name="apply"/> returns an error text for a bad value, or null.</summary>
    public CommandLine AddOption(string name, string valueName, Func<string, string?> apply) => AddOption(name, valueName, "", apply);

    /// <summary>A flag with one value and its one line of help.</summary>
    public CommandLine AddOption(string name, string valueName, string help, Func<string, string?> apply)
    {
        Add(new Flag(name, valueName, help, _group, apply));
        return this;
    }

    /// <summary>Every flag as it is written in the help ("--frames N"), with its help line and group, in the order added.</summary>
    public IEnumerable<(string Synopsis, string Help, FlagGroup Group)> Flags
    {
        get
        {
            foreach (var f in _flags)
                yield return (f.ValueName != null ? f.Name + " " + f.ValueName : f.OptionalValues != null ? $"{f.Name} [{string.Join('|', f.OptionalValues)}]" : f.Name, f.Help, f.Group);
        }
    }

    public bool Has(string name) => Find(name) != null;

    /// <summary>One line naming every flag, in the order they were added.</summary>
    public string Usage
    {
        get
        {
            var sb = new StringBuilder("usage: ").Append(ProgramName);
            foreach (var f in _flags)
            {
                sb.Append(" [").Append(f.Name);
                if (f.ValueName != null) sb.Append(' ').Append(f.ValueName);
                if (f.OptionalValues != null) sb.Append(" [").Append(string.Join('|', f.OptionalValues)).Append(']');
                sb.Append(']');
            }
            return sb.ToString();
        }
    }

    /// <summary>Applies every argument in order; stops at the first bad one.</summary>
    public bool TryParse(IReadOnlyList<string> args, out string error)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            var flag = Find(name);
            if (flag == null) { error = $"unknown argument '{arg}'"; return false; }

            string value;
            if (flag.OptionalValues != null)
            {
                if (inline != null && Array.IndexOf(flag.OptionalValues, inline) < 0)
                {
                    error = $"{name}: '{inline}' is not one of {string.Join(", ", flag.OptionalValues)}";
                    return false;
                }
                value = inline ?? (i + 1 < args.Count && Array.IndexOf(flag.OptionalValues, args[i + 1]) >= 0 ? args[++i] : "");
            }
            else if (flag.ValueName == null)
            {
                if (inline != null) { error = $"{name} takes no value"; return false; }
                value = "";
            }
            else if (inline != null) value = inline;
            else if (i + 1 < args.Count) value = args[++i];
            else { error = $"{name} needs a value ({flag.ValueName})"; return false; }

            var problem = flag.Apply(value);
            if (problem != null) { error = $"{name}: {problem}"; return false; }
        }
        error = "";
        return true;
    }

    private void Add(Flag flag)
    {
        if (!flag.Name.StartsWith("--", StringComparison.Ordinal) || flag.Name.Length < 3 || flag.Name.Contains('='))
            throw new ArgumentException($"Flag names look like --name: '{flag.Name}'.");
        if (Find(flag.Name) != null) throw new ArgumentException($"Flag {flag.Name} is defined twice.");
        _flags.Add(flag);
    }

    private Flag? Find(string name)
    {
        foreach (var f in _flags) if (f.Name == name) return f;
        return null;
    }

    // Value readers for AddOption: each returns an error text or null.

    public static Func<string, string?> Int(int min, int max, Action<int> set) => s =>
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return $"'{s}' is not a whole number";
        if (v < min || v > max) return $"{v} is outside {min}..{max}";
        set(v);
        return null;
    };

    public static Func<string, string?> Text(Action<string> set) => s =>
    {
        if (string.IsNullOrWhiteSpace(s)) return "the value is empty";
        set(s);
        return null;
    };

    public static Func<string, string?> Choice(string[] choices, Action<string> set) => s =>
    {
        foreach (var c in choices) if (c == s) { set(s); return null; }
        return $"'{s}' is not one of {string.Join(", ", choices)}";
    };

    /// <summary>"WxH" with both sides in 1..max.</summary>
    public static Func<string, string?> Size(int max, Action<int, int> set) => s =>
    {
        int x = s.IndexOf('x');
        if (x <= 0 || x == s.Length - 1
            || !int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return $"'{s}' is not WIDTHxHEIGHT";
        if (w < 1 || h < 1 || w > max || h > max) return $"{w}x{h} is outside 1..{max}";
        set(w, h);
        return null;
    };
}
