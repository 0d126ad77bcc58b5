namespace Bounce.Engine.UI;

/// <summary>Measures text the way it will be drawn; the window backend installs one with real font metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line in canvas units at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, Font? font, int fontSize, FontStyle style);
    /// <summary>Height of one line (before line spacing).</summary>
    float LineHeight(Font? font, int fontSize);
}

/// <summary>
/// The estimate used without a backend: CJK and other wide characters are one em, Latin letters
/// and digits about half an em, spaces and narrow punctuation less.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public static readonly EstimatingTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> line, Font? font, int fontSize, FontStyle style)
    {
        float w = 0f;
        for (int i = 0; i < line.Length; i++) w += CharWidth(line[i]);
        float bold = style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1.05f : 1f;
        return w * fontSize * bold;
    }

    public float LineHeight(Font? font, int fontSize) => fontSize * 1.15f;

    /// <summary>Width in ems.</summary>
    public static float CharWidth(char c)
    {
        if (IsWide(c)) return 1f;
        if (c == ' ') return 0.28f;
        if (c is 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|') return 0.28f;
        if (c is 'm' or 'w' or 'M' or 'W') return 0.85f;
        if (char.IsUpper(c)) return 0.65f;
        return 0.55f;
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms.</summary>
    public static bool IsWide(char c) =>
        (c >= '\u1100' && c <= '\u115F') || (c >= '\u2E80' && c <= '\uA4CF') || (c >= '\uAC00' && c <= '\uD7A3') ||
        (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFE30' && c <= '\uFE4F') || (c >= '\uFF00' && c <= '\uFF60') || (c >= '\uFFE0' && c <= '\uFFE6');
}
