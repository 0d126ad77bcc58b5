namespace Bounce.Engine.Raylib;

/// <summary>One line of a laid-out text: a range of the string and its width in pixels.</summary>
internal struct TextLine
{
    public int start, length;
    public float width;
}

/// <summary>
/// Breaks a text into lines in a reused buffer: at newlines, and when wrapping, at spaces and next
/// to wide (CJK) characters, the same opportunities the UI model counts with.
/// </summary>
internal sealed class TextLayout
{
    private TextLine[] _lines = new TextLine[8];

    public int Count { get; private set; }
    public ReadOnlySpan<TextLine> Lines => new(_lines, 0, Count);
    public float MaxWidth { get; private set; }

    public void Layout(string text, FontFace face, float size, float wrapWidth, bool wrap)
    {
        Count = 0;
        MaxWidth = 0f;
        int paraStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            LayoutParagraph(text, paraStart, i, face, size, wrap ? wrapWidth : float.PositiveInfinity);
            paraStart = i + 1;
        }
    }

    private void LayoutParagraph(string text, int from, int to, FontFace face, float size, float maxWidth)
    {
        int lineStart = from, lastBreak = -1, i = from;
        float width = 0f;
        while (i < to)
        {
            int at = i, j = i;
            int cp = CodePointAt(text, ref j);
            int next = j + 1;
            float adv = face.Advance(cp, size);
            bool wide = IsWide(cp);
            if (wide && at > lineStart) lastBreak = at;
            if (cp != ' ' && width + adv > maxWidth && at > lineStart)
            {
                // Break at the last opportunity on this line, else right before this character;
                // either way the line gets shorter, so this always moves on.
                int brk = lastBreak > lineStart ? lastBreak : at;
                Add(text, lineStart, brk, face, size);
                lineStart = brk;
                while (lineStart < to && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                if (lineStart > at) { i = lineStart; width = 0f; }
                else { i = at; width = face.Measure(text.AsSpan(lineStart, at - lineStart), size); }
                continue;
            }
            width += adv;
            if (cp == ' ' || wide) lastBreak = next;
            i = next;
        }
        Add(text, lineStart, to, face, size);
    }

    private void Add(string text, int from, int to, FontFace face, float size)
    {
        int end = to;
        while (end > from && text[end - 1] == ' ') end--;
        if (Count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        float w = face.Measure(text.AsSpan(from, end - from), size);
        _lines[Count++] = new TextLine { start = from, length = end - from, width = w };
        if (w > MaxWidth) MaxWidth = w;
    }

    /// <summary>The code point at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    public static int CodePointAt(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    public static int CodePointAt(string s, ref int i) => CodePointAt(s.AsSpan(), ref i);

    public static bool IsWide(int cp) => cp <= 0xFFFF ? UI.EstimatingTextMeasurer.IsWide((char)cp) : cp >= 0x20000 && cp <= 0x3FFFF;
}
