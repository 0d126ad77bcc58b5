namespace Bounce.Engine.UI;

/// <summary>
/// A UI label. Mixed Chinese and Latin text is one string; the backend's font must carry both.
/// Sizes are canvas units. Line breaking for <see cref="preferredHeight"/> breaks Latin text at
/// spaces and wide (CJK) text between any two characters.
/// </summary>
public sealed class Text : Graphic
{
    // The current runtime's measure (a window's fonts), kept with its drawables.
    private static ITextMeasurer? _measurer
    {
        get => Runtime.CurrentOrNull?.Rendering.textMeasurer;
        set => Runtime.Current.Rendering.textMeasurer = value;
    }

    public string text = "";
    public Font? font;
    /// <summary>Font name to resolve when <see cref="font"/> is not set (empty: the backend's default).</summary>
    public string fontName = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;
    /// <summary>A rim drawn around each glyph, in canvas units (0: none): keeps text readable over any sky.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0f, 0f, 0f, 0.5f);

    public Text() { raycastTarget = false; }

    /// <summary>What a label shows at the end of a text cut short.</summary>
    public const string Ellipsis = "...";

    /// <summary>
    /// <paramref name="text"/> at most <paramref name="maxChars"/> characters long, cut with
    /// <see cref="Ellipsis"/> when longer (never inside a surrogate pair). For text from outside
    /// (a server's reply), which must not flood a label or cost a frame to lay out.
    /// </summary>
    public static string Cap(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text) || text.Length <= maxChars) return text ?? "";
        int keep = Math.Max(0, maxChars - Ellipsis.Length);
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return string.Concat(text.AsSpan(0, keep), Ellipsis);
    }

    /// <summary>The measure used by every text; the backend replaces the estimate with real font metrics.</summary>
    public static ITextMeasurer measurer
    {
        get => _measurer ?? EstimatingTextMeasurer.Instance;
        set => _measurer = value;
    }

    /// <summary>Width of the widest line, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            var s = text.AsSpan();
            float best = 0f;
            while (true)
            {
                int nl = s.IndexOf('\n');
                var line = nl < 0 ? s : s[..nl];
                best = MathF.Max(best, measurer.MeasureWidth(line, font, fontSize, fontStyle));
                if (nl < 0) break;
                s = s[(nl + 1)..];
            }
            return best;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width when wrapping is on.</summary>
    public float preferredHeight
    {
        get
        {
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            int lines = CountLines(width);
            float lh = measurer.LineHeight(font, fontSize);
            return lines <= 0 ? 0f : lh + (lines - 1) * lh * lineSpacing;
        }
    }

    /// <summary>Number of lines when wrapped to <paramref name="width"/> canvas units.</summary>
    public int CountLines(float width)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var m = measurer;
        int lines = 0;
        var s = text.AsSpan();
        while (true)
        {
            int nl = s.IndexOf('\n');
            var para = nl < 0 ? s : s[..nl];
            lines += WrapCount(para, width, m);
            if (nl < 0) break;
            s = s[(nl + 1)..];
        }
        return lines;
    }

    private int WrapCount(ReadOnlySpan<char> para, float width, ITextMeasurer m)
    {
        if (para.Length == 0 || float.IsInfinity(width) || width <= 0f) return 1;
        int count = 1, lineStart = 0, lastBreak = -1;
        for (int i = 0; i < para.Length; i++)
        {
            char c = para[i];
            if (c == ' ' || EstimatingTextMeasurer.IsWide(c)) lastBreak = c == ' ' ? i + 1 : i;
            float w = m.MeasureWidth(para[lineStart..(i + 1)], font, fontSize, fontStyle);
            if (w <= width || i == lineStart) continue;
            // Break at the last opportunity on this line, or before this character.
            int next = lastBreak > lineStart ? lastBreak : i;
            count++;
            lineStart = next;
            lastBreak = -1;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
            if (lineStart > i) continue;
            i = Math.Max(i - 1, lineStart - 1);
        }
        return count;
    }
}
