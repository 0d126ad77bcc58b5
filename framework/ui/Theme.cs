using Bounce.Engine;
using Bounce.Engine.Data;

namespace Tarnix.UI;

/// <summary>
/// The looks one kit builds with, read from JSON: named colours ("#RRGGBB" or "#RRGGBBAA"), button
/// styles, text styles and the panels' open and close motions. The framework has its own
/// (<see cref="FrameworkAsset"/>); a game passes its own to its kit. A name the file lacks is logged
/// once and drawn in a loud pink, so a typo shows at once.
/// </summary>
public sealed class Theme
{
    public const string FrameworkAsset = "tarnix/theme.json";
    private static readonly Color Missing = new(1f, 0f, 1f, 1f);

    public Dictionary<string, string> colors = new(StringComparer.Ordinal);
    public Dictionary<string, ButtonStyle> buttons = new(StringComparer.Ordinal);
    public Dictionary<string, LabelStyle> labels = new(StringComparer.Ordinal);
    public Dictionary<string, PanelMotion> motions = new(StringComparer.Ordinal);
    public Dictionary<string, FrameStyle> frames = new(StringComparer.Ordinal);

    /// <summary>Where it was read from, for messages.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string source = "theme";

    private readonly Dictionary<string, Color> _resolved = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The colour named <paramref name="name"/>.</summary>
    public Color Color(string name)
    {
        if (_resolved.TryGetValue(name, out var c)) return c;
        if (colors.TryGetValue(name, out var hex) && Bounce.Engine.Color.TryParseHex(hex, out c)) return _resolved[name] = c;
        Report($"{source}: no colour \"{name}\"{(hex != null ? $" (\"{hex}\" is not a colour)" : StyleNamed(name) is { } style ? $" (\"{name}\" is a {style})" : "")}.");
        return _resolved[name] = Missing;
    }

    // A style's name where a colour's belongs is an easy slip (a button style "primary", no colour of that name).
    private string? StyleNamed(string name) =>
        buttons.ContainsKey(name) ? "button style" : labels.ContainsKey(name) ? "text style" : frames.ContainsKey(name) ? "frame style" : null;

    public ButtonStyle Button(string name) => Named(buttons, name, "button style");
    public LabelStyle Label(string name) => Named(labels, name, "text style");
    public PanelMotion Motion(string name) => Named(motions, name, "motion");
    public FrameStyle Frame(string name) => Named(frames, name, "frame style");

    private T Named<T>(Dictionary<string, T> table, string name, string what) where T : new()
    {
        if (table.TryGetValue(name, out var v)) return v;
        Report($"{source}: no {what} \"{name}\"; the plain one is used.");
        return table[name] = new T();
    }

    private void Report(string message)
    {
        if (_reported.Add(message)) Log.Error(message);
    }

    /// <summary>Reads a theme; a missing or broken file is logged and gives an empty theme (every name then reports).</summary>
    public static Theme Load(string relativePath)
    {
        Theme theme;
        try { theme = Assets.Load<Theme>(relativePath); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " The screens are drawn without a theme.");
            theme = new Theme();
        }
        theme.source = relativePath;
        return theme;
    }
}
