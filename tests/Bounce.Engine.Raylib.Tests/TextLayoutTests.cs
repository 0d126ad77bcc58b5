/*
 * Lays out strings against a made-up font whose advances are round numbers, so that line breaks
 * and widths can be worked out by hand. The theory joins the resulting lines with "|" and compares
 * them with the expected text.
 */
using Bounce.Engine.Raylib;

namespace Bounce.Engine.Raylib.Tests;

public class TextLayoutTests
{
    // Every Latin character and space is 10 px wide at size 10, every CJK character 20 px.
    private static readonly FontFace Face = MakeFace();

    private static FontFace MakeFace()
    {
        var adv = new Dictionary<int, float>();
        // Stops before 0x7F, so it covers printable ASCII, including the '?' that unknown
        // characters fall back to.
        for (int c = 0x20; c < 0x7F; c++) adv[c] = 10f;
        foreach (var c in "弹跳精彩狂热完美的着陆") adv[c] = 20f;
        return new FontFace(adv, 10f);
    }

    [Theory]
    [InlineData("Score 42", 1000f, true, "Score 42")]
    [InlineData("one two three", 75f, true, "one two|three")]
    [InlineData("one two three", 50f, true, "one|two|three")]
    [InlineData("one two three", 40f, true, "one|two|thre|e")]
    [InlineData("abcdefghij", 40f, true, "abcd|efgh|ij")]
    [InlineData("弹跳精彩狂热", 45f, true, "弹跳|精彩|狂热")]
    [InlineData("Bounce 弹跳 Score", 100f, true, "Bounce 弹|跳 Score")]
    [InlineData("完美的着陆!\nX12", 1000f, true, "完美的着陆!|X12")]
    [InlineData("one two three", 40f, false, "one two three")]
    [InlineData("", 100f, true, "")]
    public void Breaks_lines_at_spaces_newlines_and_next_to_wide_characters(string text, float width, bool wrap, string expected)
    {
        var layout = new TextLayout();
        layout.Layout(text, Face, 10f, width, wrap);
        var lines = new List<string>();
        // A line is a start and length into the text, without the space or newline it broke at: at
        // 75 px "one two" takes 70, and "three" moves down.
        foreach (var l in layout.Lines) lines.Add(text.Substring(l.start, l.length));
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Fact]
    public void Widths_scale_with_the_size_and_unknown_characters_take_the_fallback()
    {
        var layout = new TextLayout();
        layout.Layout("ab弹", Face, 20f, 0f, false);
        Assert.Equal(20f + 20f + 40f, layout.Lines[0].width);
        Assert.Equal(10f, Face.Advance('€', 10f)); // the '?' advance
    }
}
